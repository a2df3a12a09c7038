/*
 * Draws the task rows and the chip exchange rows of the turn-table panel and handles their
 * buttons. Build makes one cell per table entry, Init binds a cell to its entry and subscribes it
 * to changes, and Unbind, reached through Cleanup, takes the subscription back. A press checks the
 * connection and the cell's own condition, asks the server through TurnTableTaskManager, and in
 * the callback pays out and redraws. Callbacks may outlive the cells, so they test IsDestroyed
 * before they draw.
 */
using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Activities.Common.Panels;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.TurnTable.Panels;

/// <summary>The tasks that pay turn-table chances or phone chips, one row a task of the table.</summary>
public sealed class pkUITurnTableTask : Component
{
    public readonly List<pkUITurnTableTaskCell> Cells = new();
    public UIText mTitle = null!;
    public GameObject TaskContent = null!;
    private Action? _relayout;

    internal static pkUITurnTableTask Build(UIScrollList list, float width)
    {
        // At least one cell is built, so an empty table still gives a valid row; Init hides a cell
        // that finds no data. The row is sized for this count: five tasks take 56 + 5 * 104 + 10 =
        // 586.
        var count = Math.Max(1, LuckySpinTaskC.GetCount());
        var row = UiKit.ListRow(list, pkUITurnTablePanel.TitleHeight + count * pkUITurnTablePanel.TaskRowHeight + 10, "Tasks");
        var tasks = row.AddComponent<pkUITurnTableTask>();
        tasks.mTitle = ActivityUi.Label(row, "Title", "LUCKYSPIN_TASK_TITLE", 0, 8, width, 44, Theme.FontBody, Theme.RibbonDark, TextAlign.Center);
        tasks.TaskContent = row;
        for (var i = 0; i < count; i++)
            tasks.Cells.Add(pkUITurnTableTaskCell.Build(row, i, pkUITurnTablePanel.TitleHeight + i * pkUITurnTablePanel.TaskRowHeight, width));
        return tasks;
    }

    public void Init(pkUITurnTablePanel panel, Action relayout, Action gotoFight)
    {
        _relayout = relayout;
        mTitle.Text = StrUtil.GetText("LUCKYSPIN_TASK_TITLE");
        for (var i = 0; i < Cells.Count; i++) Cells[i].Init(i);
        // Runs after the cells, because their Init decides which of them are visible.
        _relayout?.Invoke();
    }

    /// <summary>
    /// Called when the server's reply to opening the panel is in, as it can change what is doable;
    /// the bindings stay as Init made them.
    /// </summary>
    public void RedrawAll()
    {
        foreach (var cell in Cells) cell.SetShowState();
    }

    internal void Cleanup()
    {
        foreach (var cell in Cells) cell.Unbind();
    }
}

/// <summary>One turn-table task: its text, its reward and a button, with the video task's cool-down clock.</summary>
public sealed class pkUITurnTableTaskCell : Component
{
    public UIText mTaskText = null!, mRewardText = null!;
    public UIButton mButton = null!;
    public UIImage mIcon = null!;
    public LuckySpinTaskData? Task;
    /// <summary>
    /// Runs just while a video task is cooling down.
    /// </summary>
    private TimerHandle? _tick;
    /// <summary>
    /// The handler registered with the task, kept so that the same one can be removed; null means
    /// the cell isn't bound.
    /// </summary>
    private Action? _redraw;

    internal static pkUITurnTableTaskCell Build(GameObject parent, int index, float y, float width)
    {
        var face = UiKit.Box(parent, "Task" + (index + 1).ToString(CultureInfo.InvariantCulture), Theme.PanelCream, 18f, Theme.PanelBorder.WithAlpha(0.7f), 3f);
        ActivityUi.At(face, 10, y, width - 20, pkUITurnTablePanel.TaskRowHeight - 10);
        face.RaycastTarget = false;
        var go = face.GameObject;
        var cell = go.AddComponent<pkUITurnTableTaskCell>();
        cell.mIcon = ActivityUi.At(UiKit.Icon(go, SpriteNames.IconTurnTable, new Vector2(70, 70), "Icon"), 12, 12, 70, 70);
        cell.mTaskText = ActivityUi.Label(go, "TaskText", "", 94, 10, width - 320, 40, Theme.FontSmall, Theme.TextDark);
        cell.mRewardText = ActivityUi.Label(go, "RewardText", "", 94, 50, width - 320, 34, Theme.FontTiny, Theme.PanelBorderDark);
        // At width 596 the face is 576 wide and the button starts at 380, which leaves 16 at its
        // right. The texts end at 94 + 276 = 370, short of the button.
        cell.mButton = ActivityUi.Button(go, "BtnTask" + (index + 1).ToString(CultureInfo.InvariantCulture), "TASK_BUTTON_GET", UiButtonStyle.Primary,
            width - 20 - 196, 12, 180, 70, cell.BtnClick);
        return cell;
    }

