using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Ads;

/// <summary>The star bank: stars for a rewarded video when the player has too few (the star gift, paid by the server).</summary>
public static class StarBank
{
    public static void Open(PanelOpenType openType, GameObject? target)
    {
        if (ActivityServices.Get<StarVideoManager>() is { } stars) stars.OpenStarGift(openType, target, null);
        else pkUITipsManager.CreatTips(pkUITipsManager.TextOf(TipsState.NoStar));
    }
}
