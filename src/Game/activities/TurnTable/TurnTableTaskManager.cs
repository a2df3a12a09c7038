using FortuneMerge.Game.Activities.Common;
using FortuneMerge.Game.Ads;

namespace FortuneMerge.Game.Activities.TurnTable;

/// <summary>The turn-table tasks' and the chip exchange's exchanges with the server.</summary>
public sealed class TurnTableTaskManager : Singleton<TurnTableTaskManager>
{
    private readonly ServerExchange<TurnTableTaskFinish_esData> _finish = new(ENetProType.turntable_taskfinish);
    private readonly ServerExchange<TurnTableGetReward_esData> _exchange = new(ENetProType.turntable_getreward);

    public TurnTableTaskFinish_esData? turnTableTaskFinish_EsData { get; private set; }
    public TurnTableGetReward_esData? turnTableGetReward_EsData { get; private set; }

    /// <summary>The record of the run.</summary>
    public static SaveTurnTableTaskData? Record(Host host) => SaveManager.Of(host)?.mSaveTurnTableTaskData;

    public SaveTurnTableTaskData? taskData => Record(Host);

    public bool turntable_taskfinish(int taskIndex, Action? action) => turntable_taskfinish(taskIndex, null, action);

    /// <summary>A video task's finish carries the completion of its watched video.</summary>
    public bool turntable_taskfinish(int taskIndex, string? adCompletion, Action? action) =>
        _finish.Send(Host, new TurnTableTaskFinish_ReqData { taskIndex = taskIndex, adCompletion = adCompletion }, r => ApplyFinish(taskIndex, r), action);

    public bool turntable_getreward(int rewardType, Action? action) =>
        _exchange.Send(Host, new TurnTableGetReward_ReqData { rewardType = rewardType }, r => ApplyExchange(rewardType, r), action);

    private void ApplyFinish(int asked, TurnTableTaskFinish_esData r)
    {
        turnTableTaskFinish_EsData = r;
        var record = Record(Host);
        if (record == null) return;
        // A reply that names no task is taken for the task that was asked about.
        var id = r.taskIndex != 0 ? r.taskIndex : asked;
        record.taskCanFinishState[id] = r.state;
        if (record.taskCanFinishCount.ContainsKey(id)) record.taskCanFinishCount[id] = r.count;
        if (!r.state) return;
        switch (r.rewardIndex)
        {
            case 2:
                SaveManager.Of(Host)?.mPlayerData.SetIphoneChip(r.totalCount, ESaveType.Overwrite);
                break;
            case 1:
                // The chances the server credited, not one: the shown count follows the server's.
                TurnTableManager.Of(Host)?.AddChance(Math.Max(0, (int)r.rewardCount));
                break;
        }
    }

    private void ApplyExchange(int kind, TurnTableGetReward_esData r)
    {
        turnTableGetReward_EsData = r;
        var record = Record(Host);
        if (record != null) record.chipRewardState[kind] = r.state;
        var player = SaveManager.Of(Host)?.mPlayerData;
        if (player == null) return;
        switch (r.rewardType)
        {
            case 1:
                player.SetIphoneChip(r.count, ESaveType.Overwrite);
                break;
            case 2:
                player.SetCoinBagChip(r.count, ESaveType.Overwrite);
                break;
        }
    }

    /// <summary>Can the task be done now: the server allows it and its own rule holds.</summary>
    public static bool CheckCanFinish(Host host, LuckySpinTaskData task)
    {
        var record = Record(host);
        if (record == null) return false;
        if (record.GetTaskCanFinshCountByTaskID(task.id) <= 0 || !record.GetTaskCanFinshStateByTaskID(task.id)) return false;
        return (TurnTableTaskType)task.taskType switch
        {
            TurnTableTaskType.RV => task.timerState != TaskTimerState.TimeRunning,
            TurnTableTaskType.CallFriends => true,
            TurnTableTaskType.Level => (Board.GameDataCenter.Of(host)?.CurMaxMechaLevel ?? 0) >= task.taskCommand,
            _ => false,
        };
    }

