using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Ads;

/// <summary>Plugs the adverts into the board's offers: the not-enough-coins video reward and the star bank.</summary>
public static class AdsHooks
{
    public static void Install(Host host)
    {
        NotEnoughCoinsReward.OpenRewardPanel = OpenNotEnoughCoins;
        StarBuyManager.OpenStarBank = StarBank.Open;
        SaveManager.Reports = new AnalyticsSaveReports();
        host.Disposing += () =>
        {
            if (NotEnoughCoinsReward.OpenRewardPanel == OpenNotEnoughCoins) NotEnoughCoinsReward.OpenRewardPanel = null;
            if (StarBuyManager.OpenStarBank == StarBank.Open) StarBuyManager.OpenStarBank = null;
        };
    }

    /// <summary>Reward page 3's kind, doubling allowed, source luckyGasReward, a rewarded video, no reward-get kind.</summary>
    private static void OpenNotEnoughCoins(System.Numerics.BigInteger amount)
    {
        var kind = (RewardType)(RewardPagC.GetInfoByID(3)?.type ?? (byte)RewardType.GetFortune);
        CommonPanelManager.OpenPanel(kind, amount, true, EAdsSourceType.luckyGasReward, AdsLogic.EAdsType.RV, ERVRewardGetType.none);
    }
}
