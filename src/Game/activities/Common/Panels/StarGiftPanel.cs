using System.Globalization;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Activities.Common.Panels;

/// <summary>The star gift's panel, which the bonus panel's star button opens.</summary>
public static class StarGiftPanel
{
    /// <summary>
    /// The star gift: a bonus panel offering stars for a video with the day's count; after a watched video the
    /// server pays and the stars fly in from the panel. closed runs when the gift is over.
    /// </summary>
    public static void OpenStarGift(this StarVideoManager gift, PanelOpenType openType, GameObject? target, Action? closed)
    {
        if (HttpNetController.StateOf(gift.Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(gift.Host, ActivityUi.NetErrorKey);
            closed?.Invoke();
            return;
        }
        UIManager.Of(gift.Host)?.AddUI(pkBonusPanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            var panel = go.GetComponent<pkBonusPanel>()!;
            var left = gift.LeftCount;
            var stars = "+" + StarVideoManager.StarsPerVideo.ToString(CultureInfo.InvariantCulture);
            panel.InitWithIcon(SpriteNames.LuckyWheel.Stars, "STAR_GIFT_TITLE", stars, left > 0 ? "" : "GET_REWARD_TOMORROW_TEXT",
                left > 0 ? "RV_FREE_BTN" : "", left.ToString(CultureInfo.InvariantCulture) + "/" + StarVideoManager.DayLimit.ToString(CultureInfo.InvariantCulture),
                true, openType, target);
            panel.ADClickAction = () => SaveManager.ReportsOf(gift.Host).AttributionEvent("rv_star", null);
            panel.SetAdEnable(left > 0);
            var from = UiSpace.ScreenPoint(panel.Content);
            panel.BonusCompleteAction = watched =>
            {
                if (watched) gift.ClaimWatched(r => pkUIComeInPanel.Open(gift.Host, ShowType.Star, from, r.rewardCount, FlyIcons(r.rewardCount)));
                closed?.Invoke();
            };
        }, []);
    }

    private static int FlyIcons(int amount) => Math.Clamp(amount, 1, 10);
}
