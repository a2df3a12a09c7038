using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Board.Shop;

/// <summary>
/// The star bank: stars for a rewarded video when the player has too few. The advertising feature listens to
/// <see cref="BoardHooks.StarBankWanted"/> with its panel; without it a missing star shows the plain not-enough tip.
/// </summary>
public static class StarBuyManager
{
    /// <summary>Opens "pkUIBonusPanel" as the star gift, in the opening style given, from target if any.</summary>
    public static void GoToGetStar(Host host, PanelOpenType openType, GameObject? target)
    {
        if (BoardHooks.Of(host).OpenStarBank(openType, target)) return;
        pkUITipsManager.CreatTips(host, pkUITipsManager.TextOf(TipsState.NoStar));
    }
}
