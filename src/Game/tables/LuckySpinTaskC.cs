using FortuneMerge.Engine;
namespace FortuneMerge.Game.Tables;

/// <summary>Kinds of turn-table task.</summary>
public enum TurnTableTaskType
{
    RV = 1,
    CallFriends = 2,
    Level = 3,
}

/// <summary>State of a task's cool-down clock.</summary>
public enum TaskTimerState
{
    None = 0,
    TimeRunning = 1,
    TimeOver = 2,
}

/// <summary>One turn-table task. The members below the columns are run-time state of the task list.</summary>
public sealed partial class LuckySpinTaskData
{
    /// <summary>What a task pays.</summary>
    public enum RewardType
    {
        TurnTableChance = 1,
        IponeChip = 2,
    }

    public int id;
    /// <summary>Language key of the task text; "{0}" takes <see cref="taskCommand"/>.</summary>
    public string info = "";
    /// <summary>A <see cref="TurnTableTaskType"/> value.</summary>
    public int taskType;
    /// <summary>The target (for a level task the mecha level to reach).</summary>
    public int taskCommand;
    public int canRepeat;
    /// <summary>Cool-down of the video task, in minutes.</summary>
    public int repeatLimit;
    /// <summary>A <see cref="RewardType"/> value.</summary>
    public int rewardType;
    public int rewardNumber;
    public int rewardLimit;
    /// <summary>Language key of the reward text; "{0}" takes <see cref="rewardNumber"/>.</summary>
    public string rewardInfo = "";
    public int rewardPageId;

    /// <summary>Start of the cool-down.</summary>
    public DateTime mLastFinishTimer;
    public TaskTimerState timerState = TaskTimerState.TimeRunning;
    /// <summary>Redraws of the cells that show this task.</summary>
    public readonly List<Action> TimerDownAction = new();
}

/// <summary>The turn-table tasks, table "luckySpinTask", kept as a list in file order.</summary>
public sealed class LuckySpinTaskC : IReadTable
{
    private LuckySpinTaskC() { }

    public static List<LuckySpinTaskData> mTaskList => GameTables.Bound.LuckySpinTasks;

    public static void ReadForm(GameTables tables, string formName) => tables.LuckySpinTasks = TableLookup.Read<LuckySpinTaskData>(tables, formName).Values.ToList();

    public static int GetCount() => mTaskList.Count;

    /// <summary>The task at a 0-based position; nothing outside 0..count−1.</summary>
    public static LuckySpinTaskData? GetDataByIndex(int index) =>
        index >= 0 && index < mTaskList.Count ? mTaskList[index] : null;

    public static LuckySpinTaskData? GetDataByTaskID(int TaskID) => mTaskList.FirstOrDefault(t => t.id == TaskID);

    public static List<LuckySpinTaskData> GetList() => mTaskList;
}
