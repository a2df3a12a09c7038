/*
 * Shows the work shifts: a top area for the going job and a scrolling list of jobs to start. The
 * panel keeps no job state of its own; it reads the manager's goData and redraws through Refresh,
 * which is also the callback given to each manager request. Init draws the saved state first and
 * then asks the server, so the panel is filled before a reply comes. While a job runs, a
 * one-second timer calls Tick, which counts down and tells the manager when time is up.
 * MakeMoneyItem draws one row and passes its tap back with the job id.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Activities.Common.Panels;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.MakeMoney.Panels;

/// <summary>Work shifts: the job at work with its clock and pay at the top, the jobs to choose from below.</summary>
public sealed class pkUIMakeMoneyPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string CollectButtonName = "BtnWorkCollect";
    public const float ItemHeight = 120f;

    public static string TemplateName => "pkUIMakeMoneyPanel";

    public UIText mTitle = null!, mCountdown = null!, mStateText = null!, mRewardText = null!;
    public UIImage mWorking = null!, mIdle = null!, mRewardIcon = null!;
    public GameObject mRewardGroup = null!;
    public UIButton mCollect = null!;
    public UIScrollList mList = null!;
    public GameObject mParent = null!;
    /// <summary>
    /// Rows by job id, filled by BuildItems and walked by Refresh.
    /// </summary>
    public readonly Dictionary<int, MakeMoneyItem> Items = new();
    public float mProportion = 1f;
    private TimerHandle? _countdown;
    /// <summary>
    /// Time left as counted by Tick. It is set from the saved end time at each redraw and then
    /// lowered by one second a tick, without reading the clock again.
    /// </summary>
    private TimeSpan _remaining;
    private GameEventHandler? _onReconnect;

    public const float WorkingGearSize = 120f;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "WORK_TITLE", Theme.PanelSize);
        var panel = root.AddComponent<pkUIMakeMoneyPanel>();
        panel.mTitle = parts.Title;
        var width = Theme.PanelSize.X - 64;
        var area = UiKit.Box(parts.Body, "JobArea", Theme.NightBottom, 22f, Theme.GoldRim, 3f);
        ActivityUi.At(area, 0, 0, width, 200);
        area.RaycastTarget = false;
        var a = area.GameObject;
        panel.mIdle = ActivityUi.At(UiKit.Icon(a, SpriteNames.IconWork, new Vector2(140, 140), "IdleImage"), 20, 30, 140, 140);
        // The gear turns about its own centre, and even across its corners it stays inside the job area.
        panel.mWorking = UiKit.Icon(a, SpriteNames.MakeMoney.WorkingGear, new Vector2(WorkingGearSize, WorkingGearSize), "WorkingImage");
        // Half the diagonal of a 120 square is about 85, so with its centre at 90, 100 the turning
        // gear keeps about 5 from the left edge and 15 from the top and bottom of the 200 high
        // area.
        panel.mWorking.Rect.SetAnchored(Anchor.TopLeft, new Vector2(WorkingGearSize, WorkingGearSize), new Vector2(90, 100), Anchor.Center);
        panel.mStateText = UiKit.Outline(ActivityUi.Label(a, "StateText", "PRAY_BUTTON", 180, 18, 340, 40, Theme.FontBody, Theme.TextLight));
        panel.mCountdown = UiKit.Outline(ActivityUi.Label(a, "Countdown", "00:00:00", 180, 60, 340, 56, 48, Theme.NumberGold));
        panel.mRewardGroup = ActivityUi.Node(a, "RewardGroup", 180, 124, 160, 56);
        panel.mRewardIcon = ActivityUi.At(UiKit.Icon(panel.mRewardGroup, SpriteNames.Coin, new Vector2(44, 44), "RewardIcon"), 0, 6, 44, 44);
        panel.mRewardText = UiKit.Outline(ActivityUi.Label(panel.mRewardGroup, "RewardText", "", 50, 6, 120, 44, Theme.FontSmall, Theme.NumberGold));
        panel.mCollect = ActivityUi.Button(a, CollectButtonName, "TASK_BUTTON_GET", UiButtonStyle.Green, width - 200, 116, 180, 70, panel.GetReward);
        panel.mList = ActivityUi.ListBelow(parts.Body, "Jobs", 214, width, 10f, "mParent");
        panel.mParent = panel.mList.Content.GameObject;
        return root;
    }

    private MakeMoneyDataManager? Manager => ActivityServices.Get<MakeMoneyDataManager>(Host);

    public override void Init()
    {
        mProportion = MakeMoneyDataManager.Proportion(Host);
        mTitle.Text = StrUtil.GetText("WORK_TITLE");
        // The rows must exist before Refresh, which only fills rows already in Items.
        BuildItems();
        Refresh();
        OpenPanel(PanelOpenType.SimpleScale);
        Manager?.GetTaskState(Refresh);
        // The delegate is kept in a field because OnRemoved has to pass the same instance to
        // unregister it.
        _onReconnect ??= (_, _) => Manager?.GetTaskState(Refresh);
        EventListenerManager.Register(EGameEvet.ResetConnect, _onReconnect);
    }

    private void BuildItems()
    {
        // Rows already built are skipped, so a second Init adds no duplicates.
        foreach (var row in MakeMoneyRewardC.mMakeMoneyRewards.Values)
            if (!Items.ContainsKey(row.id)) Items[row.id] = MakeMoneyItem.Build(mList, row.id, Theme.PanelSize.X - 64, ClickButton);
    }

    public void Refresh()
    {
        // Server replies can call this after the panel is gone, when its widgets must not be
        // touched.
        if (IsDestroyed) return;
        var manager = Manager;
        if (manager == null) return;
        var going = manager.goData;
        Host.Logger<pkUIMakeMoneyPanel>().Debug($"打工状态 isUser={going.isUser} isNotHad={going.isNotHad}");
        foreach (var (id, item) in Items)
        {
            if (!MakeMoneyRewardC.mMakeMoneyRewards.TryGetValue(id, out var row)) continue;
            // Each row gets the idle look first and the going job's row is then drawn over it.
            // This is what returns a row to normal once its job has been collected.
            item.SetData(row, mProportion);
            if (manager.IsBusy && going.id == id) item.SetGoingData(going, row, mProportion);
        }
        ShowJobArea(manager.IsBusy);
    }

    private void ShowJobArea(bool flag)
    {
        // The old timer goes first; otherwise each redraw would add another one and the clock
        // would lose several seconds a second.
        _countdown?.Cancel();
        _countdown = null;
        mRewardGroup.SetActive(flag);
        mWorking.GameObject.SetActive(flag);
        mIdle.GameObject.SetActive(!flag);
        var going = Manager!.goData;
        if (!flag)
        {
            mStateText.Text = StrUtil.GetText("PRAY_BUTTON");
            mCountdown.Text = "00:00:00";
            UiKit.SetStyle(mCollect, UiButtonStyle.Disabled);
            return;
        }
        var coins = going.rewardType == 2;
        mRewardIcon.SpriteName = coins ? SpriteNames.Coin : SpriteNames.Gold;
        mRewardText.Text = MakeMoneyItem.PayText(going.rewardType, going.rewardNumber, going.FortuneProfit, mProportion);
        mStateText.Text = StrUtil.GetText(MakeMoneyDataManager.BusyKey);
        _remaining = going.endTime - Host.Device.Now;
        UiKit.SetStyle(mCollect, going.isUser ? UiButtonStyle.Disabled : UiButtonStyle.Green);
        // The button stays tappable even in its disabled look, so a tap on a running job reaches
        // Collect, which answers with the busy tip.
        mCollect.Interactable = true;
        Tick();
        // Tick has just run and may have ended the job through TimeOver, so isUser is tested only
        // now and a finished job starts no timer.
        if (going.isUser) _countdown = Host.Scheduler.Every(1f, Tick, 1f, realTime: true);
    }

    private void Tick()
    {
        var r = _remaining < TimeSpan.Zero ? TimeSpan.Zero : _remaining;
        // Whole hours come from TotalHours, so 25 hours and 3 minutes show as 25:03:00; Hours
        // alone would drop the full day.
        mCountdown.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)r.TotalHours, r.Minutes, r.Seconds);
        // Less than a second left counts as over: the timer stops, the manager marks the job
        // finished and the collect button turns green.
        if (r.TotalSeconds < 1)
        {
            _countdown?.Cancel();
            _countdown = null;
            Manager?.TimeOver();
            mStateText.Text = StrUtil.GetText(MakeMoneyDataManager.BusyKey);
            mCountdown.Text = "00:00:00";
            UiKit.SetStyle(mCollect, UiButtonStyle.Green);
            return;
        }
        _remaining -= TimeSpan.FromSeconds(1);
    }

    protected override void Update()
    {
        // The gear stays visible while pay waits to be collected but turns only while isUser is
        // set. Unscaled frame time keeps its speed independent of frame rate and game speed.
        if (mWorking.GameObject.ActiveSelf && Manager?.goData.isUser == true)
            mWorking.GameObject.LocalRotation += Host.Time.UnscaledDeltaTime * 60f;
    }

    public void ClickButton(int id)
    {
        NetUi.Click(Host);
        // Refresh runs once the start is settled, which for a server job is after its reply. A tap
        // while another job is busy only brings a tip and no redraw.
        Manager?.StartJob(id, Refresh);
    }

    public void GetReward()
    {
        Manager?.Collect(Refresh);
    }

    public void BtnClickClose() => ClosePanel();

    protected override void OnRemoved()
    {
        // A timer or event handler left behind would go on calling into a removed panel.
        _countdown?.Cancel();
        _countdown = null;
        if (_onReconnect != null) EventListenerManager.Remove(EGameEvet.ResetConnect, _onReconnect);
    }

    public static void Open(Host host) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, static (go, _) => go.GetComponent<pkUIMakeMoneyPanel>()?.Init(), []);
}

/// <summary>One job: its picture, name, pay and length, and the start button.</summary>
public sealed class MakeMoneyItem : Component
{
    public UIImage mIcon = null!;
    public UIText mName = null!, mCaption = null!, mPay = null!, mTime = null!;
    public UIButton mButton = null!;
    public int Id;

    internal static MakeMoneyItem Build(UIScrollList list, int id, float width, Action<int> click)
    {
        var row = UiKit.ListRow(list, pkUIMakeMoneyPanel.ItemHeight, "Job" + id.ToString(CultureInfo.InvariantCulture));
        var item = row.AddComponent<MakeMoneyItem>();
        item.Id = id;
        item.mIcon = ActivityUi.At(UiKit.Icon(row, SpriteNames.MakeMoney.Job(id), new Vector2(96, 96), "Icon"), 14, 12, 96, 96);
        item.mName = ActivityUi.Label(row, "Name", "", 124, 10, width - 340, 38, Theme.FontSmall, Theme.TextDark);
        item.mCaption = ActivityUi.Label(row, "Caption", "PRAY_CANGET", 124, 50, 70, 30, Theme.FontTiny, Theme.PanelBorderDark);
        item.mPay = UiKit.Outline(ActivityUi.Label(row, "Pay", "", 194, 46, width - 410, 36, Theme.FontSmall, Theme.NumberGold), Theme.PrimaryOutline);
        item.mTime = ActivityUi.Label(row, "Time", "", 124, 82, width - 340, 30, Theme.FontTiny, Theme.PanelBorderDark);
        item.mButton = ActivityUi.Button(row, "BtnWork" + id.ToString(CultureInfo.InvariantCulture), "PRAY_BUTTON", UiButtonStyle.Primary,
            width - 200, 24, 180, 72, () => click(item.Id));
        return item;
    }

    /// <summary>
    /// Type 2 reads number as minutes of income and shows coins; other types show number scaled by
    /// proportion. Math.Round takes halves to the even neighbour: at 1.5, a number of 5 gives 7.5
    /// and shows 8, while 3 gives 4.5 and shows 4.
    /// </summary>
    public static string PayText(int rewardType, int number, System.Numerics.BigInteger profit, float proportion) => rewardType == 2
        ? MechaTool.GetCurrencyStringBigInteger(MakeMoneyDataManager.CoinPay(number, profit))
        : ((long)Math.Round(proportion * number)).ToString(CultureInfo.InvariantCulture);

    private static string Unit(int rewardType) => StrUtil.GetText(rewardType == 2 ? "UI_LUCKYGAS" : "UI_COINS");

    /// <summary>The idle look.</summary>
    public void SetData(MakeMoneyRewardData row, float proportion)
    {
        // A table row without a picture name falls back to the picture chosen by job id.
        mIcon.SpriteName = row.icon.Length > 0 ? row.icon : SpriteNames.MakeMoney.Job(row.id);
        mName.Text = StrUtil.GetText(row.title);
        mCaption.Text = StrUtil.GetText("PRAY_CANGET");
        // An idle job is priced at the board's present income, so its coin pay changes with the
        // board from one redraw to the next.
        mPay.Text = PayText(row.rewardType, row.ptNum, PosManager.GetFortuneProfit(Host), proportion) + Unit(row.rewardType);
        mTime.Text = row.workTime.ToString(CultureInfo.InvariantCulture) + StrUtil.GetText("PRAY_TIME_UNIT");
        UiKit.SetStyle(mButton, UiButtonStyle.Primary);
        ActivityUi.SetLabel(mButton, "PRAY_BUTTON");
    }

    /// <summary>The busy look of the job at work.</summary>
    public void SetGoingData(Save.MakeMoneyGoingData data, MakeMoneyRewardData row, float proportion)
    {
        mCaption.Text = StrUtil.GetText("PRAY_CANGET");
        // The pay comes from the saved record, with the income fixed at the start, so it matches
        // what Collect will pay for a local job.
        mPay.Text = PayText(row.rewardType, data.rewardNumber, data.FortuneProfit, proportion) + Unit(row.rewardType);
        UiKit.SetStyle(mButton, UiButtonStyle.Disabled);
        ActivityUi.SetLabel(mButton, MakeMoneyDataManager.BusyKey);
    }
}
