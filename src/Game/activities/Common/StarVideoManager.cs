using System.Globalization;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// Stars for a rewarded video in the bonus panel's get-stars step, paid by the server through the star bank's
/// request and counted against the same day's videos; the balance and the fly-in show what it paid.
/// </summary>
public sealed class StarVideoManager : Singleton<StarVideoManager>
{
    private readonly ServerExchange<StarBankVideo_ResData> _reward = new(ENetProType.starbank_video);

    /// <summary>Star videos left today, as the server last said (the star bank keeps the count).</summary>
    public static int LeftCount => StarBank.LeftToday;

    public static int DayLimit => StarBank.DailyVideos;
    public static int StarsPerVideo => StarBank.StarsPerVideo;

    /// <summary>Reports one watched advert; the server pays it, within the day's count. paid runs with what it paid.</summary>
    public bool ClaimWatched(Action<StarBankVideo_ResData> paid)
    {
        StarBankVideo_ResData? granted = null;
        return _reward.Send(new VideoReward_ReqData { adCompletion = AdSessions.TakeCompletion() }, r =>
        {
            var save = SaveManager.Instance;
            if (r.error_code == (int)ENetCodeType.Refused)
            {
                // Refused for want of a watched video, or for the day's count: the server says which count is left.
                StarBank.LeftToday = r.leftToday;
                Log.Info("星星视频未发放：" + r.msg);
                save?.SetPlayerDiamond(0, r.coinSum, ECoinGetType.Get, 0, true, false);
                return;
            }
            StarBank.LeftToday = r.leftToday;
            save?.SetPlayerDiamond(r.rewardCount, r.coinSum, ECoinGetType.Get, 0, true, true);
            granted = r;
        }, () => { if (granted != null) paid(granted); });
    }

    /// <summary>
    /// The star gift: a bonus panel offering stars for a video with the day's count; after a watched video the
    /// server pays and the stars fly in from the panel. closed runs when the gift is over.
    /// </summary>
    public void OpenStarGift(PanelOpenType openType, GameObject? target, Action? closed)
    {
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(ActivityUi.NetErrorKey);
            closed?.Invoke();
            return;
        }
        UIManager.Instance?.AddUI(pkBonusPanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            var panel = go.GetComponent<pkBonusPanel>()!;
            var left = LeftCount;
            var stars = "+" + StarsPerVideo.ToString(CultureInfo.InvariantCulture);
            panel.InitWithIcon(SpriteNames.LuckyWheel.Stars, "STAR_GIFT_TITLE", stars, left > 0 ? "" : "GET_REWARD_TOMORROW_TEXT",
                left > 0 ? "RV_FREE_BTN" : "", left.ToString(CultureInfo.InvariantCulture) + "/" + DayLimit.ToString(CultureInfo.InvariantCulture),
                true, openType, target);
            panel.ADClickAction = () => SaveManager.Reports.AttributionEvent("rv_star", null);
            panel.SetAdEnable(left > 0);
            var from = UiSpace.ScreenPoint(panel.Content);
            panel.BonusCompleteAction = watched =>
            {
                if (watched) ClaimWatched(r => pkUIComeInPanel.Open(ShowType.Star, from, r.rewardCount, FlyIcons(r.rewardCount)));
                closed?.Invoke();
            };
        }, []);
    }

    private static int FlyIcons(int amount) => Math.Clamp(amount, 1, 10);
}
