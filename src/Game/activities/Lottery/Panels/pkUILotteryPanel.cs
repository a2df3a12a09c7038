/*
 * Runs the lottery popup, from building its layout to handing over the win. Open adds the panel
 * and calls Init, which draws the counts already held and asks the server for new ones. A press on
 * play sends a draw request, after a video when no free draw is left, and a granted reply starts a
 * timed animation. Update advances that animation, and its end pays the win from the reply kept in
 * the shared lottery record.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Activities.Tasks;
using FortuneMerge.Game.Activities.Common.Panels;

namespace FortuneMerge.Game.Activities.Lottery.Panels;

/// <summary>
/// The lucky draw: free draws first, then draws paid by a video. The server picks the win; a red envelope
/// shakes and opens, and at its end the win is paid into the balance.
/// </summary>
public sealed class pkUILotteryPanel : pkUISimpleTweenAction, IUiTemplate
{
    public enum LotteryState
    {
        Idel = 0,
        Going = 1,
    }

    public const string PlayButtonName = "BtnLotteryPlay";
    public const float DrawSeconds = 1.6f;

    public static string TemplateName => "pkUILotteryPanel";

    public UIText mTitle = null!, mCountText = null!, mPlayText = null!, mWinText = null!;
    public UIButton mPlay = null!;
    public UIImage mEnvelope = null!, mRays = null!, mVideoMark = null!;
    /// <summary>
    /// Going from a granted reply until the animation ends, which blocks another play, the close
    /// button and the back key. It is still Idel while the request is on its way; a second send is
    /// then turned down by ServerExchange, as draws are not joinable.
    /// </summary>
    public LotteryState lotteryState = LotteryState.Idel;

    /// <summary>
    /// Seconds since the draw began; a negative value means no animation is running and Update does
    /// nothing.
    /// </summary>
    private float _drawTime = -1f;
    private bool _endCalled;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "LOTTERY_TITLE", new Vector2(620, 760));
        var panel = root.AddComponent<pkUILotteryPanel>();
        panel.mTitle = parts.Title;
        // Leaves BtnClickClose as the only listener, so a press on this button cannot skip its
        // check for a running draw.
        parts.CloseButton.OnClick.RemoveAllListeners();
        parts.CloseButton.OnClick.AddListener(panel.BtnClickClose);
        var stage = ActivityUi.Node(parts.Body, "Stage", 0, 0, 556, 380);
        panel.mRays = UiKit.Icon(stage, SpriteNames.Rays, new Vector2(380, 380), "Rays");
        panel.mEnvelope = UiKit.Icon(stage, SpriteNames.Cash, new Vector2(230, 230), "Envelope");
        panel.mWinText = UiKit.Outline(ActivityUi.Label(stage, "WinText", "", 0, 300, 556, 60, 44, Theme.NumberGold, TextAlign.Center), Theme.PrimaryOutline);
        panel.mCountText = ActivityUi.Label(parts.Body, "CountText", "", 0, 392, 556, 44, Theme.FontBody, Theme.TextDark, TextAlign.Center);
        panel.mPlay = ActivityUi.Button(parts.Body, PlayButtonName, "LUCKYSPIN_SPIN_BUTTON", UiButtonStyle.Primary, 118, 470, 320, 110, panel.BtnClickPlay);
        panel.mPlayText = panel.mPlay.GameObject.Find("Label")!.GetComponent<UIText>()!;
        panel.mVideoMark = UiKit.Icon(panel.mPlay.GameObject, SpriteNames.IconVideo, new Vector2(58, 58), "Video");
        panel.mVideoMark.Rect.SetAnchored(Anchor.Left, new Vector2(58, 58), new Vector2(22, -3));
        return root;
    }

    private LotteryDataManager? Manager => ActivityServices.Get<LotteryDataManager>(Host);

    public override void Init()
    {
        lotteryState = LotteryState.Idel;
        _drawTime = -1f;
        mWinText.Text = "";
        ResetLook();
        mTitle.Text = StrUtil.GetText("LOTTERY_TITLE");
        Redraw();
        OpenPanel(PanelOpenType.SimpleScale);
        Manager?.lottery_openpanel(() =>
        {
            // The reply may come after the panel was closed or destroyed, when its widgets must
            // not be touched.
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
            lotteryState = LotteryState.Idel;
            Redraw();
        });
    }

    /// <summary>Draws left and the play button: a video mark when the next draw needs a video, grey when none is left.</summary>
    public void Redraw()
    {
        var manager = Manager;
        var all = manager?.GetCanPlayCount(LotteryDataManager.ChanceType.All) ?? 0;
        mCountText.Text = ActivityUi.Format("LOTTERY_TIMES", all.ToString(CultureInfo.InvariantCulture));
        ActivityUi.SetLabel(mPlay, "LUCKYSPIN_SPIN_BUTTON");
        // With 0 free and 3 video draws the total is 3 and the mark shows; with 1 free and 3 video
        // draws it stays hidden, since the free one goes first.
        var video = all > 0 && (manager?.GetCanPlayCount(LotteryDataManager.ChanceType.Free) ?? 0) <= 0;
        mVideoMark.GameObject.SetActive(video);
        mPlayText.Rect.Stretch(video ? 70 : 16, 4, 16, Theme.ButtonLip);
        UiKit.SetStyle(mPlay, all > 0 ? (video ? UiButtonStyle.Green : UiButtonStyle.Primary) : UiButtonStyle.Disabled);
        // A grey button still answers (and does nothing), so a press never falls through to the board.
        mPlay.Interactable = true;
    }

    public void BtnClickPlay()
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        var manager = Manager;
        if (manager == null || lotteryState == LotteryState.Going || !manager.CheckCanPlay()) return;
        if (manager.GetCanPlayCount(LotteryDataManager.ChanceType.Free) > 0)
        {
            manager.lottery_play(OnPlayReply);
            return;
        }
        ActivityRewards.ShowVideo(Host, EAdsSourceType.lottery, ok =>
        {
            // Only a watched video leads to a request, and lottery_play attaches the advert's
            // completion to it.
            if (ok && !IsDestroyed && GameObject.ActiveInHierarchy) manager.lottery_play(OnPlayReply);
        });
    }

    private void OnPlayReply()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        // ServerExchange also runs this continuation for a refused request, so only a reply whose
        // state is true may start the animation.
        if (Manager?.Record.lotteryPlay_EsData is not { state: true }) return;
        lotteryState = LotteryState.Going;
        _drawTime = 0f;
        // Rearms the end step; left true from the last draw, it would make SetRemoveClickMask
        // return before paying.
        _endCalled = false;
        mWinText.Text = "";
        Redraw();
        ActivityServices.Get<TaskDataManager>(Host)?.AlterData(Handler.CheckDrawCount);
    }

    public bool IsDrawing => lotteryState == LotteryState.Going;

    protected override void Update()
    {
        if (_drawTime < 0f) return;
        _drawTime += Host.Time.UnscaledDeltaTime;
        var t = MathF.Min(1f, _drawTime / DrawSeconds);
        // Ending the draw sets the time back to -1, so the test below returns and the envelope
        // keeps the look just reset.
        if (_drawTime >= DrawSeconds) SetRemoveClickMask();
        // Shakes harder and grows, then bursts open; with reduced motion it stands still for the same time.
        if (_drawTime < 0f || DisplaySettings.Of(Host).ReducedMotion) return;
        // Swing and growth follow progress t: at 0.8 of 1.6 seconds t is 0.5, so the swing reaches
        // at most 7 and the scale is 1.125.
        mEnvelope.GameObject.LocalRotation = MathF.Sin(_drawTime * 40f) * 14f * t;
        mEnvelope.GameObject.LocalScale = new Vector3(1f + 0.25f * t);
        mRays.GameObject.LocalRotation = _drawTime * 90f;
    }

    /// <summary>The draw animation starts (nothing to do).</summary>
    public void SetShowClickMask() { }

    /// <summary>The draw animation's end: the win goes into the balance and the reward panel opens. Runs once a draw.</summary>
    public void SetRemoveClickMask()
    {
        if (_endCalled) return;
        // Set before anything is paid, so a repeated call for the same draw stops at the check
        // above.
        _endCalled = true;
        _drawTime = -1f;
        ResetLook();
        var reply = Manager?.Record.lotteryPlay_EsData;
        lotteryState = LotteryState.Idel;
        if (reply != null)
        {
            // Passes both the win and the total the server reported, each cut to a whole number.
            SaveManager.Of(Host)?.SetPlayerDiamond((int)reply.rewardCount, (int)reply.totalCount, ECoinGetType.Get, (int)EPropGetType.lottery, true, true);
            mWinText.Text = "+" + ((int)reply.rewardCount).ToString(CultureInfo.InvariantCulture);
            ActivityRewards.Offer(Host, RewardType.GetCoin, reply.rewardCount, false, EAdsSourceType.lottery, ERVRewardGetType.none);
        }
        Redraw();
    }

    private void ResetLook()
    {
        mEnvelope.GameObject.LocalRotation = 0f;
        mEnvelope.GameObject.LocalScale = Vector3.One;
    }

    public void BtnClickClose()
    {
        // The win is handed over only when the animation ends, so the panel has to stay open until
        // then.
        if (lotteryState == LotteryState.Going) return;
        ClosePanel();
    }

    public override bool ClosesOnBack => lotteryState != LotteryState.Going;

    public static void Open(Host host)
    {
        if (HttpNetController.StateOf(host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(host, ActivityUi.NetErrorKey);
            return;
        }
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, static (go, _) => go.GetComponent<pkUILotteryPanel>()?.Init(), []);
    }
}
