using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The star bank: stars for a rewarded video when the player has too few. The server pays them
/// ("starbank_video") and keeps the day's count; the panel shows the count of its last answer.
/// </summary>
public static class StarBank
{
    public const int DailyVideos = SaveLuckyWheelData.DailyStarVideos;
    public const int StarsPerVideo = 10;

    /// <summary>The day's count of that run.</summary>
    public static StarBankCount Count(Host host) => host.Get<StarBankCount>();

    /// <summary>Opens the star bank in the opening style given, growing out of target when there is one.</summary>
    public static void Open(Host host, PanelOpenType openType, GameObject? target) =>
        UIManager.Of(host)?.AddUI(pkUIStarBankPanel.TemplateName, UIMatchType.Height, UiType.Top,
            static (go, args) => go.GetComponent<pkUIStarBankPanel>()?.Init(
                args is [PanelOpenType type, ..] ? type : PanelOpenType.SimpleScale, args is [_, GameObject t, ..] ? t : null),
            [openType, target!]);
}

/// <summary>The star bank's count of one run: star videos left today, as the server last said.</summary>
public sealed class StarBankCount
{
    // Until the server has answered once this run, a new day's count is shown.
    private int? _left;

    public int LeftToday
    {
        get => _left ?? StarBank.DailyVideos;
        set => _left = Math.Clamp(value, 0, StarBank.DailyVideos);
    }
}

/// <summary>The star bank's panel: the gift, the day's count and the video button (or tomorrow's note).</summary>
public sealed class pkUIStarBankPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string VideoButtonName = "BtnStarVideo";

    public static string TemplateName => "pkUIStarBankPanel";

    public UIButton BtnVideo = null!;
    public UIText TxtVideo = null!;
    public UIText TxtBonus = null!;
    public UIText TxtCount = null!;
    public UIText TxtTomorrow = null!;

    private bool _asking;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "STAR_GIFT_TITLE", Theme.PanelSmallSize + new Vector2(0, 160));
        var panel = root.AddComponent<pkUIStarBankPanel>();
        var star = UiKit.CurrencyIcon(parts.Body, ShowType.Star, new Vector2(150, 150), "Star");
        star.Rect.SetAnchored(Anchor.Top, new Vector2(150, 150), new Vector2(0, 0));
        var bonus = UiKit.Outline(UiKit.Text(parts.Body, "+" + StarBank.StarsPerVideo, Theme.FontTitle, Theme.NumberGold, "TxtBonus"));
        bonus.Rect.SetAnchored(Anchor.Top, new Vector2(300, 60), new Vector2(0, 160));
        var count = UiKit.Text(parts.Body, "", Theme.FontSmall, Theme.TextDark, "TxtCount");
        count.Rect.SetAnchored(Anchor.Top, new Vector2(300, 40), new Vector2(0, 226));
        var tomorrow = UiKit.Text(parts.Body, "", Theme.FontBody, Theme.TextDark, "TxtTomorrow");
        tomorrow.Rect.SetAnchored(Anchor.Bottom, new Vector2(520, 110), new Vector2(0, -4));
        var video = UiKit.Button(parts.Body, "RV_FREE_BTN", UiButtonStyle.Primary, Theme.ButtonSize, () => panel.BtnClickVideo(), VideoButtonName);
        video.GameObject.GetComponent<UIRect>()!.SetAnchored(Anchor.Bottom, Theme.ButtonSize, new Vector2(0, -4));

        panel.BtnVideo = video;
        panel.TxtVideo = video.GameObject.Find("Label")!.GetComponent<UIText>()!;
        panel.TxtBonus = bonus;
        panel.TxtCount = count;
        panel.TxtTomorrow = tomorrow;
        return root;
    }

    public void Init(PanelOpenType openType, GameObject? target)
    {
        _asking = false;
        OpenPanel(openType, target);
        Refresh();
    }

    /// <summary>With videos left the button reads "RV_FREE_BTN"; without, it goes grey and tomorrow's note shows.</summary>
    public void Refresh()
    {
        var left = StarBank.Count(Host).LeftToday;
        TxtCount.Text = left.ToString(CultureInfo.InvariantCulture) + "/" + StarBank.DailyVideos.ToString(CultureInfo.InvariantCulture);
        var any = left > 0;
        BtnVideo.GameObject.SetActive(any);
        UiKit.SetStyle(BtnVideo, any && !_asking ? UiButtonStyle.Primary : UiButtonStyle.Disabled);
        TxtVideo.Text = any ? StrUtil.GetText("RV_FREE_BTN") : "";
        TxtTomorrow.Text = any ? "" : StrUtil.GetText("GET_REWARD_TOMORROW_TEXT");
    }

    public void BtnClickVideo()
    {
        if (_asking || StarBank.Count(Host).LeftToday <= 0) return;
        GameDotting.Of(Host)?.SetAfDotting(EAfDottingType.rv_star, null);
        // The stars are the server's to pay: without it there is nothing to watch for.
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
            return;
        }
        var ads = AdsLogic.Of(Host);
        if (ads == null) return;
        _asking = true;
        Refresh();
        ads.ShowAds(EAdsSourceType.Non, AdsLogic.EAdsType.RV, ok =>
        {
            if (!ok)
            {
                Done();
                return;
            }
            NetHttpManager.Request<StarBankVideo_ResData>(Host, ENetProType.starbank_video, new VideoReward_ReqData { adCompletion = AdSessions.TakeCompletion(Host) }, OnPaid);
        });
    }

    private void OnPaid(StarBankVideo_ResData? reply)
    {
        if (reply is { error_code: (int)ENetCodeType.Succeed })
        {
            StarBank.Count(Host).LeftToday = reply.leftToday;
            SaveManager.Of(Host)?.SetPlayerDiamond(reply.rewardCount, reply.coinSum, ECoinGetType.Get, 0, true, false);
            pkUITipsManager.CreatTips(Host, "+" + reply.rewardCount.ToString(CultureInfo.InvariantCulture));
        }
        else if (reply is { error_code: (int)ENetCodeType.Refused })
        {
            // Refused for the day's count or for want of a watched video: the server says what is left.
            StarBank.Count(Host).LeftToday = reply.leftToday;
            SaveManager.Of(Host)?.SetPlayerDiamond(0, reply.coinSum, ECoinGetType.Get, 0, true, false);
        }
        else pkUITipsManager.CreatTips(Host, "TIPS_NET_ERROR");
        Done();
    }

    private void Done()
    {
        _asking = false;
        if (!IsDestroyed && GameObject.ActiveInHierarchy) Refresh();
    }
}
