using System.Globalization;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Activities.Common;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Activities.Tasks;

/// <summary>Which daily task an action counts; the value is the daily task's id.</summary>
public enum Handler
{
    CheckSign = 1,
    CheckPlayCount = 2,
    CheckMaxLvlUp = 3,
    CheckBuyCount = 4,
    CheckAdShow = 5,
    CheckDrawCount = 6,
}

/// <summary>
/// The daily and achievement tasks: progress counted here from the game's events and kept in the preference
/// store; which daily rewards were taken today, and the rewards themselves, are the server's.
/// </summary>
public sealed class TaskDataManager : Singleton<TaskDataManager>
{
    public readonly Dictionary<int, TaskData> mDailyTaskLists = new();
    public readonly Dictionary<int, TaskData> mAchievementTaskLists = new();
    public bool ResetDailyTask;
    public bool ResetAchievementTask;

    /// <summary>Which lists a change touched.</summary>
    public readonly record struct TasksChanged(bool Daily, bool Achievements);

    /// <summary>Raised whenever a record changes (the open panel redraws).</summary>
    public event Action<TasksChanged>? Changed;

    private readonly ServerExchange<DailyTaskGetTaskInfo_ResData> _state = new(ENetProType.dailytask_openpanel, joinable: true);
    private readonly ServerExchange<DailyTaskGetReward_ResData> _daily = new(ENetProType.dailytask_getreward);
    private readonly ServerExchange<AchievementTaskGetReward_ResData> _achievement = new(ENetProType.achievementtask_getreward);
    private bool _loaded;
    private GameEventHandler? _onMerge, _onNewLevel;
    private Board.BoardHooks? _hooks;

    private ILogger Logger => Host.Logger<TaskDataManager>();

    /// <summary>Reads the saved progress and starts counting (once, after the tables are read).</summary>
    public void LoadData()
    {
        if (_loaded) return;
        _loaded = true;
        _onMerge = (_, _) => AlterData(Handler.CheckPlayCount);
        _onNewLevel = (_, _) =>
        {
            Logger.Info("合成新福牌");
            AlterData(Handler.CheckMaxLvlUp);
        };
        EventListenerManager.Register(EGameEvet.MergeFortune, _onMerge);
        EventListenerManager.Register(EGameEvet.MergeNewFortune, _onNewLevel);
        _hooks = Board.BoardHooks.Of(Host);
        _hooks.PurchaseTried += OnPurchaseTried;

        var saved = Saved;
        saved?.ReadData();
        ResetDailyTask = saved == null || saved.ResetDailyTask;
        ResetAchievementTask = saved == null || saved.ResetAchievementTask;
        if (!ResetDailyTask) Fill(mDailyTaskLists, DailyTaskRewardC.mDailyTaskRewards.Values, saved!.Daily, out ResetDailyTask);
        if (!ResetAchievementTask) Fill(mAchievementTaskLists, AchievementTaskRewardC.mAchievementTaskRewards.Values, saved!.Achievement, out ResetAchievementTask);
        if (ResetDailyTask) ReSetDailyTask();
        if (ResetAchievementTask) ReSetAchievementTask();
    }

    protected override void OnDestroy()
    {
        if (_onMerge != null) EventListenerManager.Remove(EGameEvet.MergeFortune, _onMerge);
        if (_onNewLevel != null) EventListenerManager.Remove(EGameEvet.MergeNewFortune, _onNewLevel);
        if (_hooks != null) _hooks.PurchaseTried -= OnPurchaseTried;
        base.OnDestroy();
    }

    private void OnPurchaseTried() => AlterData(Handler.CheckBuyCount);

    private SaveTaskProgressData? Saved => SaveManager.Of(Host)?.mSaveTaskProgressData;

    private static void Fill(Dictionary<int, TaskData> list, IEnumerable<TaskData> rows, Dictionary<int, SaveTaskProgressData.Progress> saved, out bool reset)
    {
        list.Clear();
        reset = false;
        foreach (var row in rows)
        {
            // A value that could not be read counts as missing: the list starts again from the table.
            if (!saved.TryGetValue(row.id, out var progress))
            {
                reset = true;
                return;
            }
            var record = Copy(row);
            record.currentNum = progress.currentNum;
            record.state = progress.state;
            list[record.id] = record;
        }
    }

    private static TaskData Copy(TaskData row) => new()
    {
        id = row.id, serverId = row.serverId, title = row.title, handler = row.handler, questGoal = row.questGoal, ptNum = row.ptNum,
        currentNum = row.currentNum, state = TaskState.UnFinish, canDouble = row.canDouble, rewardPageId = row.rewardPageId,
    };

    public static int Goal(TaskData task) =>
        int.TryParse(task.questGoal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var goal) ? goal : int.MaxValue;

    /// <summary>The daily list again from the table, saved.</summary>
    public void ReSetDailyTask()
    {
        mDailyTaskLists.Clear();
        foreach (var row in DailyTaskRewardC.mDailyTaskRewards.Values)
        {
            var record = Copy(row);
            ReSetEnumState(record);
            mDailyTaskLists[record.id] = record;
            Save(true, record);
        }
        ResetDailyTask = false;
    }

    /// <summary>The achievement list again from the table (progress one above the row's), saved.</summary>
    public void ReSetAchievementTask()
    {
        mAchievementTaskLists.Clear();
        foreach (var row in AchievementTaskRewardC.mAchievementTaskRewards.Values)
        {
            var record = Copy(row);
            record.currentNum = row.currentNum + 1;
            ReSetEnumState(record);
            mAchievementTaskLists[record.id] = record;
            Save(false, record);
        }
        ResetAchievementTask = false;
    }

