using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// The star bank: stars for a rewarded video when the player has too few. The advertising feature sets
/// <see cref="OpenStarBank"/> to its panel; without it a missing star shows the plain not-enough tip.
/// </summary>
public static class StarBuyManager
{
    /// <summary>Opens "pkUIBonusPanel" as the star gift, in the opening style given, from target if any.</summary>
    private static readonly RunSlot<Action<PanelOpenType, GameObject?>?> OpenStarBankSlot = new(() => default!);
    public static Action<PanelOpenType, GameObject?>? OpenStarBank { get => OpenStarBankSlot.ValueOrInitial; set => OpenStarBankSlot.Value = value; }

    public static void GoToGetStar(PanelOpenType openType, GameObject? target)
    {
        var open = OpenStarBank;
        if (open != null)
        {
            open(openType, target);
            return;
        }
        pkUITipsManager.CreatTips(RunContext.For(nameof(pkUITipsManager)), pkUITipsManager.TextOf(TipsState.NoStar));
    }
}
