using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// Where the activities hand a paid reward to the reward-doubling panel and ask for a rewarded video. The
/// names of the ad sources, ad kinds and reward-get kinds are the ad flow's.
/// </summary>
public static class ActivityRewards
{
    /// <summary>Offers a paid reward (already on the balance) with or without a doubling video.</summary>
    public static void Offer(RewardType page, float amount, bool canDouble, string adSource, string adKind, string rvKind)
    {
        Log.Info($"奖励界面: 页 {page} 数量 {amount} 可翻倍 {canDouble} 来源 {adSource} {adKind} {rvKind}");
    }

    /// <summary>The same for a board-coin amount.</summary>
    public static void OfferCoins(RewardType page, BigInteger amount, bool canDouble, string adSource, string adKind, string rvKind)
    {
        Log.Info($"奖励界面: 页 {page} 数量 {amount} 可翻倍 {canDouble} 来源 {adSource} {adKind} {rvKind}");
    }

    /// <summary>Asks for a rewarded video; done gets true when the player earned the reward.</summary>
    public static void ShowVideo(string adSource, Action<bool> done)
    {
        Log.Warning("视频广告尚不可用: " + adSource);
        done(false);
    }
}