    public void Init(int index)
    {
        // Must come before Task is replaced, since the old handler is removed from the task it was
        // added to.
        Unbind();
        Task = LuckySpinTaskC.GetDataByIndex(index);
        if (Task == null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        // Tasks other than video and invite show the mecha of the level they ask for, clamped so
        // that a number outside 1 to MechaLevels still names a sprite.
        mIcon.SpriteName = (TurnTableTaskType)Task.taskType switch
        {
            TurnTableTaskType.RV => SpriteNames.IconVideo,
            TurnTableTaskType.CallFriends => SpriteNames.IconInvite,
            _ => SpriteNames.Mecha(Math.Clamp(Task.taskCommand, 1, SpriteNames.MechaLevels)),
        };
        mTaskText.Text = ActivityUi.Format(Task.info, Task.taskCommand);
        mRewardText.Text = ActivityUi.Format(Task.rewardInfo, Task.rewardNumber);
        _redraw = SetShowState;
        Task.TimerDownAction.Add(_redraw);
        SetShowState();
    }

    /// <summary>
    /// Stops the clock and leaves the task's callback list. The task data is shared table data, so
    /// a handler left there would keep calling this cell. A second call does nothing.
    /// </summary>
    internal void Unbind()
    {
        _tick?.Cancel();
        _tick = null;
        if (Task != null && _redraw != null) Task.TimerDownAction.Remove(_redraw);
        _redraw = null;
    }

    /// <summary>Doable: orange "claim"; otherwise grey with the cool-down clock, "claimed" or "claim".</summary>
    public void SetShowState()
    {
        // The old clock is stopped first and restarted below if it is still needed, so repeated
        // redraws never stack up timers.
        _tick?.Cancel();
        _tick = null;
        if (Task == null) return;
        if (TurnTableTaskManager.CheckCanFinish(Host, Task))
        {
            UiKit.SetStyle(mButton, UiButtonStyle.Primary);
            mButton.Interactable = true;
            ActivityUi.SetLabel(mButton, "TASK_BUTTON_GET");
            return;
        }
        UiKit.SetStyle(mButton, UiButtonStyle.Disabled);
        // Still pressable: a press explains itself in the log and changes nothing.
        mButton.Interactable = true;
        // Finishes still left for this task; without a record it counts as 0, which reads as
        // already claimed.
        var left = TurnTableTaskManager.Record(Host)?.GetTaskCanFinshCountByTaskID(Task.id) ?? 0;
        if (left > 0 && (TurnTableTaskType)Task.taskType == TurnTableTaskType.RV)
        {
            // Drawn once right away, since the timer's first tick is a second off.
            Tick();
            _tick = Host.Scheduler.Every(1f, Tick, 1f, realTime: true);
            return;
        }
        // Reached with nothing left, or by a task other than video that has finishes left but
        // whose condition isn't met yet: the first says "claimed", the second a grey "claim".
        ActivityUi.SetLabel(mButton, left <= 0 ? "TASK_BUTTON_ALREADY_GET" : "TASK_BUTTON_GET");
    }

    private void Tick()
    {
        if (Task == null) return;
        // At zero the label is left alone; going back to the claim style is up to SetShowState,
        // not to the clock.
        if (TurnTableTaskManager.GetRepeatTimer(Host, Task, Host.Device.Now) == TimeSpan.Zero) return;
        ActivityUi.SetLabel(mButton, TurnTableTaskManager.GetRepeatTimerStr(Host, Task, Host.Device.Now));
    }

    public void BtnClick()
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        // Kept in a local, so that the callbacks settle the task that was pressed even if the cell
        // is bound to another one by then.
        var task = Task;
        if (task == null) return;
        // Checked again at the press because grey buttons stay pressable.
        if (!TurnTableTaskManager.CheckCanFinish(Host, task))
        {
            Host.Logger<pkUITurnTableTaskCell>().Info("wujihui");
            return;
        }
        Host.Logger<pkUITurnTableTaskCell>().Info("点击");
        if ((TurnTableTaskType)task.taskType == TurnTableTaskType.RV)
        {
            // Video tasks go through the ad flow, which gets just a redraw to run afterwards; no
            // reward is given from this method.
            TurnTableTaskManager.WatchForTask(task, Host, () => { if (!IsDestroyed) SetShowState(); });
            return;
        }
        ActivityServices.Get<TurnTableTaskManager>(Host)?.turntable_taskfinish(task.id, () =>
        {
            // The reward depends on what the record says about this task after the reply, not on
            // the reply having come. It is given even if the cell is gone by now; the redraw alone
            // needs a living cell.
            if (TurnTableTaskManager.Record(Host)?.GetTaskCanFinshStateByTaskID(task.id) == true) TurnTableTaskManager.GiveReward(task, Host);
            if (!IsDestroyed) SetShowState();
        });
    }
}

