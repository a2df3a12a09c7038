using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Boost;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using static FortuneMerge.Game.UI.Kit.PanelPieces;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Board.Boost.Panels;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.LuckyWheel.Panels;

/// <summary>
/// The lucky wheel: six prizes of today's set, spun with stars or a rewarded video, ten spins a day; its level
/// (1 to 2.5, bought with stars) multiplies every prize until midnight. The server sells the spin and draws it; the
/// wheel turns for 3 seconds onto the server's segment, then pays.
/// </summary>
public sealed class pkUILuckyWheelPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    public const float WheelRunningTime = 3f;
    public const float WheelSize = 520f;

    // The prize labels stand upright over the wheel: an icon above its text, centred this far out on their
    // segment's middle line, and sized so that at every resting angle both stay inside their own segment,
    // clear of the hub and of each other.
    public const float LabelRadius = 136f;
    public const float IconSize = 52f;
    public const float LabelTextWidth = 96f;
    public const float LabelTextHeight = 40f;
    private const float LabelGap = 2f;

    /// <summary>The hub's radius on screen (the painted disc's hub at the wheel's size).</summary>
    public const float HubRadius = WheelSize / 2f * 0.175f;

    // The panel stands this much above the screen's middle, so its footer clears a feed card at the bottom.
    private const float CardLift = 70f;

    public static string TemplateName => "pkUILuckyWheelPanel";

    public GameObject Wheel = null!;
    /// <summary>The upright prize labels over the wheel; hidden while it turns.</summary>
    public GameObject mLabels = null!;
    public readonly UIImage[] mIcons = new UIImage[LuckyWheelManager.SegmentCount];
    public readonly UIText[] mTexts = new UIText[LuckyWheelManager.SegmentCount];
    public UIText mLevel = null!, mCount = null!, mTime = null!, mValidTime = null!, mStars = null!, mCoins = null!;
    public UIButton mAdStart = null!, mStarStart = null!, mLevelUpButton = null!;
    public UIText mMaxTip = null!;
    public GameObject mLevelUpPanel = null!;
    public UIText mFirstLevel = null!, mSecondLevel = null!, mArrow = null!, mLevelUpCost = null!;
    public UIButton mConfirmLevelUp = null!, mMaxLevelButton = null!;

    public int resultIndex;
    public List<LuckyWheelRewardData> rewardArray = new();
    public int resetCountDown;
    public string validTimeString = "";
    public bool haveLevelUp;
    public int formIndex;

    private TimerHandle? _countdown;
    private bool _spinning;

    /// <summary>A spin is turning (or waiting for its stars to be taken).</summary>
    public bool IsSpinning => _spinning;

    /// <summary>What the last spin paid (tests and the log).</summary>
    public LuckyWheelPrize.Paid? LastPaid { get; private set; }

    private ILogger Logger => Host.Logger<pkUILuckyWheelPanel>();

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "LUCKY_TITLE", new Vector2(660, 914));
        parts.Card.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, -CardLift);
        LocalizedText.Mark(parts.Title, "LUCKY_TITLE");
        var body = parts.Body;
        var panel = root.AddComponent<pkUILuckyWheelPanel>();
        const float w = 596f;
        const float wheelTop = 52f;

        panel.mLevel = Value(body, "LevelText", 0, 0, 200, 44, Theme.FontBody, Theme.EnvelopeRed);
        panel.mCount = Value(body, "CountText", w - 200, 0, 200, 44);
        panel.mTime = Value(body, "TimeText", 200, 0, w - 400, 44, Theme.FontSmall);

        // The wheel turns under a fixed pointer.
        var disc = UiKit.Icon(body, SpriteNames.LuckyWheel.Disc, new Vector2(WheelSize, WheelSize), "Wheel");
        // It turns about its own centre: the pivot sits there, not at the top-left corner Place would give it.
        var wheelCentre = new Vector2(w / 2, wheelTop + WheelSize / 2);
        disc.Rect.SetAnchored(Anchor.TopLeft, new Vector2(WheelSize, WheelSize), wheelCentre, Anchor.Center);
        panel.Wheel = disc.GameObject;
        // Texts are never drawn turned, so the labels do not turn with the disc: they are laid out upright
        // over it for the angle it rests at.
        var labels = UiKit.Node(body, "Labels");
        labels.GetComponent<UIRect>()!.SetAnchored(Anchor.TopLeft, new Vector2(WheelSize, WheelSize), wheelCentre, Anchor.Center);
        panel.mLabels = labels;
        for (var k = 0; k < LuckyWheelManager.SegmentCount; k++)
        {
            var n = k.ToString(CultureInfo.InvariantCulture);
            var icon = UiKit.Icon(labels, SpriteNames.LuckyWheel.Coins, new Vector2(IconSize, IconSize), "Icon" + n);
            var text = UiKit.Outline(UiKit.Text(labels, "", Theme.FontTiny, Theme.TextLight, "Text" + n));
            text.RaycastTarget = false;
            panel.mIcons[k] = icon;
            panel.mTexts[k] = text;
        }
        panel.PlaceLabels();
        var pointer = UiKit.Icon(body, SpriteNames.LuckyWheel.Pointer, new Vector2(64, 88), "Pointer");
        Place(pointer.Rect, (w - 64) / 2, wheelTop - 24, 64, 88);

        var y = wheelTop + WheelSize + 8;
        panel.mStars = Value(body, "StarText", 0, y, w / 2, 36, Theme.FontSmall);
        panel.mCoins = Value(body, "CoinText", w / 2, y, w / 2, 36, Theme.FontSmall);
        panel.mValidTime = Value(body, "ValidTimeText", 0, y + 40, w, 30, Theme.FontSmall, Theme.GoldDeep);

        // The two starts and the level-up stand in one row.
        var row = y + 76;
        const float bw = 190f, gap = (w - 3 * bw) / 2;
        panel.mStarStart = Button(body, "BtnStarStart", "LUCKY_STAR_START", UiButtonStyle.Primary, 0, row, bw, 92, panel.ClickStarStart);
        panel.mAdStart = Button(body, "BtnAdStart", "RV_FREE_BTN", UiButtonStyle.Secondary, bw + gap, row, bw, 92, panel.ClickAdStart);
        panel.mMaxTip = Label(body, "LUCKY_NUMBER_TEXT", 0, row + 16, 2 * bw + gap, 60, Theme.FontBody, Theme.EnvelopeRed);
        panel.mLevelUpButton = Button(body, "BtnLevelUp", "LUCKY_UP_BTN", UiButtonStyle.Primary, w - bw, row, bw, 92, panel.OpenLevelUp);
        Label(body, "LUCKY_UP_TEXT", 0, row + 100, w, 30, Theme.FontSmall);

        BuildLevelUp(root, panel);
        return root;
    }

    private static void BuildLevelUp(GameObject root, pkUILuckyWheelPanel panel)
    {
        var mask = root.Host.CreateObject("LevelUpMask", root).AddComponent<UIBlocker>();
        mask.Color = Theme.ScreenDim;
        var card = UiKit.Box(mask.GameObject, "LevelUpPanel", Theme.PanelCream, Theme.PanelCornerRadius, Theme.PanelBorder, Theme.PanelBorderWidth);
        card.Rect.SetAnchored(Anchor.Center, new Vector2(560, 440));
        var c = card.GameObject;
        Label(c, "LUCKY_UP_BTN", 0, 24, 560, 50, Theme.FontTitle);
        panel.mFirstLevel = Value(c, "FirstLevel", 40, 110, 180, 80, Theme.FontTitle, Theme.EnvelopeRed);
        panel.mArrow = Value(c, "Arrow", 220, 110, 120, 80, Theme.FontTitle);
        panel.mSecondLevel = Value(c, "SecondLevel", 340, 110, 180, 80, Theme.FontTitle, Theme.EnvelopeRed);
        panel.mLevelUpCost = Value(c, "LevelUpCost", 0, 200, 560, 44, Theme.FontBody);
        panel.mConfirmLevelUp = Button(c, "BtnLevelUpConfirm", "LUCKY_UP_BTN", UiButtonStyle.Primary, 150, 270, 260, 96, panel.ConfirmLevelUp);
        panel.mMaxLevelButton = Button(c, "BtnMaxLevel", "LUCKY_UP_MAXLEVEL_BTN", UiButtonStyle.Disabled, 150, 270, 260, 96, () => { });
        var close = UiKit.CloseButton(c);
        close.GameObject.Name = "BtnLevelUpClose";
        // The kit's close button closes the whole panel; this one closes only the sub-panel.
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(panel.CloseLevelUp);
        panel.mLevelUpPanel = mask.GameObject;
    }

    /// <summary>Opens the wheel from the board screen's button.</summary>
    public static void Open(Host host, GameObject? trans)
    {
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<pkUILuckyWheelPanel>()?.Init(trans), []);
    }

    public void Init(GameObject? trans)
    {
        formIndex = Math.Max(0, LuckyWheelManager.RewardIndex(Host) - 1);
        LuckyWheelManager.InitData(Host);
        rewardArray = LuckyWheelManager.Rewards(formIndex + 1);
        FillSegments();
        Wheel.LocalRotation = 0f;
        PlaceLabels();
        _spinning = false;
        haveLevelUp = false;
        OpenPanel(PanelOpenType.SimpleScale, trans);
        FollowLanguage();
        resetCountDown = LuckyWheelManager.ValidTimeCount(Host);
        _countdown?.Cancel();
        _countdown = Host.Scheduler.Every(1f, Tick, firstDelay: 0f);
        mLevelUpPanel.SetActive(false);
        UpdateInfo();
        LuckyWheelPrize.SendPending(Host);
    }

    protected override void Redraw()
    {
        FillSegments();
        UpdateInfo();
        TickTexts();
    }

    /// <summary>A segment's text: what it pays at the wheel's level (level × value, whole), as the payment counts it.</summary>
    public static string PrizeText(LuckyWheelRewardData row, float level) =>
        LuckyWheelC.GetUnit(row.type, LuckyWheelManager.Value(level, row.awardValue).N);

    /// <summary>
    /// Lays the labels out upright for the angle the wheel rests at: segment k's label on the middle line of
    /// segment k wherever the turn has brought it.
    /// </summary>
    public void PlaceLabels()
    {
        var turn = Wheel.LocalRotation;
        var height = IconSize + LabelGap + LabelTextHeight;
        for (var k = 0; k < LuckyWheelManager.SegmentCount; k++)
        {
            var angle = (k * 60f + turn) * MathF.PI / 180f;
            var centre = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * LabelRadius;
            mIcons[k].Rect.SetAnchored(Anchor.Center, new Vector2(IconSize, IconSize), centre + new Vector2(0, (IconSize - height) / 2));
            mTexts[k].Rect.SetAnchored(Anchor.Center, new Vector2(LabelTextWidth, LabelTextHeight), centre + new Vector2(0, (height - LabelTextHeight) / 2));
        }
        mLabels.SetActive(true);
    }

    private void FillSegments()
    {
        var level = LuckyWheelManager.CurrentLevel(Host);
        for (var k = 0; k < LuckyWheelManager.SegmentCount; k++)
        {
            var row = k < rewardArray.Count ? rewardArray[k] : null;
            mTexts[k].Text = row == null ? "" : PrizeText(row, level);
            var icon = row == null ? "" : LuckyWheelC.GetIcon(row.type);
            mIcons[k].SpriteName = icon.Length == 0 ? null : icon;
            mIcons[k].GameObject.SetActive(icon.Length > 0);
        }
    }

    /// <summary>Writes the counts, balances, levels and which buttons show.</summary>
    public void UpdateInfo()
    {
        if (IsDestroyed) return;
        FillSegments();
        var level = LuckyWheelManager.CurrentLevel(Host);
        mLevel.Text = "×" + LuckyWheelManager.LevelText(level);
        mCount.Text = LuckyWheelManager.LeftCount(Host).ToString(CultureInfo.InvariantCulture) + "/" + LuckyWheelManager.MaxCount().ToString(CultureInfo.InvariantCulture);
        var left = LuckyWheelManager.CanStartLuckyWheel(Host);
        mAdStart.GameObject.SetActive(left);
        mStarStart.GameObject.SetActive(left);
        mMaxTip.GameObject.SetActive(!left);
        var save = SaveManager.Of(Host);
        mStars.Text = StrUtil.GetText("LUCKY_STAR_BALANCE") + " " + (save?.mPlayerData.playerDiamond ?? 0).ToString(CultureInfo.InvariantCulture);
        mCoins.Text = StrUtil.GetText("LUCKY_COIN_BALANCE") + " " + (save?.mPlayerData.PlayerMoney ?? BigInteger.Zero).ToString(CultureInfo.InvariantCulture);
        mFirstLevel.Text = "×" + LuckyWheelManager.LevelText(level);
        mSecondLevel.Text = "×" + LuckyWheelManager.LevelText(LuckyWheelManager.NextLevel(Host));
        mArrow.Text = "→";
        mLevelUpCost.Text = string.Format(StrUtil.GetText("LUCKY_UP_COST"), LuckyWheelManager.LevelUpCost);
        var canRise = LuckyWheelManager.CanLevelUp(Host);
        mSecondLevel.GameObject.SetActive(canRise);
        mArrow.GameObject.SetActive(canRise);
        mConfirmLevelUp.GameObject.SetActive(canRise);
        mLevelUpCost.GameObject.SetActive(canRise);
        mMaxLevelButton.GameObject.SetActive(!canRise);
    }

    private void Tick()
    {
        resetCountDown--;
        if (resetCountDown <= 0)
        {
            LuckyWheelManager.InitData(Host);
            resetCountDown = LuckyWheelManager.ValidTimeCount(Host);
            UpdateInfo();
        }
        validTimeString = TimeTool.GetTimeString(resetCountDown);
        TickTexts();
    }

    private void TickTexts()
    {
        var level = LuckyWheelManager.CurrentLevel(Host);
        if (level >= LuckyWheelManager.MaxLevelValue)
        {
            mValidTime.Text = StrUtil.GetText("LUCKY_DOUBLE_TEXT") + validTimeString;
            mTime.Text = validTimeString;
        }
        else
        {
            mValidTime.Text = "";
            mTime.Text = level > SaveLuckyWheelData.FirstLevel ? validTimeString : "";
        }
    }

    // ---- level-up ----

    public void OpenLevelUp()
    {
        mLevelUpPanel.SetActive(true);
        var card = mLevelUpPanel.Find("LevelUpPanel")!;
        card.KillTweens();
        card.LocalScale = Vector3.Zero;
        card.ScaleTo(1f, 0.3f, Ease.OutBack).SetUnscaledTime();
        UpdateInfo();
    }

    public void ConfirmLevelUp()
    {
        if (!LuckyWheelManager.CanLevelUp(Host)) return;
        if (!LuckyWheelManager.LevelUpStarEnough(Host))
        {
            Logger.Info("星星不够了");
            pkUITipsManager.CreatTips(Host, TipsState.NoStar);
            return;
        }
        StarSpending.Spend(Host, StarSpending.WheelLevelUp, LuckyWheelManager.LevelUpCost, ok =>
        {
            if (!ok || IsDestroyed) return;
            LuckyWheelManager.LevelUp(Host);
            haveLevelUp = true;
            UpdateInfo();
            TickTexts();
        });
    }

    public void CloseLevelUp()
    {
        var card = mLevelUpPanel.Find("LevelUpPanel")!;
        card.KillTweens();
        card.ScaleTo(0.01f, 0.2f, Ease.InBack).SetUnscaledTime().OnComplete(() =>
        {
            mLevelUpPanel.SetActive(false);
            if (haveLevelUp) pkUITipsManager.CreatSaHuaEffect(Host, Wheel);
            haveLevelUp = false;
        });
    }

    // ---- spinning ----

    public void ClickStarStart()
    {
        if (_spinning || !LuckyWheelManager.CanStartLuckyWheel(Host)) return;
        // A spin bought before whose draw got no answer is drawn now, not bought again.
        if (Host.Prefs.GetString(BoughtSpinKey, "") is { Length: > 0 } bought)
        {
            _spinning = true;
            Draw(new LuckyWheelSpin_ReqData { spinId = bought });
            return;
        }
        if (!LuckyWheelManager.StarEnough(Host))
        {
            pkUITipsManager.CreatTips(Host, TipsState.NoStar);
            return;
        }
        _spinning = true;
        StarSpending.Buy(Host, StarSpending.WheelSpin, LuckyWheelManager.SpinCost, spinId =>
        {
            if (IsDestroyed) return;
            if (spinId == null)
            {
                _spinning = false;
                return;
            }
            Host.Prefs.SetString(BoughtSpinKey, spinId);
            Draw(new LuckyWheelSpin_ReqData { spinId = spinId });
        });
    }

    /// <summary>A spin bought with stars and not yet drawn (its purchase's request id).</summary>
    public const string BoughtSpinKey = "LuckyWheelBoughtSpin";

    /// <summary>The video start: a rewarded video of the wheel's own source; a watched one pays the spin.</summary>
    public void ClickAdStart()
    {
        if (_spinning || !LuckyWheelManager.CanStartLuckyWheel(Host)) return;
        WheelVideo.Show(Host, watched =>
        {
            if (!watched || IsDestroyed || _spinning) return;
            _spinning = true;
            Draw(new LuckyWheelSpin_ReqData { adCompletion = AdSessions.TakeCompletion(Host) });
        });
    }

    /// <summary>Asks the server to draw the spin it sold; a refusal or no answer turns nothing.</summary>
    private void Draw(LuckyWheelSpin_ReqData request)
    {
        NetHttpManager.Request<LuckyWheelSpin_ResData>(Host, ENetProType.luckywheel_spin, request, reply =>
        {
            if (IsDestroyed) return;
            // Answered (drawn or refused for good), a bought spin is settled; without an answer it is kept for the next press.
            if (request.spinId != null && reply?.error_code is (int)ENetCodeType.Succeed or (int)ENetCodeType.Refused or (int)ENetCodeType.BadRequest)
                Host.Prefs.SetString(BoughtSpinKey, "");
            if (reply is not { error_code: 0 })
            {
                Logger.Warning("幸运转盘转动被拒绝：" + (reply?.msg ?? "no reply"));
                NetUi.Tip(Host, "TIPS_NET_ERROR");
                _spinning = false;
                return;
            }
            Spin(reply);
        });
    }

    /// <summary>Takes the server's draw: its set, level and spins left, then turns the wheel onto its segment;
    /// the prize is paid when it stops.</summary>
    public void Spin(LuckyWheelSpin_ResData drawn)
    {
        if (LuckyWheelManager.RewardIndex(Host) != drawn.setIndex || rewardArray.FindIndex(r => r.id == drawn.rowId) < 0)
        {
            LuckyWheelManager.Adopt(Host, drawn.setIndex, drawn.level, drawn.leftToday);
            formIndex = Math.Max(0, drawn.setIndex - 1);
            rewardArray = LuckyWheelManager.Rewards(drawn.setIndex);
            FillSegments();
        }
        else LuckyWheelManager.Adopt(Host, drawn.setIndex, drawn.level, drawn.leftToday);
        var index = rewardArray.FindIndex(r => r.id == drawn.rowId);
        if (index < 0)
        {
            Logger.Warning("幸运转盘没有服务器抽中的奖励行：" + drawn.rowId.ToString(CultureInfo.InvariantCulture));
            _spinning = false;
            UpdateInfo();
            return;
        }
        _spinning = true;
        var reduced = DisplaySettings.Of(Host).ReducedMotion;
        PlaySpinSound(reduced ? 0f : WheelRunningTime);
        resultIndex = index;
        var waiting = pkUIWaittingPanel.For(Host);
        waiting.Show(false);
        // From where it stands, at least ten full turns onto the drawn segment; the labels come back when it rests.
        mLabels.SetActive(false);
        Wheel.KillTweens();
        Wheel.LocalRotation %= 360f;
        var rest = -(3600f + 60f * index);
        void Stopped()
        {
            waiting.RetrunSelf();
            _spinning = false;
            if (IsDestroyed) return;
            if (drawn.rewardCount > 0)
                SaveManager.Of(Host)?.SetPlayerDiamond(drawn.rewardCount, drawn.coinSum, ECoinGetType.Get, 0, true, true);
            Land(index, drawn.level);
        }
        if (reduced)
        {
            // Reduced motion: the wheel stands on its prize at once and rests there a moment before it pays.
            Wheel.LocalRotation = rest;
            Host.Scheduler.After(DisplaySettings.FadeSeconds, Stopped, realTime: true);
        }
        else Wheel.RotateTo(rest, WheelRunningTime, Ease.InOutCubic).SetUnscaledTime().OnComplete(Stopped);
        UpdateInfo();
    }

    private void Land(int index, float level)
    {
        PlaceLabels();
        // The finish's refresh effect plays whether or not a sound device is there.
        pkUITipsManager.CreatSaHuaEffect(Host, Wheel);
        if (index >= rewardArray.Count) return;
        LastPaid = LuckyWheelPrize.Pay(Host, rewardArray[index], level, index);
        pkUITipsManager.CreatTips(Host, LandingTip(rewardArray[index], level, LastPaid.Value));
        UpdateInfo();
        // Coins (and income) fly as five coins to the coin balance, stars as one star to the star balance.
        var from = UiSpace.ScreenPoint(mIcons[index].GameObject);
        switch (LastPaid.Value.Type)
        {
            case LuckyWheelRewardType.Coin or LuckyWheelRewardType.Income:
                for (var i = 0; i < 5; i++) pkUIFlyIcon.Fly(GameObject, ShowType.Coin, from, mCoins.GameObject);
                break;
            case LuckyWheelRewardType.Star:
                pkUIFlyIcon.Fly(GameObject, ShowType.Star, from, mStars.GameObject);
                break;
        }
    }

    /// <summary>The landing tip names what was paid: the coins themselves for a coin prize, else the segment's text.</summary>
    public static string LandingTip(LuckyWheelRewardData row, float level, LuckyWheelPrize.Paid paid)
    {
        var what = paid.Type == LuckyWheelRewardType.Coin
            ? MechaTool.GetCurrencyStringBigInteger(paid.Coins) + " " + CurrencyText.Coins
            : PrizeText(row, level);
        return string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("LUCKYSPIN_REWARD_INFO"), what);
    }

    /// <summary>The turning sound for a turn of that many seconds (none: only the finish).</summary>
    private void PlaySpinSound(float seconds)
    {
        if (seconds <= 0f)
        {
            AudioManager.Of(Host)?.PlaySound(SoundClips.SpinFinish, false, null);
            return;
        }
        var audio = AudioManager.Of(Host);
        audio?.PlaySound(SoundClips.SpinTurn, true, go =>
        {
            // The turning sound rises while the wheel speeds up and falls back as it slows.
            if (go.GetComponent<LSoundClip>()?.mAudio is { } source)
                Tween.To(Host, () => source.Pitch, v => source.Pitch = v, 1.5f, 1f, Ease.InQuart).SetTarget(go)
                    .Then(Tween.To(Host, () => source.Pitch, v => source.Pitch = v, 1f, 1f, Ease.OutQuint).SetDelay(1f).SetTarget(go));
            Host.Scheduler.After(seconds, () =>
            {
                go.KillTweens();
                PoolManager.Of(Host).RetrunPrefab(go);
                audio.PlaySound(SoundClips.SpinFinish, false, null);
            });
        });
    }

    protected override void OnRemoved()
    {
        _countdown?.Cancel();
        _countdown = null;
        SpeedUpEffect.CreatShowSpeedUpEffect(Host);
        base.OnRemoved();
    }
}
