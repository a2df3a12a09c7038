using FortuneMerge.Engine;
using System.Numerics;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// What a purchase the player cannot pay offers instead: a few minutes of the board's income for a rewarded
/// video. The reward panel and the video belong to the advertising feature, which plugs in
/// <see cref="OpenRewardPanel"/>; until it does, the player just hears that the coins are short.
/// </summary>
public static class NotEnoughCoinsReward
{
    /// <summary>
    /// Opens the reward-doubling panel for the amount given: reward page 3's kind, doubling allowed, ad source
    /// luckyGasReward (3), a rewarded video, no reward-get kind. Set by the advertising feature.
    /// </summary>
    private static readonly RunSlot<Action<BigInteger>?> OpenRewardPanelSlot = new(() => default!);
    public static Action<BigInteger>? OpenRewardPanel { get => OpenRewardPanelSlot.ValueOrInitial; set => OpenRewardPanelSlot.Value = value; }

    /// <summary>True once the video offer can be shown.</summary>
    public static bool IsAvailable => OpenRewardPanel != null;

    /// <summary>The offer: LUCKYGAS_NOTENOUGH_REWARD minutes of the income per second (0 on an empty board).</summary>
    public static BigInteger Amount() =>
        new BigInteger(ConstConfigInfoC.mData.LUCKYGAS_NOTENOUGH_REWARD) * PosManager.GetFortuneProfit() * 60;

    /// <summary>Opens the offer, or the not-enough tip while there is none.</summary>
    public static void Open()
    {
        var open = OpenRewardPanel;
        if (open == null)
        {
            pkUITipsManager.CreatTips(RunContext.For(nameof(pkUITipsManager)), TipsState.NoMoney);
            return;
        }
        open(Amount());
    }
}
