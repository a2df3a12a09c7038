/*
 * Builds and runs the turn-table panel, stacking the prize board, tasks, chip exchange and rules
 * in one scrolling list. BuildTemplate creates the parts; Init fills them from the data at hand
 * and asks the server for fresh data, whose arrival redraws the chances and tasks. A spin starts
 * from a server reply that names the prize cell; Update plays the timed highlight steps and
 * EndSpin passes the prize to TurnTablePrize. The play reply is read from the manager's
 * mSaveTurnTableData, both to start and to end a spin. Init subscribes to outside objects, so
 * OnRemoved has to run the matching Cleanup calls.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Tweening;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Activities.Common.Panels;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.TurnTable.Panels;

/// <summary>
/// The turn table: the good-news strip, the ring of prizes around the spin button, the tasks that pay spins
/// and chips, the chip exchange and the rules, in one scrolling card.
/// </summary>
public sealed class pkUITurnTablePanel : pkUISimpleTweenAction, IUiTemplate
{
    // The close button hanging over the top-right corner stays on the screen.
    public static readonly Vector2 CardSize = new(660, 1140);
    /// <summary>
    /// Heights of the list rows. The task and exchange rows grow with their tables: TitleHeight,
    /// plus one row height per entry, plus 10.
    /// </summary>
    public const float BoardHeight = 610f, TaskRowHeight = 104f, ExchangeRowHeight = 120f, TitleHeight = 56f, RulesHeight = 250f;

    public static string TemplateName => TurnTableManager.PanelName;

    public pkUITurnTable mPkUITurnTable = null!;
    public pkUITurnTableTask mPkUITurnTableTask = null!;
    public pkUITurnTableReceiveReward mPkUITurnTableReceiveReward = null!;
    public pkUITurnTableInfo mPkUITurnTableInfo = null!;
    public UIScrollList mGa = null!;

    /// <summary>
    /// Fills the plugin slot through which a common tips panel gets its texts, so the caller
    /// needn't know the panel's type. The argument order is title, info, button, action, and an
    /// object without the tips component is ignored.
    /// </summary>
    public static void OnRegistered(Host host) =>
        host.Get<PanelPlugins>().InitCommonTipsPanel = static (go, title, info, button, action) => go.GetComponent<pkUITurnTableTipsPanel>()?.Init(title, info, button, action);

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "LUCKYSPIN_TITLE", CardSize);
        var body = parts.Body.GetComponent<UIRect>()!;
        var list = UiKit.List(parts.Body, body.Size, 14f, "mGa");
        list.GameObject.GetComponent<UIRect>()!.Stretch();
        // 660 - 64 = 596, the width that the parts below lay themselves out in.
        var width = CardSize.X - 64;
        var panel = root.AddComponent<pkUITurnTablePanel>();
        panel.mGa = list;
        // The order of these four builds is the order of the rows down the card.
        panel.mPkUITurnTable = pkUITurnTable.Build(UiKit.ListRow(list, BoardHeight, "Board"), width);
        panel.mPkUITurnTableTask = pkUITurnTableTask.Build(list, width);
        panel.mPkUITurnTableReceiveReward = pkUITurnTableReceiveReward.Build(list, width);
        panel.mPkUITurnTableInfo = pkUITurnTableInfo.Build(UiKit.ListRow(list, RulesHeight, "Rules"), width);
        return root;
    }

    /// <summary>Opens with the ring drawn; chances, tasks and chips fill in when the server's reply is there.</summary>
    public override void Init()
    {
        OpenPanel(PanelOpenType.SimpleScale);
        mPkUITurnTable.Init(BtnClickClose);
        // The second argument lets the task part lay the list out again once its cells are shown
        // or hidden. The close callback given here and to the board is what sends the player back
        // to the game.
        mPkUITurnTableTask.Init(this, () => mGa.RefreshLayout(), BtnClickClose);
        mPkUITurnTableReceiveReward.Init(this);
        mPkUITurnTableInfo.InitText();
        mGa.ScrollOffset = 0f;
        // Asked for last, because the callback redraws parts that must already be initialised.
        // Without a manager the panel simply keeps what Init has drawn.
        ActivityServices.Get<TurnTableManager>(Host)?.turntable_openpanel(() =>
        {
            // The reply may come after the panel was closed. A pooled panel is then inactive but
            // not destroyed, so both states are checked.
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
            mPkUITurnTable.ReflashChance();
            mPkUITurnTableTask.RedrawAll();
        });
    }

    public void BtnClickClose() => ClosePanel();

    /// <summary>The spin holds the panel until its prize panel is up.</summary>
    public override bool ClosesOnBack => !mPkUITurnTable.IsSpinning;

    /// <summary>
    /// Undoes the subscriptions, timers and touch blocker of the three parts that hold them; the
    /// rules part has none. A part that gains a subscription in Init needs its release here.
    /// </summary>
    protected override void OnRemoved()
    {
        mPkUITurnTable.Cleanup();
        mPkUITurnTableTask.Cleanup();
        mPkUITurnTableReceiveReward.Cleanup();
    }
}

/// <summary>The ring of prize cells, the spin button and the chance count.</summary>
public sealed class pkUITurnTable : Component
{
    public const string SpinButtonName = "BtnSpin";
    public const int RingCells = 8;
    private const float Cell = 150f, Gap = 10f;

    /// <summary>
    /// Held in ring order: the cell with id n is at index n - 1.
    /// </summary>
    public readonly List<pkUITurnTableCell> mCells = new();
    public UIText mShowTopText = null!, mShowChanceText = null!;
    public UIButton mSpinButton = null!;
    public pkUITurnTableTopInfoTiao mNews = null!;
    /// <summary>
    /// The table row of the cell being spun to; null until the first spin after Init, or when the
    /// table has no row for the index.
    /// </summary>
    public ICommonReward? targetReward;
    private Action? _goToFight;
    public int RandIntID;

    private TurnTableSpin? _spin;
    private float _elapsed;
    /// <summary>
    /// Index of the first step in the spin's schedule that hasn't been applied yet.
    /// </summary>
    private int _nextStep;
    private pkUIWaittingPanel? _block;

    public bool IsSpinning => _spin != null;
    public TurnTableSpin? CurrentSpin => _spin;

    internal static pkUITurnTable Build(GameObject row, float width)
    {
        var board = row.AddComponent<pkUITurnTable>();
        board.mNews = pkUITurnTableTopInfoTiao.Build(row, width);
        // 3 * 150 + 2 * 10 = 470. The ring starts at y 64 and ends at 534, and the chance text
        // takes 550 to 594, which fits the board row's 610.
        var ringSize = 3 * Cell + 2 * Gap;
        var ring = ActivityUi.Node(row, "Ring", (width - ringSize) / 2f, 64, ringSize, ringSize);
        var bg = UiKit.Box(ring, "RingBg", Theme.RibbonRed, 26f, Theme.RibbonDark, 5f);
        bg.Rect.Stretch(-10);
        bg.RaycastTarget = false;
        // Clockwise from the top-left corner.
        (int col, int row)[] places = [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1)];
        for (var i = 0; i < places.Length; i++)
        {
            var (c, r) = places[i];
            // Ids count from 1 to match the reward index. The fourth place, (2, 1), becomes id 4
            // at x 320, y 160. The middle place (1, 1) is missing from the list because the spin
            // button fills it.
            board.mCells.Add(pkUITurnTableCell.Build(ring, i + 1, c * (Cell + Gap), r * (Cell + Gap), Cell));
        }
        board.mSpinButton = ActivityUi.Button(ring, SpinButtonName, "LUCKYSPIN_SPIN_BUTTON", UiButtonStyle.Primary, Cell + Gap, Cell + Gap, Cell, Cell,
            board.BtnClickPlay);
        board.mShowTopText = board.mSpinButton.GameObject.Find("Label")!.GetComponent<UIText>()!;
        board.mShowTopText.FontSize = 40;
        board.mShowChanceText = UiKit.Outline(ActivityUi.Label(row, "ChanceText", "", 0, 64 + ringSize + 16, width, 44, Theme.FontBody,
            Theme.NumberGold, TextAlign.Center), Theme.PrimaryOutline);
        return board;
    }

    private TurnTableManager? Manager => ActivityServices.Get<TurnTableManager>(Host);

    public void Init(Action goToFight)
    {
        _goToFight = goToFight;
        targetReward = null;
        // The reward table is asked with the same index, counted from 1, that the server's reply
        // uses, so cell k + 1 shows the prize that index k + 1 will pay.
        for (var k = 0; k < mCells.Count; k++) mCells[k].Init(k + 1, LuckySpinC.GetICommonRewardDataByIndex(k + 1));
        mShowTopText.Text = StrUtil.GetText("LUCKYSPIN_SPIN_BUTTON");
        ReflashChance();
        if (Manager is { } m)
        {
            // Removed before it is added, so that repeated Inits of a reused panel leave one
            // subscription and one redraw per event.
            m.ChanceAdded -= OnChanceAdded;
            m.ChanceAdded += OnChanceAdded;
        }
    }

    private void OnChanceAdded(TurnTableManager.ChancesAdded _) => ReflashChance();

    public void ReflashChance() =>
        mShowChanceText.Text = ActivityUi.Format("LUCKYSPIN_SPIN_BUTTON_TIMES", Manager?.mSaveTurnTableData.TurnTableChance ?? 0);

    /// <summary>Spends one chance on the server, which picks the prize; the highlight then laps onto it.</summary>
    public void BtnClickPlay()
    {
        // A press during a running spin is ignored, otherwise it would spend a chance and replace
        // the target halfway.
        if (_spin != null) return;
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        var manager = Manager;
        manager?.turntable_play(() =>
        {
            // With the panel closed or destroyed in the meantime, no spin is started and no prize
            // is taken here.
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
            var reply = manager.mSaveTurnTableData.turnTablePlay_EsData;
            // Matches a missing reply as well as one whose state is false. Both lead to the tips
            // panel, whose button runs _goToFight, and the chance count is drawn again from the
            // manager's data.
            if (reply is not { state: true })
            {
                Host.Logger<pkUITurnTable>().Info("服务器说不可玩");
                CommonTipsManager.OpenPanel(Host, "LUCKYSPIN_NOT_ENOUGH_TIMES_TITLE", "LUCKYSPIN_NOT_ENOUGH_TIMES_INFO", "LUCKYSPIN_NOT_ENOUGH_TIMES_BUTTON",
                    _goToFight);
                ReflashChance();
                return;
            }
            StartSpin(reply.rewardIndex);
        });
    }

    /// <summary>Runs the laps onto a prize cell (the touch blocker stays up until the prize panel opens).</summary>
    public void StartSpin(int rewardIndex)
    {
        // rewardIndex counts from 1 and picks both the table row and the cell to stop on. The
        // highlight is decoration: the prize is settled before the first step plays.
        RandIntID = rewardIndex;
        targetReward = LuckySpinC.GetICommonRewardDataByIndex(rewardIndex);
        ReflashChance();
        // Clears the highlight that the last spin left on its prize cell.
        foreach (var cell in mCells) cell.SetSelect(false);
        // The whole schedule of on and off steps is made up front; Update just plays it back.
        // Being non-null, this field also marks the spin as running, for IsSpinning, for
        // ClosesOnBack and for further presses.
        _spin = new TurnTableSpin(mCells.Count, rewardIndex, DisplaySettings.Of(Host).ReducedMotion);
        _elapsed = 0f;
        _nextStep = 0;
        if (UIManager.Of(Host) != null)
        {
            _block = pkUIWaittingPanel.For(Host);
            _block.Show(false);
        }
    }

    /// <summary>
    /// Plays the schedule on unscaled time, so a changed game speed doesn't alter the spin.
    /// </summary>
    protected override void Update()
    {
        if (_spin == null) return;
        _elapsed += Host.Time.UnscaledDeltaTime;
        var steps = _spin.Steps;
        // Applies all steps that are due, not one a frame: after a long frame from 0.1 to 0.4 s
        // the steps timed in between still run in order, so no cell is left lit because its off
        // step was missed. This relies on the steps being sorted by time.
        while (_nextStep < steps.Count && steps[_nextStep].Time <= _elapsed)
        {
            var s = steps[_nextStep++];
            // Step cells count from 1, so cell 4 is mCells[3]; a number outside the ring is
            // skipped.
            if (s.Cell >= 1 && s.Cell <= mCells.Count) mCells[s.Cell - 1].SetSelect(s.On);
        }
        // Both conditions matter: the duration may run on past the last step, and no step may be
        // left over when the prize opens.
        if (_elapsed >= _spin.Duration && _nextStep >= steps.Count) EndSpin();
    }

    private void EndSpin()
    {
        // The running state and the blocker go first, so the early return below can't leave the
        // panel locked.
        _spin = null;
        ReleaseBlock();
        // The table row gives the kind of prize and the server's reply gives the amounts; without
        // either, no prize panel opens.
        var prize = targetReward;
        var reply = Manager?.mSaveTurnTableData.turnTablePlay_EsData;
        if (prize == null || reply == null) return;
        TurnTablePrize.Take(Host, prize, reply);
    }

    private void ReleaseBlock()
    {
        // The blocker may already have been destroyed along with other UI, so it is returned only
        // while it lives. Clearing the field makes a second call harmless, as when Cleanup follows
        // EndSpin.
        if (_block is { IsDestroyed: false }) _block.RetrunSelf();
        _block = null;
    }

    internal void Cleanup()
    {
        if (Manager is { } m) m.ChanceAdded -= OnChanceAdded;
        // Closed mid-spin (the window went away): the prize waits on the server's record, nothing is lost.
        _spin = null;
        ReleaseBlock();
    }
}

/// <summary>One prize cell of the ring with its highlight frame.</summary>
public sealed class pkUITurnTableCell : Component
{
    public UIImage mShowImage = null!, mSelect = null!;
    public UIText mShowText = null!;
    public int mID;
    public ICommonReward? mCommonReward;

    internal static pkUITurnTableCell Build(GameObject ring, int id, float x, float y, float size)
    {
        var face = UiKit.Box(ring, "Cell" + id.ToString(CultureInfo.InvariantCulture), Theme.PanelCream, 20f, Theme.PanelBorder, 4f);
        ActivityUi.At(face, x, y, size, size);
        face.RaycastTarget = false;
        var cell = face.GameObject.AddComponent<pkUITurnTableCell>();
        cell.mSelect = UiKit.Box(face.GameObject, "mSelect", Theme.StarYellow.WithAlpha(0.55f), 20f, Theme.StarOutline, 7f);
        cell.mSelect.Rect.Stretch(-6);
        cell.mSelect.RaycastTarget = false;
        cell.mShowImage = UiKit.Icon(face.GameObject, SpriteNames.Gold, new Vector2(size * 0.56f), "mShowImage");
        cell.mShowImage.Rect.SetAnchored(Anchor.Top, new Vector2(size * 0.56f), new Vector2(0, 10));
        cell.mShowText = ActivityUi.Label(face.GameObject, "mShowText", "", 4, size - 50, size - 8, 44, Theme.FontTiny, Theme.TextDark, TextAlign.Center);
        cell.mShowText.MinFontSize = Theme.FontTiny;
        return cell;
    }

    /// <summary>
    /// A null reward leaves the icon and text as they were and still clears the highlight.
    /// </summary>
    public void Init(int id, ICommonReward? reward)
    {
        mID = id;
        mCommonReward = reward;
        if (reward != null)
        {
            mShowImage.SpriteName = reward.rwdIcon;
            mShowText.Text = ActivityUi.Format(reward.des, Amount(reward.amount));
        }
        SetSelect(false);
    }

    /// <summary>
    /// At most two decimals, without trailing zeros and with a dot in every culture: 3 gives "3"
    /// and 2.50 gives "2.5". The chip counters use it too.
    /// </summary>
    public static string Amount(float amount) => amount.ToString("0.##", CultureInfo.InvariantCulture);

    public void SetSelect(bool on) => mSelect.GameObject.SetActive(on);

    public bool IsSelected => mSelect.GameObject.ActiveSelf;
}

/// <summary>The rules: the account's 30 days.</summary>
public sealed class pkUITurnTableInfo : Component
{
    public UIText mTitle = null!, mBody = null!;

    internal static pkUITurnTableInfo Build(GameObject row, float width)
    {
        var info = row.AddComponent<pkUITurnTableInfo>();
        info.mTitle = ActivityUi.Label(row, "Title", "LUCKYSPIN_RULE_TITLE", 0, 10, width, 40, Theme.FontBody, Theme.RibbonDark, TextAlign.Center);
        info.mBody = UiKit.Text(row, "", Theme.FontTiny, Theme.TextDark, "Body");
        info.mBody.Rect.Stretch(24, 56, 24, 10);
        info.mBody.Align = TextAlign.Left;
        info.mBody.VerticalAlign = VerticalAlign.Top;
        return info;
    }

    public void InitText()
    {
        mTitle.Text = StrUtil.GetText("LUCKYSPIN_RULE_TITLE");
        var login = SaveManager.Of(Host)?.mPlayerData.loginData;
        try
        {
            // A missing login is turned into a FormatException so that it takes the same way out
            // as a bad timestamp or a bad format text: the catch below shows the rule text without
            // filling in dates. The date is taken in the device's time zone and its time of day
            // dropped.
            var created = TimeTool.Unix2DateTime(login?.create_time ?? throw new FormatException("no login"), Host.Device.TimeZone).Date;
            mBody.Text = string.Format(CultureInfo.InvariantCulture, StrUtil.GetText("LUCKYSPIN_RULE_INFO"),
                created.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), created.AddDays(TurnTableManager.OpenDays).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            mBody.Text = StrUtil.GetText("LUCKYSPIN_RULE_INFO");
        }
    }
}

/// <summary>The running good-news strip with made-up player ids.</summary>
public sealed class pkUITurnTableTopInfoTiao : Component
{
    public const string IdChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public UIText mShowInfo = null!;
    public float ScreenX;

    private TimerHandle? _timer;
    private Random _random = Random.Shared;

    internal static pkUITurnTableTopInfoTiao Build(GameObject row, float width)
    {
        var pill = UiKit.Box(row, "GoodNews", Color.Black.WithAlpha(0.55f), 20f, Theme.GoldRim, 2f);
        ActivityUi.At(pill, 8, 10, width - 16, 42);
        pill.RaycastTarget = false;
        pill.GameObject.AddComponent<UIMask>();
        var strip = pill.GameObject.AddComponent<pkUITurnTableTopInfoTiao>();
        strip.mShowInfo = ActivityUi.Label(pill.GameObject, "mShowInfo", "", 0, 3, 900, 36, Theme.FontSmall, Theme.GoldShine);
        // Its x counts from the strip's middle: half the strip's width is its right edge, where the news comes in.
        strip.mShowInfo.Rect.SetAnchored(Anchor.Center, new Vector2(900, 36), Vector2.Zero, Anchor.Left);
        // 596 - 16 = 580, the same width as the pill; Step halves it to find the two edges.
        strip.ScreenX = width - 16;
        return strip;
    }

    /// <summary>Uses a given random source (tests).</summary>
    public void UseRandom(Random random) => _random = random;

    // Enabled first while the template is built, before its text exists: the first run starts in Start,
    // later showings of the pooled panel in OnEnable.
    private bool _ready;

    protected override void Start()
    {
        // Set before the first Begin, so that later enables restart the strip by themselves.
        _ready = true;
        Begin();
    }

    protected override void OnEnable()
    {
        if (_ready) Begin();
    }

    private void Begin()
    {
        // Start and OnEnable can both lead here; cancelling first keeps a single timer running.
        _timer?.Cancel();
        Step();
        // The period is the travel time plus a pause. With a pause of 5 and a travel time of 10, a
        // text glides for 10 seconds and the next one comes in after 15. The minimum of 1 keeps a
        // zero or negative setting from firing without a gap.
        var every = Math.Max(1, ConstConfigInfoC.mData.GOODNEWS_TIMES + ConstConfigInfoC.mData.GOODNEWS_INFO_PLAY_SPEED);
        _timer = Host.Scheduler.Every(every, Step, every, realTime: true);
    }

    protected override void OnDisable()
    {
        _timer?.Cancel();
        _timer = null;
        // The text can still be null here, since the strip is enabled while the template is being
        // built.
        mShowInfo?.GameObject.KillTweens();
    }

    /// <summary>The news key of a draw a in 1..9: the phone text for the top share of draws.</summary>
    public static string KeyFor(int a, float phoneShare) => a * 0.1f >= 1f - phoneShare - 1e-6f ? "GOOD_NEWS_PHONE" : "GOOD_NEWS_COINS";

    public static string RandomPlayerId(Random random)
    {
        Span<char> id = stackalloc char[8];
        // Next excludes its upper bound, so the index runs from 0 to 61 and covers the 62
        // characters.
        for (var i = 0; i < id.Length; i++) id[i] = IdChars[random.Next(IdChars.Length)];
        return new string(id);
    }

    private void Step()
    {
        // The upper bound is excluded, so a is 1 to 9. With a phone share of 0.3 the limit in
        // KeyFor is 0.7, and 7, 8 and 9 give the phone text; the small tolerance there keeps 7
        // from dropping out through float rounding.
        var a = _random.Next(1, 10);
        mShowInfo.Text = ActivityUi.Format(KeyFor(a, ConstConfigInfoC.mData.GOODNEWS_INFO_PHONE_PROPORTION), RandomPlayerId(_random));
        var go = mShowInfo.GameObject;
        // Ends the previous glide before x is set again, otherwise two tweens would pull at the
        // same position.
        go.KillTweens();
        // Measured after the new text is set, as the travel distance depends on it.
        var width = mShowInfo.PreferredSize.X;
        mShowInfo.Rect.SizeDelta = new Vector2(MathF.Max(width, 10), mShowInfo.Rect.SizeDelta.Y);
        go.LocalPosition2 = new Vector2((int)ScreenX / 2, go.LocalPosition2.Y);
        // The text hangs by its left edge. With ScreenX 580 and a text 400 wide it starts at 290,
        // the right edge, and ends at -290 - 400 = -690, where its last letter has just passed the
        // left edge.
        go.MoveX(-(int)ScreenX / 2 - width, Math.Max(1, ConstConfigInfoC.mData.GOODNEWS_INFO_PLAY_SPEED)).SetUnscaledTime();
    }
}
