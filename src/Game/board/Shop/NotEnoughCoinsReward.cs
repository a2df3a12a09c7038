using FortuneMerge.Engine;
using System.Numerics;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// What a purchase the player cannot pay offers instead: a few minutes of the board's income for a rewarded
/// video. The reward panel and the video belong to the advertising feature, which listens to
/// <see cref="BoardHooks.NotEnoughCoinsOffered"/> (reward page 3's kind, doubling allowed, ad source
/// luckyGasReward (3), a rewarded video, no reward-get kind); until it does, the player just hears that the
/// coins are short.
/// </summary>
public static class NotEnoughCoinsReward
{
    /// <summary>True once the video offer can be shown.</summary>
    public static bool IsAvailable(Host host) => BoardHooks.Of(host).OffersNotEnoughCoins;

    /// <summary>The offer: LUCKYGAS_NOTENOUGH_REWARD minutes of the income per second (0 on an empty board).</summary>
    public static BigInteger Amount(Host host) =>
        new BigInteger(ConstConfigInfoC.mData.LUCKYGAS_NOTENOUGH_REWARD) * PosManager.GetFortuneProfit(host) * 60;

    /// <summary>Opens the offer, or the not-enough tip while there is none.</summary>
    public static void Open(Host host)
    {
        if (!BoardHooks.Of(host).OfferNotEnoughCoins(Amount(host))) pkUITipsManager.CreatTips(host, TipsState.NoMoney);
    }
}