    /// <summary>What is left of the video task's cool-down (zero once over; the task's redraws run then).</summary>
    public static TimeSpan GetRepeatTimer(Host host, LuckySpinTaskData task, DateTime now)
    {
        var remaining = task.mLastFinishTimer == DateTime.MinValue
            ? TimeSpan.MinValue
            : task.mLastFinishTimer.AddMinutes(task.repeatLimit) - now;
        if (remaining < TimeSpan.Zero)
        {
            var wasRunning = task.timerState != TaskTimerState.TimeOver;
            task.timerState = TaskTimerState.TimeOver;
            if (wasRunning) RunRedraws(host, task);
            return TimeSpan.Zero;
        }
        task.timerState = TaskTimerState.TimeRunning;
        return remaining;
    }

    /// <summary>The cool-down as minutes and seconds (an hour is not shown).</summary>
    public static string GetRepeatTimerStr(Host host, LuckySpinTaskData task, DateTime now)
    {
        var span = GetRepeatTimer(host, task, now);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }

    public static void RunRedraws(Host host, LuckySpinTaskData task)
    {
        foreach (var redraw in task.TimerDownAction.ToArray())
        {
            try { redraw(); }
            catch (Exception e) { host.Logger<TurnTableTaskManager>().Error("转盘任务刷新出错: " + e); }
        }
    }

    /// <summary>After the task was done on the server: the video starts the cool-down, the others show their reward.</summary>
    /// <summary>
    /// A video task: the video first, then the finish with its completion; the server pays the spin only for a video
    /// watched to its end, so a skipped or failed one leaves the task and its cool-down as they were.
    /// </summary>
    public static void WatchForTask(LuckySpinTaskData task, Host host, Action? after)
    {
        var log = host.Logger<TurnTableTaskManager>();
        var record = Record(host);
        if (record == null) return;
        if (!record.GetTaskCanFinshStateByTaskID(task.id))
        {
            log.Info("今天没有RV机会");
            return;
        }
        ActivityRewards.ShowVideo(host, EAdsSourceType.luckySpinTimesGet, ok =>
        {
            if (!ok)
            {
                log.Info("RV失败");
                return;
            }
            var sent = ActivityServices.Get<TurnTableTaskManager>(host)?.turntable_taskfinish(task.id, AdSessions.TakeCompletion(host), () =>
            {
                GiveReward(task, host);
                after?.Invoke();
            });
            if (sent != true) log.Warning("转盘视频任务没有发出");
        });
    }

    public static void GiveReward(LuckySpinTaskData task, Host host)
    {
        var record = Record(host);
        if (record == null) return;
        var allowed = record.GetTaskCanFinshStateByTaskID(task.id);
        if ((TurnTableTaskType)task.taskType == TurnTableTaskType.RV)
        {
            // Its spin was paid for the watched video (WatchForTask): the video starts the cool-down.
            if (!allowed) return;
            if (record.GetTaskCanFinshCountByTaskID(task.id) <= 0)
            {
                task.mLastFinishTimer = DateTime.MinValue;
                task.timerState = TaskTimerState.TimeOver;
            }
            else
            {
                task.mLastFinishTimer = host.Device.Now;
                task.timerState = TaskTimerState.TimeRunning;
            }
            record.SetRvClockStart(task.mLastFinishTimer);
            RunRedraws(host, task);
            return;
        }
        if (!allowed)
        {
            host.Logger<TurnTableTaskManager>().Info("领取失败");
            return;
        }
        RunRedraws(host, task);
        ActivityRewards.Offer(host, (RewardType)task.rewardPageId, (float)task.rewardNumber, false, EAdsSourceType.luckySpinTimesGet, ERVRewardGetType.luckySpin);
    }

    /// <summary>Start-up: the saved cool-down start goes to the first video task.</summary>
    public static void LoadClock(Host host)
    {
        var record = Record(host);
        if (record == null) return;
        var rv = LuckySpinTaskC.GetList().FirstOrDefault(t => t.taskType == (int)TurnTableTaskType.RV);
        if (rv != null) rv.mLastFinishTimer = record.mTurnTableTaskData;
    }
}