    /// <summary>Counts one action of a kind.</summary>
    public void AlterData(Handler handler)
    {
        switch (handler)
        {
            case Handler.CheckSign or Handler.CheckPlayCount or Handler.CheckBuyCount or Handler.CheckAdShow or Handler.CheckDrawCount:
                StateReport(true, null, (int)handler);
                break;
            case Handler.CheckMaxLvlUp:
                StateReport(true, null, (int)handler);
                StateReport(false, null, 0);
                break;
        }
    }

    /// <summary>Advances, re-derives and saves: the given record, the daily record id, or every achievement.</summary>
    public void StateReport(bool isChecked, TaskData? taskData, int id)
    {
        Logger.Debug("任务奖励=" + isChecked + " 任务ID=" + id);
        if (taskData != null)
        {
            ReSetEnumState(taskData);
            Save(isChecked, taskData);
        }
        else if (isChecked)
        {
            if (!mDailyTaskLists.TryGetValue(id, out var daily))
            {
                Logger.Warning("没有这个每日任务，跳过计数：" + id);
                return;
            }
            daily.currentNum++;
            ReSetEnumState(daily);
            Save(true, daily);
        }
        else
        {
            foreach (var record in mAchievementTaskLists.Values)
            {
                record.currentNum++;
                ReSetEnumState(record);
                Save(false, record);
            }
        }
        Changed?.Invoke(new TasksChanged(isChecked, !isChecked));
    }

    /// <summary>Below the goal: not finished; at or above it: finished, unless the reward was taken.</summary>
    public static void ReSetEnumState(TaskData taskData)
    {
        if (taskData.currentNum < Goal(taskData)) taskData.state = TaskState.UnFinish;
        else if (taskData.state != TaskState.Had) taskData.state = TaskState.Finishi;
    }

    /// <summary>Every achievement's progress becomes the highest level reached.</summary>
    public void GMReSet(int level)
    {
        foreach (var record in mAchievementTaskLists.Values)
        {
            record.currentNum = level;
            ReSetEnumState(record);
            Save(false, record);
        }
        Changed?.Invoke(new TasksChanged(false, true));
    }

    private void Save(bool daily, TaskData record) => Saved?.Save(daily, record.id, record.currentNum, record.state);

    /// <summary>
    /// Brings the daily states in line with the server's day. Offline ac runs at once. Without ac (login,
    /// reconnection) the reply counts one sign-in.
    /// </summary>
    public void GetTasksState(Action? ac)
    {
        if (HttpNetController.StateOf(Host) != EHttpNetState.Connection)
        {
            ac?.Invoke();
            return;
        }
        // At login and after a reconnection the refresh runs behind the player's back: no spinner, no tip.
        _state.Send(Host, new DailyTaskGetTaskInfo_ReqData(), ApplyState, () =>
        {
            if (ac == null) AlterData(Handler.CheckSign);
            else ac();
        }, quiet: ac == null);
    }

    private void ApplyState(DailyTaskGetTaskInfo_ResData reply)
    {
        var states = reply.tasksState ?? new Dictionary<int, bool>();
        foreach (var record in mDailyTaskLists.Values)
        {
            if (!states.TryGetValue(record.id, out var taken))
            {
                Logger.Warning("服务器回复缺少每日任务：" + record.id);
                continue;
            }
            if (record.state == TaskState.Had && !taken)
            {
                record.currentNum = 0;
                record.state = TaskState.UnFinish;
                Save(true, record);
            }
            else if (record.state != TaskState.Had && taken)
            {
                record.state = TaskState.Had;
                record.currentNum = Goal(record);
                Save(true, record);
            }
        }
        Changed?.Invoke(new TasksChanged(true, false));
    }

    /// <summary>True when a finished task waits to be claimed (the red dots).</summary>
    public bool HasClaimable(bool daily) => (daily ? mDailyTaskLists : mAchievementTaskLists).Values.Any(t => t.state == TaskState.Finishi);

    /// <summary>What a claim's reply did: the task it marked taken, whether the server paid now, and the gain.</summary>
    public sealed record TaskClaim(bool Daily, TaskData? Task, bool Paid, int Gain);

    private TaskClaim? _lastClaim;

    /// <summary>Claims a finished task on the server; done runs with what the applied reply did.</summary>
    public bool Claim(bool daily, TaskData task, Action<TaskClaim> done)
    {
        if (task.state != TaskState.Finishi) return false;
        void Done()
        {
            if (_lastClaim is { } claim) done(claim);
        }
        _lastClaim = null;
        return daily
            ? _daily.Send(Host, new DailyTaskGetReward_ReqData { taskId = task.id }, r => _lastClaim = ApplyClaim(true, r.taskId, r.coin, r.currentState), Done)
            : _achievement.Send(Host, new AchievementTaskGetReward_ReqData { taskId = task.id },
                r => _lastClaim = ApplyClaim(false, r.taskId, r.coin, r.currentState), Done);
    }

    private TaskClaim? ApplyClaim(bool daily, int taskId, int coin, bool paid)
    {
        var list = daily ? mDailyTaskLists : mAchievementTaskLists;
        if (!list.TryGetValue(taskId, out var task))
        {
            Logger.Warning("任务奖励回复没有可用的任务ID，跳过：" + taskId);
            return null;
        }
        task.state = TaskState.Had;
        StateReport(daily, task, task.id);
        var save = SaveManager.Of(Host);
        var gain = 0;
        if (save != null)
        {
            gain = coin - save.mPlayerData.PlayerDiamond;
            save.SetPlayerDiamond(gain, coin, ECoinGetType.Get, (int)(daily ? EPropGetType.dailyTask : EPropGetType.achievement), true, true);
        }
        return new TaskClaim(daily, task, paid, gain);
    }
}