/// <summary>The chip counters and their exchange buttons.</summary>
public sealed class pkUITurnTableReceiveReward : Component
{
    public readonly List<pkUIShowReawrdCell> Cells = new();
    public UIText mTitle = null!;

    internal static pkUITurnTableReceiveReward Build(UIScrollList list, float width)
    {
        // Sized like the task row: two entries take 56 + 2 * 120 + 10 = 306.
        var count = Math.Max(1, LuckySpinPersonalRewardC.GetCount());
        var row = UiKit.ListRow(list, pkUITurnTablePanel.TitleHeight + count * pkUITurnTablePanel.ExchangeRowHeight + 10, "Exchange");
        var exchange = row.AddComponent<pkUITurnTableReceiveReward>();
        exchange.mTitle = ActivityUi.Label(row, "Title", "LUCKYSPIN_MY_REWARD_TITLE", 0, 8, width, 44, Theme.FontBody, Theme.RibbonDark, TextAlign.Center);
        for (var i = 0; i < count; i++)
            exchange.Cells.Add(pkUIShowReawrdCell.Build(row, i, pkUITurnTablePanel.TitleHeight + i * pkUITurnTablePanel.ExchangeRowHeight, width));
        return exchange;
    }

    public void Init(pkUITurnTablePanel panel)
    {
        mTitle.Text = StrUtil.GetText("LUCKYSPIN_MY_REWARD_TITLE");
        for (var i = 0; i < Cells.Count; i++) Cells[i].Init(i);
    }

    internal void Cleanup()
    {
        foreach (var cell in Cells) cell.Unbind();
    }
}

/// <summary>One chip counter: the chips held, what a full set gives, and the exchange button.</summary>
public sealed class pkUIShowReawrdCell : Component
{
    public UIImage mIcon = null!;
    public UIText mCountText = null!, mShowReceiveSlit = null!;
    public UIButton mButton = null!;
    public UIImage mBar = null!;
    public LuckySpinPersonalRewardData? Row;
    public float Count;
    /// <summary>
    /// Worked out by Redraw and read by BtnClick, so a press acts on the state last drawn.
    /// </summary>
    public bool CanClick;
    private int _index;
    /// <summary>
    /// The player data subscribed to, kept so that Unbind leaves the very object Init joined,
    /// whatever SaveManager returns by then.
    /// </summary>
    private PlayerData? _player;

    internal static pkUIShowReawrdCell Build(GameObject parent, int index, float y, float width)
    {
        var face = UiKit.Box(parent, "Exchange" + (index + 1).ToString(CultureInfo.InvariantCulture), Theme.PanelCream, 18f, Theme.PanelBorder.WithAlpha(0.7f), 3f);
        ActivityUi.At(face, 10, y, width - 20, pkUITurnTablePanel.ExchangeRowHeight - 10);
        face.RaycastTarget = false;
        var go = face.GameObject;
        var cell = go.AddComponent<pkUIShowReawrdCell>();
        cell.mIcon = ActivityUi.At(UiKit.Icon(go, SpriteNames.TurnTable.PhoneReward, new Vector2(90, 90), "Icon"), 10, 10, 90, 90);
        cell.mCountText = ActivityUi.Label(go, "CountText", "", 110, 8, width - 340, 36, Theme.FontSmall, Theme.TextDark);
        cell.mBar = ActivityUi.Bar(go, "Progress", 110, 50, width - 340, 18);
        cell.mShowReceiveSlit = ActivityUi.Label(go, "Note", "", 110, 72, width - 340, 30, Theme.FontTiny, Theme.PanelBorderDark);
        cell.mButton = ActivityUi.Button(go, "BtnExchange" + (index + 1).ToString(CultureInfo.InvariantCulture), "LUCKYSPIN_EXCHANGE_BTN",
            UiButtonStyle.Primary, width - 20 - 196, 16, 180, 76, cell.BtnClick);
        return cell;
    }

