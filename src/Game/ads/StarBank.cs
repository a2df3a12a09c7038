using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Ads;

/// <summary>The star bank: stars for a rewarded video when the player has too few.</summary>
public static class StarBank
{
    public static void Open(PanelOpenType openType, GameObject? target) =>
        pkUITipsManager.CreatTips(pkUITipsManager.TextOf(TipsState.NoStar));
}
