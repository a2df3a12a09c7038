/*
 * Shows daily tasks and achievements in one scrolling list shared by two tabs, and claims finished
 * ones through TaskDataManager, which owns the records. Init brings the achievements up to date,
 * subscribes to the manager's Changed event, builds the rows and asks for the server's daily
 * states. Tab presses, Changed and replies all end in Redraw, which hands each record of the
 * chosen list to the TaskItem with the same key. A row's button passes its task id back to
 * OnItemClick, which sends the claim and offers the reward; OnRemoved undoes the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Activities.Common.Panels;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.Tasks.Panels;

/// <summary>Daily tasks and achievements on two tabs; a finished task is claimed on the server. Red dots mark tabs with a claim waiting.</summary>
public sealed class pkUITaskPanel : pkUISimpleTweenAction, IUiTemplate
{
    public const string DailyTabName = "BtnTabDaily";
    public const string AchievementTabName = "BtnTabAchieve";
    public const float ItemHeight = 132f;

    public static string TemplateName => "pkUITaskPanel";

    public UIText mTitle = null!;
    public UIButton mDailyTab = null!, mAchievementTab = null!;
    public GameObject mDailyDot = null!, mAchievementDot = null!;
    public UIScrollList mList = null!;
    public GameObject mItemsParents = null!;
    /// <summary>
    /// Rows by task id. Both tabs reuse the same rows, so row 1 shows daily task 1 or achievement 1
    /// depending on ShowDaily.
    /// </summary>
    public readonly Dictionary<int, TaskItem> Items = new();
    public bool ShowDaily = true;
    /// <summary>
    /// Read from the player's data in Init and kept while the panel is open; it scales the rewards
    /// shown.
    /// </summary>
    public float mProportion = 1f;
    private GameEventHandler? _onReconnect;

    public static GameObject BuildTemplate(Host host)
    {
        var root = UiKit.PopupRoot(host, TemplateName);
        var parts = UiKit.Panel(root, "UI_TASK", Theme.PanelSize);
        var panel = root.AddComponent<pkUITaskPanel>();
        panel.mTitle = parts.Title;
        // Each tab takes half this width less 6, which leaves a gap of 12 between them.
        var width = Theme.PanelSize.X - 64;
        panel.mDailyTab = ActivityUi.Button(parts.Body, DailyTabName, "TASK_TITLE_DAILY", UiButtonStyle.Primary, 0, 0, width / 2 - 6, 76, () => panel.CheckedButton(true));
        panel.mAchievementTab = ActivityUi.Button(parts.Body, AchievementTabName, "TASK_TITLE_ACHIEVE", UiButtonStyle.Secondary, width / 2 + 6, 0, width / 2 - 6, 76,
            () => panel.CheckedButton(false));
        panel.mDailyDot = ActivityUi.RedDot(panel.mDailyTab.GameObject);
        panel.mAchievementDot = ActivityUi.RedDot(panel.mAchievementTab.GameObject);
        panel.mList = ActivityUi.ListBelow(parts.Body, "ListArea", 90, width, 12f, "mItemsParents");
        panel.mItemsParents = panel.mList.Content.GameObject;
        return root;
    }

    private TaskDataManager? Manager => ActivityServices.Get<TaskDataManager>(Host);

    public override void Init()
    {
        // Offline the player gets a tip, but the panel still opens with the progress kept on the
        // device.
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection) pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
        mProportion = SaveManager.Of(Host)?.mPlayerData.Proportion ?? 1f;
        ActivityUi.SetLabel(mDailyTab, "TASK_TITLE_DAILY");
        ActivityUi.SetLabel(mAchievementTab, "TASK_TITLE_ACHIEVE");
        var manager = Manager;
        // Overwrites each achievement's progress with the highest level reached, and saves it. It
        // raises Changed, so on a first Init it runs before the panel subscribes and before any
        // row exists.
        manager?.GMReSet(GameDataCenter.Of(Host)?.CurMaxMechaLevel ?? 1);
        if (manager != null)
        {
            // Removing first keeps a repeated Init from subscribing twice; removing a handler that
            // is not there does nothing.
            manager.Changed -= OnTasksChanged;
            manager.Changed += OnTasksChanged;
        }
        ShowDaily = true;
        // Must come before Redraw, which fills existing rows but creates none.
        BuildItems();
        Redraw();
        OpenPanel(PanelOpenType.SimpleScale);
        // The callback must not be null here: GetTasksState treats null as a login or reconnection
        // and counts a sign-in. Offline, Redraw runs at once.
        manager?.GetTasksState(Redraw);
        // Kept in a field because OnRemoved has to pass the same delegate to Remove; a new lambda
        // would not match the registered one.
        _onReconnect ??= (_, _) => Manager?.GetTasksState(Redraw);
        EventListenerManager.Register(EGameEvet.ResetConnect, _onReconnect);
    }

    private void BuildItems()
    {
        var manager = Manager;
        if (manager == null) return;
        // Enough rows for the longer list: 6 daily tasks and 10 achievements would give 10. Task
        // ids must run from 1 without gaps, since an id above the count gets no row.
        var count = Math.Max(manager.mDailyTaskLists.Count, manager.mAchievementTaskLists.Count);
        for (var key = 1; key <= count; key++)
            if (!Items.ContainsKey(key)) Items[key] = TaskItem.Build(mList, key, Theme.PanelSize.X - 64, this);
    }

    /// <summary>Shows a tab: its records in the items, the rest of the items hidden.</summary>
    public void CheckedButton(bool daily)
    {
        ShowDaily = daily;
        Redraw();
        // The tabs share one list, so the new tab would otherwise open at the old one's scroll
        // position.
        mList.ScrollOffset = 0f;
    }

    public void Redraw()
    {
        // A reply or a reconnection can call this after the panel is gone.
        if (IsDestroyed) return;
        var manager = Manager;
        if (manager == null) return;
        mTitle.Text = StrUtil.GetText(ShowDaily ? "UI_TASK" : "TASK_TITLE_ACHIEVE");
        UiKit.SetStyle(mDailyTab, ShowDaily ? UiButtonStyle.Primary : UiButtonStyle.Secondary);
        UiKit.SetStyle(mAchievementTab, ShowDaily ? UiButtonStyle.Secondary : UiButtonStyle.Primary);
        // Both dots are refreshed whichever tab is open, so a claim waiting on the hidden tab is
        // visible.
        mDailyDot.SetActive(manager.HasClaimable(true));
        mAchievementDot.SetActive(manager.HasClaimable(false));
        var list = ShowDaily ? manager.mDailyTaskLists : manager.mAchievementTaskLists;
        foreach (var (key, item) in Items)
        {
            // A key missing from the chosen list hides its row, which happens when the other list
            // is longer.
            var shown = list.TryGetValue(key, out var task);
            item.GameObject.SetActive(shown);
            if (shown) item.Show(task!, mProportion);
        }
        // Comes last because rows were just shown or hidden.
        mList.RefreshLayout();
    }

    /// <summary>A claim from an item: only a finished task goes to the server.</summary>
    public void OnItemClick(int id)
    {
        var manager = Manager;
        if (manager == null) return;
        var list = ShowDaily ? manager.mDailyTaskLists : manager.mAchievementTaskLists;
        // Ids repeat across the two lists, so the open tab decides which task is meant. Unfinished
        // and already taken tasks stop here without a message.
        if (!list.TryGetValue(id, out var task) || task.state != TaskState.Finishi) return;
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        // The player may switch tabs before the reply comes, so the claim keeps the tab it was
        // made from.
        var daily = ShowDaily;
        var proportion = mProportion;
        // By the time this callback runs, ApplyClaim has marked the task taken and set the balance
        // from the reply. It is not called when the reply names a task missing from the list.
        manager.Claim(daily, task, claim =>
        {
            Redraw();
            if (claim.Task is not { } done) return;
            // A reply without payment still leaves the task marked taken; no reward is offered,
            // and only a daily task shows the tip.
            if (claim.Paid)
            {
                var canDouble = done.canDouble != 0;
                if (daily) Host.Logger<pkUITaskPanel>().Info("每日任务翻倍状态 = " + canDouble);
                // The amount is recomputed from the task's points with the proportion kept at the
                // press, not taken from claim.Gain.
                ActivityRewards.Offer(Host, (RewardType)done.rewardPageId, TaskItemPaid(done.ptNum, proportion), canDouble,
                    daily ? EAdsSourceType.dailyTask : EAdsSourceType.achievement,
                    canDouble ? (daily ? ERVRewardGetType.dailyTask : ERVRewardGetType.achievementTask) : ERVRewardGetType.none);
            }
            else if (daily) pkUITipsManager.CreatTips(Host, "REWARD_ALREADY_GET");
        });
    }

    /// <summary>
    /// What the server pays for a task, daily or achievement: its points times the output proportion, rounded
    /// half away from zero as the server rounds it.
    /// </summary>
    public static long TaskItemPaid(int ptNum, float proportion) =>
        (long)Math.Round((double)ptNum * proportion, MidpointRounding.AwayFromZero);

    public void BtnClickClose() => ClosePanel();

    /// <summary>
    /// The manager and the event registry can outlive the panel, and both would go on calling it if
    /// these handlers stayed.
    /// </summary>
    protected override void OnRemoved()
    {
        if (_onReconnect != null) EventListenerManager.Remove(EGameEvet.ResetConnect, _onReconnect);
        if (Manager is { } m) m.Changed -= OnTasksChanged;
    }

    private void OnTasksChanged(TaskDataManager.TasksChanged _) => Redraw();

    /// <summary>
    /// Opens without a connection check; Init gives the offline tip instead.
    /// </summary>
    public static void Open(Host host) =>
        UIManager.Of(host)?.AddUI(TemplateName, UIMatchType.Height, UiType.Top, static (go, _) => go.GetComponent<pkUITaskPanel>()?.Init(), []);
}

/// <summary>One task row: its name, reward, progress and claim button.</summary>
public sealed class TaskItem : Component
{
    public int Key;
    public UIImage mBg = null!, mBar = null!;
    public UIText mName = null!, mReward = null!, mProgress = null!;
    public UIButton mButton = null!;
    /// <summary>
    /// The id of the task now shown in this row, set by each Show.
    /// </summary>
    private int _taskId;

    internal static TaskItem Build(UIScrollList list, int key, float width, pkUITaskPanel panel)
    {
        var row = UiKit.ListRow(list, pkUITaskPanel.ItemHeight, "TaskItem" + key.ToString(CultureInfo.InvariantCulture));
        var item = row.AddComponent<TaskItem>();
        item.Key = key;
        // Relies on UiKit.ListRow giving the row a UIImage; Show recolours it.
        item.mBg = row.GetComponent<UIImage>()!;
        item.mName = ActivityUi.Label(row, "Name", "", 20, 12, width - 260, 40, Theme.FontSmall, Theme.TextDark);
        var coin = ActivityUi.At(UiKit.Icon(row, SpriteNames.Gold, new Vector2(36, 36), "Coin"), 20, 56, 36, 36);
        coin.RaycastTarget = false;
        item.mReward = UiKit.Outline(ActivityUi.Label(row, "Reward", "", 62, 56, 150, 36, Theme.FontSmall, Theme.NumberGold), Theme.PrimaryOutline);
        item.mBar = ActivityUi.Bar(row, "Progress", 20, 100, width - 260, 18);
        item.mProgress = ActivityUi.Label(row, "ProgressText", "", 214, 56, width - 474, 36, Theme.FontTiny, Theme.PanelBorderDark, TextAlign.Right);
        // The lambda reads _taskId at the press, not at build time, so one button serves whichever
        // task the row shows.
        item.mButton = ActivityUi.Button(row, "BtnTask" + key.ToString(CultureInfo.InvariantCulture), "TASK_BUTTON_GET", UiButtonStyle.Primary,
            width - 214, 30, 190, 76, () => panel.OnItemClick(item._taskId));
        return item;
    }

    public void Show(TaskData task, float proportion)
    {
        _taskId = task.id;
        // A questGoal that is not a whole number becomes int.MaxValue, so such a task stays short
        // of its goal.
        var goal = TaskDataManager.Goal(task);
        mName.Text = ActivityUi.Format(task.title, task.questGoal);
        // The same calculation as the offer after a claim, so the two agree: 25 points at 0.5 give
        // 12.5, shown as 13.
        mReward.Text = pkUITaskPanel.TaskItemPaid(task.ptNum, proportion).ToString(CultureInfo.InvariantCulture);
        // Progress past the goal is capped in the text: with a goal of 10, a count of 3 reads 3/10
        // and a count of 12 reads 10/10.
        mProgress.Text = task.currentNum < goal ? task.currentNum.ToString(CultureInfo.InvariantCulture) + "/" + task.questGoal : task.questGoal + "/" + task.questGoal;
        ActivityUi.SetBar(mBar, task.currentNum, goal);
        // The button's look follows the state but does not guard the claim; OnItemClick checks the
        // state again.
        var (style, label) = task.state switch
        {
            TaskState.Finishi => (UiButtonStyle.Primary, "TASK_BUTTON_GET"),
            TaskState.Had => (UiButtonStyle.Disabled, "TASK_BUTTON_ALREADY_GET"),
            _ => (UiButtonStyle.Secondary, "TASK_BUTTON_DONONT_FINISH"),
        };
        UiKit.SetStyle(mButton, style);
        ActivityUi.SetLabel(mButton, label);
        mBg.Color = task.state == TaskState.Had ? Theme.PanelCreamShade.Darken(0.12f) : Theme.PanelCreamShade;
    }

    public string ProgressText => mProgress.Text;
}