    public void Init(int index)
    {
        Unbind();
        _index = index;
        Row = LuckySpinPersonalRewardC.GetDataByID(index);
        // Without a row nothing is subscribed, and Redraw returns early too.
        if (Row == null) return;
        mIcon.SpriteName = Row.rewardIcon;
        ActivityUi.SetLabel(mButton, Row.buttonIno);
        mShowReceiveSlit.GameObject.SetActive(Row.id == 1);
        mShowReceiveSlit.Text = StrUtil.GetText("LUCKYSPIN_MY_REWARD_INFO");
        _player = SaveManager.Of(Host)?.mPlayerData;
        if (_player != null)
        {
            // Both chip events lead to the same Redraw, which picks its own counter by Row.id; a
            // change of the other kind just redraws the same number.
            _player.ReFlashIphoneChip += Redraw;
            _player.ReFlashCoinBagChip += Redraw;
        }
        Redraw();
    }

    internal void Unbind()
    {
        if (_player == null) return;
        _player.ReFlashIphoneChip -= Redraw;
        _player.ReFlashCoinBagChip -= Redraw;
        _player = null;
    }

    /// <summary>
    /// Chips needed for one exchange. The minimum of 1 stops a setting of zero from making an empty
    /// counter count as a full set.
    /// </summary>
    public static int SetSize => Math.Max(1, ConstConfigInfoC.mData.SHARD_EXCHANGE_NUMBER);

    public void Redraw()
    {
        if (Row == null) return;
        var player = SaveManager.Of(Host)?.mPlayerData;
        // Id 1 counts phone chips and other rows count coin-bag chips; with no save loaded the
        // count is 0.
        Count = Row.id == 1 ? player?.playerIphoneChip ?? 0 : player?.playerCoinBagChip ?? 0;
        var amount = pkUITurnTableCell.Amount(Count);
        mCountText.Text = ActivityUi.Format(Row.id == 1 ? "LUCKYSPIN_MY_REWARD_PHONE" : "LUCKYSPIN_MY_REWARD_COINBOX", amount + "/" + SetSize);
        ActivityUi.SetBar(mBar, Count, SetSize);
        // Chips can be fractions: with a set of 10, a count of 9.5 shows "9.5/10" and doesn't
        // qualify.
        CanClick = Count >= SetSize;
        UiKit.SetStyle(mButton, CanClick ? UiButtonStyle.Primary : UiButtonStyle.Disabled);
        // Stays pressable below a full set, because BtnClick then explains in a tips panel what is
        // missing.
        mButton.Interactable = true;
    }

    public void BtnClick()
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            pkUITipsManager.CreatTips(Host, ActivityUi.NetErrorKey);
            return;
        }
        if (!CanClick)
        {
            CommonTipsManager.OpenPanel(Host, "LUCKYSPIN_MY_REWARD_INFO_CANNOT_TITLE", "LUCKYSPIN_MY_REWARD_INFO_CANNOT_INFO", "LUCKYSPIN_MY_REWARD_INFO_CANNOT_BUTTON", null);
            return;
        }
        // The server counts reward kinds from 1, the cells from 0: the first row asks for kind 1.
        var kind = _index + 1;
        var manager = ActivityServices.Get<TurnTableTaskManager>(Host);
        manager?.turntable_getreward(kind, () =>
        {
            var reply = manager.turnTableGetReward_EsData;
            // Pays out when the record confirms this kind and the reply is of reward type 2, the
            // one paid in coins. For other replies nothing is added here and the cell is just
            // redrawn.
            if (TurnTableTaskManager.Record(Host)?.GetRewardState(kind) == true && reply is { rewardType: 2 })
            {
                SaveManager.Of(Host)?.SetPlayerDiamond(reply.rewardCount, reply.totalCount, ECoinGetType.Get, (int)EPropGetType.cashBoxEnchange, true, true);
                // Shown after the new total is saved, and with doubling switched off, unlike a
                // prize from the wheel.
                ActivityRewards.Offer(Host, RewardType.GetCoin, (float)reply.rewardCount, false, EAdsSourceType.luckySpin, ERVRewardGetType.none);
            }
            if (!IsDestroyed) Redraw();
        });
    }
}
