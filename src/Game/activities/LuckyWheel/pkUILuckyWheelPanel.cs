/*
 * Runs the lucky wheel popup, from building its template to paying out a prize. Init loads the
 * prize set and starts a one-second countdown that keeps the time texts current. A star or video
 * click leads to Draw, which asks the server for a result; Spin adopts that result, turns the
 * wheel onto the drawn row, and Land pays and shows it. The flag _spinning is held across this
 * chain so that a second start is refused, and a bought spin's id stays in Prefs until the server
 * has settled it. UpdateInfo repaints counts, balances and buttons from LuckyWheelManager and the
 * save after each change.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Engine.UI;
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

namespace FortuneMerge.Game.Activities.LuckyWheel;

/// <summary>
/// The lucky wheel: six prizes of today's set, spun with stars or a rewarded video, ten spins a day; its level
/// (1 to 2.5, bought with stars) multiplies every prize until midnight. The server sells the spin and draws it; the
/// wheel turns for 3 seconds onto the server's segment, then pays.
/// </summary>
public sealed class pkUILuckyWheelPanel : pkUIFollowLanguagePanel, IUiTemplate
{
    /// <summary>
    /// Sets both the length of the turn and the moment the turning sound gives way to the finish
    /// sound. The pitch steps in PlaySpinSound add up to the same 3 seconds but are written as
    /// their own numbers, so a change here needs a matching change there.
    /// </summary>
    public const float WheelRunningTime = 3f;
    public const float WheelSize = 440f;
    /// <summary>
    /// Distance from the wheel's centre to the middle of each segment node; the wheel's own radius
    /// is 220, so the nodes' centres lie 80 inside the rim.
    /// </summary>
    private const float SegmentRadius = 140f;

    public static string TemplateName => "pkUILuckyWheelPanel";

    public GameObject Wheel = null!;
    public readonly UIImage[] mIcons = new UIImage[LuckyWheelManager.SegmentCount];
    public readonly UIText[] mTexts = new UIText[LuckyWheelManager.SegmentCount];
    public UIText mLevel = null!, mCount = null!, mTime = null!, mValidTime = null!, mStars = null!, mCoins = null!;
    public UIButton mAdStart = null!, mStarStart = null!, mLevelUpButton = null!;
    public UIText mMaxTip = null!;
    public GameObject mLevelUpPanel = null!;
    public UIText mFirstLevel = null!, mSecondLevel = null!, mArrow = null!, mLevelUpCost = null!;
    public UIButton mConfirmLevelUp = null!, mMaxLevelButton = null!;

    /// <summary>
    /// Zero-based position in rewardArray of the last drawn row, which is also the number of its
    /// segment on the wheel.
    /// </summary>
    public int resultIndex;
    public List<LuckyWheelRewardData> rewardArray = new();
    public int resetCountDown;
    /// <summary>
    /// Written by Tick and reused by TickTexts, so a redraw or a level-up can repaint the time
    /// texts without touching the countdown.
    /// </summary>
    public string validTimeString = "";
    /// <summary>
    /// True from a paid level-up until the sub-panel has finished closing, where it triggers the
    /// celebration effect once.
    /// </summary>
    public bool haveLevelUp;
    /// <summary>
    /// Zero-based number of the prize set, while LuckyWheelManager.Rewards takes a one-based one: a
    /// RewardIndex of 3 is kept as 2 and loaded with Rewards(3). An index of 0 is clamped and loads
    /// set 1.
    /// </summary>
    public int formIndex;

    private TimerHandle? _countdown;
    /// <summary>
    /// Guards both start buttons. It is set before a purchase or draw request goes out, and cleared
    /// when the purchase fails, the draw is refused or unanswered, the drawn row is unknown, or the
    /// wheel stops.
    /// </summary>
    private bool _spinning;

    /// <summary>A spin is turning (or waiting for its stars to be taken).</summary>
    public bool IsSpinning => _spinning;

    /// <summary>What the last spin paid (tests and the log).</summary>
    public LuckyWheelPrize.Paid? LastPaid { get; private set; }

    /// <summary>
    /// Creates the widgets and stores them in the panel's fields, which are null until then; Init,
    /// UpdateInfo and the spin code use them without null checks. Positions are worked out by hand
    /// against a body 596 wide, so moving one row means checking its neighbours.
    /// </summary>
    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "LUCKY_TITLE", new Vector2(660, 1060));
        LocalizedText.Mark(parts.Title, "LUCKY_TITLE");
        var body = parts.Body;
        var panel = root.AddComponent<pkUILuckyWheelPanel>();
        const float w = 596f;

        panel.mLevel = Value(body, "LevelText", 0, 0, 200, 44, Theme.FontBody, Theme.EnvelopeRed);
        panel.mCount = Value(body, "CountText", w - 200, 0, 200, 44);
        panel.mTime = Value(body, "TimeText", 200, 0, w - 400, 44, Theme.FontSmall);

        // The wheel turns under a fixed pointer.
        var disc = UiKit.Icon(body, SpriteNames.LuckyWheel.Disc, new Vector2(WheelSize, WheelSize), "Wheel");
        // It turns about its own centre: the pivot sits there, not at the top-left corner Place would give it.
        disc.Rect.SetAnchored(Anchor.TopLeft, new Vector2(WheelSize, WheelSize), new Vector2(w / 2, 70 + WheelSize / 2), Anchor.Center);
        panel.Wheel = disc.GameObject;
        for (var k = 0; k < LuckyWheelManager.SegmentCount; k++)
        {
            var seg = UiKit.Node(disc.GameObject, "Segment" + k.ToString(CultureInfo.InvariantCulture));
            // Segments are 60 degrees apart, which fills the circle only with six of them; Spin
            // uses the same step to find the resting angle.
            var angle = k * 60f;
            // Angle 0 points straight up and grows clockwise, with y running downwards. Segment 0
            // lands at (0, -140) and segment 1 at about (121, -70).
            var at = new Vector2(MathF.Sin(angle * MathF.PI / 180f), -MathF.Cos(angle * MathF.PI / 180f)) * SegmentRadius;
            seg.GetComponent<UIRect>()!.SetAnchored(Anchor.Center, new Vector2(130, 130), at);
            // Turning the node by its own angle makes its icon and text face outwards, so they
            // stand upright once the segment has come round to the pointer.
            seg.LocalRotation = angle;
            var icon = UiKit.Icon(seg, SpriteNames.LuckyWheel.Coins, new Vector2(64, 64), "Icon");
            icon.Rect.SetAnchored(Anchor.Top, new Vector2(64, 64), new Vector2(0, 8));
            var text = UiKit.Outline(UiKit.Text(seg, "", Theme.FontTiny, Theme.TextLight, "Text"));
            text.Rect.SetAnchored(Anchor.Top, new Vector2(130, 52), new Vector2(0, 72));
            panel.mIcons[k] = icon;
            panel.mTexts[k] = text;
        }
        var pointer = UiKit.Icon(body, SpriteNames.LuckyWheel.Pointer, new Vector2(64, 88), "Pointer");
        // Centred on the wheel's axis, since 266 + 32 = 298 = w / 2. It starts 24 above the
        // wheel's top edge at 70 and so overlaps the rim.
        Place(pointer.Rect, (w - 64) / 2, 46, 64, 88);

        panel.mStars = Value(body, "StarText", 0, 530, w / 2, 40, Theme.FontSmall);
        panel.mCoins = Value(body, "CoinText", w / 2, 530, w / 2, 40, Theme.FontSmall);
        panel.mValidTime = Value(body, "ValidTimeText", 0, 572, w, 36, Theme.FontSmall, Theme.GoldDeep);

        panel.mStarStart = Button(body, "BtnStarStart", "LUCKY_STAR_START", UiButtonStyle.Primary, 0, 620, 290, 100, panel.ClickStarStart);
        panel.mAdStart = Button(body, "BtnAdStart", "RV_FREE_BTN", UiButtonStyle.Secondary, w - 290, 620, 290, 100, panel.ClickAdStart);
        // Lies in the same space as the two start buttons; UpdateInfo shows either the buttons or
        // this text, depending on whether a spin is left.
        panel.mMaxTip = Label(body, "LUCKY_NUMBER_TEXT", 0, 640, w, 60, Theme.FontBody, Theme.EnvelopeRed);
        panel.mLevelUpButton = Button(body, "BtnLevelUp", "LUCKY_UP_BTN", UiButtonStyle.Primary, (w - 260) / 2, 740, 260, 90, panel.OpenLevelUp);
        Label(body, "LUCKY_UP_TEXT", 0, 840, w, 36, Theme.FontSmall);

        BuildLevelUp(root, panel);
        return root;
    }

    private static void BuildLevelUp(GameObject root, pkUILuckyWheelPanel panel)
    {
        // The dimming blocker is the parent of the card, and it is what mLevelUpPanel holds.
        // Switching it off hides both, while the open and close animations scale the card alone.
        var mask = root.Host.CreateObject("LevelUpMask", root).AddComponent<UIBlocker>();
        mask.Color = Theme.ScreenDim;
        // OpenLevelUp and CloseLevelUp look the card up by this name, so a rename has to be made
        // in all three places.
        var card = UiKit.Box(mask.GameObject, "LevelUpPanel", Theme.PanelCream, Theme.PanelCornerRadius, Theme.PanelBorder, Theme.PanelBorderWidth);
        card.Rect.SetAnchored(Anchor.Center, new Vector2(560, 440));
        var c = card.GameObject;
        Label(c, "LUCKY_UP_BTN", 0, 24, 560, 50, Theme.FontTitle);
        panel.mFirstLevel = Value(c, "FirstLevel", 40, 110, 180, 80, Theme.FontTitle, Theme.EnvelopeRed);
        panel.mArrow = Value(c, "Arrow", 220, 110, 120, 80, Theme.FontTitle);
        panel.mSecondLevel = Value(c, "SecondLevel", 340, 110, 180, 80, Theme.FontTitle, Theme.EnvelopeRed);
        panel.mLevelUpCost = Value(c, "LevelUpCost", 0, 200, 560, 44, Theme.FontBody);
        panel.mConfirmLevelUp = Button(c, "BtnLevelUpConfirm", "LUCKY_UP_BTN", UiButtonStyle.Primary, 150, 270, 260, 96, panel.ConfirmLevelUp);
        // Shares its place with the confirm button and does nothing when pressed; UpdateInfo shows
        // it instead of that button once the level can rise no further.
        panel.mMaxLevelButton = Button(c, "BtnMaxLevel", "LUCKY_UP_MAXLEVEL_BTN", UiButtonStyle.Disabled, 150, 270, 260, 96, () => { });
        var close = UiKit.CloseButton(c);
        close.GameObject.Name = "BtnLevelUpClose";
        // The kit's close button closes the whole panel; this one closes only the sub-panel.
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(panel.CloseLevelUp);
        panel.mLevelUpPanel = mask.GameObject;
    }

    /// <summary>Opens the wheel from the board screen's button.</summary>
    public static void Open(GameObject? trans)
    {
        UIManager.Instance?.AddUI(TemplateName, UIMatchType.Height, UiType.Top,
            (go, _) => go.GetComponent<pkUILuckyWheelPanel>()?.Init(trans), []);
    }

    public void Init(GameObject? trans)
    {
        formIndex = Math.Max(0, LuckyWheelManager.RewardIndex() - 1);
        LuckyWheelManager.InitData();
        rewardArray = LuckyWheelManager.Rewards(formIndex + 1);
        FillSegments();
        Wheel.LocalRotation = 0f;
        _spinning = false;
        haveLevelUp = false;
        OpenPanel(PanelOpenType.SimpleScale, trans);
        FollowLanguage();
        resetCountDown = LuckyWheelManager.ValidTimeCount();
        _countdown?.Cancel();
        // A first delay of 0 lets the time texts fill without waiting a second. Any earlier timer
        // is cancelled first, because two running together would count down twice as fast.
        _countdown = Host.Scheduler.Every(1f, Tick, firstDelay: 0f);
        mLevelUpPanel.SetActive(false);
        UpdateInfo();
        LuckyWheelPrize.SendPending();
    }

    /// <summary>
    /// UpdateInfo leaves the segments and the time texts alone, so all three calls are needed to
    /// repaint every translated string.
    /// </summary>
    protected override void Redraw()
    {
        FillSegments();
        UpdateInfo();
        TickTexts();
    }

    private void FillSegments()
    {
        for (var k = 0; k < LuckyWheelManager.SegmentCount; k++)
        {
            // A set with fewer rows than segments leaves the rest blank: with four rows, segments
            // 4 and 5 get no text and their icons are hidden.
            var row = k < rewardArray.Count ? rewardArray[k] : null;
            mTexts[k].Text = row == null ? "" : LuckyWheelC.GetUnit(row.type, row.awardValue);
            var icon = row == null ? "" : LuckyWheelC.GetIcon(row.type);
            mIcons[k].SpriteName = icon.Length == 0 ? null : icon;
            mIcons[k].GameObject.SetActive(icon.Length > 0);
        }
    }

    /// <summary>Writes the counts, balances, levels and which buttons show.</summary>
    public void UpdateInfo()
    {
        // Purchase and server replies can arrive after the panel is gone, and its widgets must not
        // be written then.
        if (IsDestroyed) return;
        var level = LuckyWheelManager.CurrentLevel();
        mLevel.Text = "×" + LuckyWheelManager.LevelText(level);
        mCount.Text = LuckyWheelManager.LeftCount().ToString(CultureInfo.InvariantCulture) + "/" + LuckyWheelManager.MaxCount().ToString(CultureInfo.InvariantCulture);
        var left = LuckyWheelManager.CanStartLuckyWheel();
        mAdStart.GameObject.SetActive(left);
        mStarStart.GameObject.SetActive(left);
        mMaxTip.GameObject.SetActive(!left);
        var save = SaveManager.Instance;
        mStars.Text = StrUtil.GetText("LUCKY_STAR_BALANCE") + " " + (save?.mPlayerData.playerDiamond ?? 0).ToString(CultureInfo.InvariantCulture);
        mCoins.Text = StrUtil.GetText("LUCKY_COIN_BALANCE") + " " + (save?.mPlayerData.PlayerMoney ?? BigInteger.Zero).ToString(CultureInfo.InvariantCulture);
        mFirstLevel.Text = "×" + LuckyWheelManager.LevelText(level);
        mSecondLevel.Text = "×" + LuckyWheelManager.LevelText(LuckyWheelManager.NextLevel());
        mArrow.Text = "→";
        mLevelUpCost.Text = string.Format(StrUtil.GetText("LUCKY_UP_COST"), LuckyWheelManager.LevelUpCost);
        // Decides between two states of the sub-panel: next level, arrow, cost and confirm button
        // together, or the maximum-level button alone.
        var canRise = LuckyWheelManager.CanLevelUp();
        mSecondLevel.GameObject.SetActive(canRise);
        mArrow.GameObject.SetActive(canRise);
        mConfirmLevelUp.GameObject.SetActive(canRise);
        mLevelUpCost.GameObject.SetActive(canRise);
        mMaxLevelButton.GameObject.SetActive(!canRise);
    }

    private void Tick()
    {
        resetCountDown--;
        // When the period runs out, the manager's data is set up again and the countdown restarts
        // from its new value, before the text is made, so a zero or negative time is not what gets
        // formatted from the old count.
        if (resetCountDown <= 0)
        {
            LuckyWheelManager.InitData();
            resetCountDown = LuckyWheelManager.ValidTimeCount();
            UpdateInfo();
        }
        validTimeString = TimeTool.GetTimeString(resetCountDown);
        TickTexts();
    }

    private void TickTexts()
    {
        var level = LuckyWheelManager.CurrentLevel();
        // At the top level the time appears in both texts, the lower one with its caption. A level
        // between first and top shows the time only in the upper text, and the first level shows
        // none, as there is no raised level to run out.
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
        // A closing animation may still be running if the player reopens quickly; it is stopped so
        // that the two do not pull the scale in opposite directions.
        card.KillTweens();
        card.LocalScale = Vector3.Zero;
        card.ScaleTo(1f, 0.3f, Ease.OutBack).SetUnscaledTime();
        UpdateInfo();
    }

    public void ConfirmLevelUp()
    {
        if (!LuckyWheelManager.CanLevelUp()) return;
        if (!LuckyWheelManager.LevelUpStarEnough())
        {
            Log.Info("星星不够了");
            pkUITipsManager.CreatTips(TipsState.NoStar);
            return;
        }
        // The level rises only in the callback, once the stars are confirmed as spent; a failed
        // payment leaves everything as it was.
        StarSpending.Spend(StarSpending.WheelLevelUp, LuckyWheelManager.LevelUpCost, ok =>
        {
            if (!ok || IsDestroyed) return;
            LuckyWheelManager.LevelUp();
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
            // Hiding waits for the shrink to end, and the effect plays on the wheel only then,
            // when the mask no longer covers it. Clearing the flag afterwards keeps a later close
            // without a purchase from repeating it.
            mLevelUpPanel.SetActive(false);
            if (haveLevelUp) pkUITipsManager.CreatSaHuaEffect(Wheel);
            haveLevelUp = false;
        });
    }

    // ---- spinning ----

    public void ClickStarStart()
    {
        if (_spinning || !LuckyWheelManager.CanStartLuckyWheel()) return;
        // A spin bought before whose draw got no answer is drawn now, not bought again.
        if (Host.Prefs.GetString(BoughtSpinKey, "") is { Length: > 0 } bought)
        {
            // This branch comes before the star check, so a player who has already paid can still
            // draw with no stars left.
            _spinning = true;
            Draw(new LuckyWheelSpin_ReqData { spinId = bought });
            return;
        }
        if (!LuckyWheelManager.StarEnough())
        {
            pkUITipsManager.CreatTips(TipsState.NoStar);
            return;
        }
        _spinning = true;
        StarSpending.Buy(StarSpending.WheelSpin, LuckyWheelManager.SpinCost, spinId =>
        {
            if (IsDestroyed) return;
            if (spinId == null)
            {
                _spinning = false;
                return;
            }
            // Stored before the request is sent, so that a draw without an answer can be repeated
            // with the same id on the next press.
            Host.Prefs.SetString(BoughtSpinKey, spinId);
            Draw(new LuckyWheelSpin_ReqData { spinId = spinId });
        });
    }

    /// <summary>A spin bought with stars and not yet drawn (its purchase's request id).</summary>
    public const string BoughtSpinKey = "LuckyWheelBoughtSpin";

    /// <summary>The video start: a rewarded video of the wheel's own source; a watched one pays the spin.</summary>
    public void ClickAdStart()
    {
        if (_spinning || !LuckyWheelManager.CanStartLuckyWheel()) return;
        WheelVideo.Show(watched =>
        {
            // The video does not hold _spinning while it plays, so the flag is tested again here
            // in case another spin began meanwhile.
            if (!watched || IsDestroyed || _spinning) return;
            _spinning = true;
            Draw(new LuckyWheelSpin_ReqData { adCompletion = AdSessions.TakeCompletion() });
        });
    }

    /// <summary>Asks the server to draw the spin it sold; a refusal or no answer turns nothing.</summary>
    private void Draw(LuckyWheelSpin_ReqData request)
    {
        NetHttpManager.Request<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, request, reply =>
        {
            if (IsDestroyed) return;
            // Answered (drawn or refused for good), a bought spin is settled; without an answer it is kept for the next press.
            if (request.spinId != null && reply?.error_code is (int)ENetCodeType.Succeed or (int)ENetCodeType.Refused or (int)ENetCodeType.BadRequest)
                Host.Prefs.SetString(BoughtSpinKey, "");
            // A missing reply fails this pattern just as an error code does, so both end with the
            // tip and the buttons usable again. For a video spin spinId is null, and the stored
            // star purchase above is left untouched.
            if (reply is not { error_code: 0 })
            {
                Log.Warning("幸运转盘转动被拒绝：" + (reply?.msg ?? "no reply"));
                NetUi.Tip("TIPS_NET_ERROR");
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
        // Prizes are reloaded if the server drew from another set, or if the shown rows lack the
        // drawn one, as can happen when the panel stays open while the manager moves to a new set.
        // The server's level and spins left are adopted in both branches.
        if (LuckyWheelManager.RewardIndex() != drawn.setIndex || rewardArray.FindIndex(r => r.id == drawn.rowId) < 0)
        {
            LuckyWheelManager.Adopt(drawn.setIndex, drawn.level, drawn.leftToday);
            formIndex = Math.Max(0, drawn.setIndex - 1);
            rewardArray = LuckyWheelManager.Rewards(drawn.setIndex);
            FillSegments();
        }
        else LuckyWheelManager.Adopt(drawn.setIndex, drawn.level, drawn.leftToday);
        var index = rewardArray.FindIndex(r => r.id == drawn.rowId);
        // Without a matching row there is no segment to stop on, so nothing turns or pays and the
        // lock is released.
        if (index < 0)
        {
            Log.Warning("幸运转盘没有服务器抽中的奖励行：" + drawn.rowId.ToString(CultureInfo.InvariantCulture));
            _spinning = false;
            UpdateInfo();
            return;
        }
        _spinning = true;
        PlaySpinSound();
        resultIndex = index;
        var waiting = pkUIWaittingPanel.Instance;
        waiting.Show(false);
        // From where it stands, at least ten full turns onto the drawn segment.
        Wheel.KillTweens();
        // The remainder keeps its sign: a wheel resting on segment 2 stands at -3720 and becomes
        // -120, which looks the same. Without this step a following draw of segment 1, with its
        // target of -3660, would turn just 60 degrees instead of 3540.
        Wheel.LocalRotation %= 360f;
        // Segment k sits at 60k degrees, so turning by -60k brings it under the pointer; the 3600
        // adds whole turns only. For index 2 the target is -3720, which rests like -120.
        Wheel.RotateTo(-(3600f + 60f * index), WheelRunningTime, Ease.InOutCubic).SetUnscaledTime().OnComplete(() =>
        {
            // Comes before the IsDestroyed test so that the waiting panel is handed back even if
            // this panel has been removed during the turn.
            waiting.RetrunSelf();
            _spinning = false;
            if (IsDestroyed) return;
            if (drawn.rewardCount > 0)
                SaveManager.Instance?.SetPlayerDiamond(drawn.rewardCount, drawn.coinSum, ECoinGetType.Get, 0, true, true);
            // Runs after the server's star reward has gone into the save, so the balances that
            // Land repaints already include it.
            Land(index, drawn.level);
        });
        // Repaints at once, so the spins left drop as the wheel starts to turn, not when it stops.
        UpdateInfo();
    }

    private void Land(int index, float level)
    {
        if (index >= rewardArray.Count) return;
        // Pays with the level the server sent for this draw, not the manager's current one.
        // LastPaid then decides below which icons fly, and a type without a case flies none.
        LastPaid = LuckyWheelPrize.Pay(rewardArray[index], level, index);
        pkUITipsManager.CreatTips(mTexts[index].Text);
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

    private void PlaySpinSound()
    {
        var audio = AudioManager.Instance;
        audio?.PlaySound(SoundClips.SpinTurn, true, go =>
        {
            // The turning sound rises while the wheel speeds up and falls back as it slows.
            if (go.GetComponent<LSoundClip>()?.mAudio is { } source)
                Tween.To(Host, () => source.Pitch, v => source.Pitch = v, 1.5f, 1f, Ease.InQuart).SetTarget(go)
                    .Then(Tween.To(Host, () => source.Pitch, v => source.Pitch = v, 1f, 1f, Ease.OutQuint).SetDelay(1f).SetTarget(go));
            // Ends the turning sound: the pitch tweens are tied to the clip's object and are
            // killed before it returns to the pool, so they cannot go on changing a clip that has
            // been reused. The finish sound follows.
            Host.Scheduler.After(WheelRunningTime, () =>
            {
                go.KillTweens();
                PoolManager.Instance.RetrunPrefab(go);
                audio.PlaySound(SoundClips.SpinFinish, false, null);
            });
        });
    }

    protected override void OnRemoved()
    {
        // The repeating timer belongs to the scheduler, not the panel, so it has to be cancelled
        // here or Tick would go on writing to removed widgets.
        _countdown?.Cancel();
        _countdown = null;
        pkUITipsManager.CreatShowSpeedUpEffect();
        base.OnRemoved();
    }
}
