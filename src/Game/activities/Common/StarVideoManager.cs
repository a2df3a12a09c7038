using System.Globalization;
using FortuneMerge.Game.Board.Shop;

namespace FortuneMerge.Game.Activities.Common;

/// <summary>
/// Stars for a rewarded video (the star bank and the bonus panel's get-stars step). The server says how many
/// star videos are left today and pays each watched advert once; the balance and the fly-in show what it paid.
/// </summary>
public sealed class StarVideoManager : Singleton<StarVideoManager>
{
    private readonly ServerExchange<StarVideoOpenPanel_ResData> _open = new(ENetProType.star_openpanel, joinable: true);
    private readonly ServerExchange<StarVideoReward_ResData> _reward = new(ENetProType.star_videoreward);

    public StarVideoOpenPanel_ResData? LastOpen { get; private set; }
    public StarVideoReward_ResData? LastReward { get; private set; }

    /// <summary>Star videos left today, as the server last said (the saved day count until then).</summary>
    public int LeftCount => LastReward?.leftCount ?? LastOpen?.leftCount
        ?? SaveManager.Instance?.mSaveLuckyWheelData.GetStarCount ?? SaveLuckyWheelData.DailyStarVideos;

    public int DayLimit => LastOpen?.dayLimit ?? SaveLuckyWheelData.DailyStarVideos;
    public int StarsPerVideo => LastOpen?.starCount ?? pkBonusPanel.StarsPerVideo;

    /// <summary>Asks the server for today's count; done runs with the reply applied (not at all on a failure).</summary>
    public bool Refresh(Action done) => _open.Send(new StarVideoOpenPanel_ReqData(), r =>
    {
        LastOpen = r;
        LastReward = null;
        StoreLeft(r.leftCount);
    }, done);

    /// <summary>Reports one watched advert; the server pays it once.</summary>
    public bool ClaimWatched(string adId, Action<StarVideoReward_ResData> paid) => _reward.Send(new StarVideoReward_ReqData { ad_id = adId }, r =>
    {
        LastReward = r;
        StoreLeft(r.leftCount);
        if (!r.state)
        {
            Log.Info("星星视频未发放：" + r.msg);
            return;
        }
        var save = SaveManager.Instance;
        save?.SetPlayerDiamond(r.rewardCount, r.coin, ECoinGetType.Get, 0, true, true);
    }, () => { if (LastReward is { state: true } r) paid(r); });

    private static void StoreLeft(int left)
    {
        var wheel = SaveManager.Instance?.mSaveLuckyWheelData;
        if (wheel == null) return;
        wheel.GetStarCount = left;
        wheel.SaveData();
    }

    /// <summary>
    /// The star gift: a bonus panel offering stars for a video with the day's count; after a watched video the
    /// server pays and the stars fly in from flyFrom (a screen point). closed runs when the gift is over.
    /// </summary>
    public void OpenStarGift(PanelOpenType openType, GameObject? target, Action? closed)
    {
        if (HttpNetController.CurHttpNetState != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(ServerExchange<StarVideoOpenPanel_ResData>.NetErrorKey);
            closed?.Invoke();
            return;
        }
        if (!Refresh(() => ShowGift(openType, target, closed))) closed?.Invoke();
    }

    private void ShowGift(PanelOpenType openType, GameObject? target, Action? closed)
    {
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
                // One id per watched advert: a resent report of the same view is not paid again.
                if (watched) ClaimWatched(Guid.NewGuid().ToString("N"), r => pkUIComeInPanel.Open(ShowType.Star, from, r.rewardCount, FlyIcons(r.rewardCount)));
                closed?.Invoke();
            };
        }, []);
    }

    private static int FlyIcons(int amount) => Math.Clamp(amount, 1, 10);
}
