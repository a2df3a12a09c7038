namespace FortuneMerge.Game.Tables;

/// <summary>A daily or achievement task: the table row, and the live record made from it.</summary>
public partial class TaskData
{
    public int id;
    public string serverId = "";
    /// <summary>Language key of the task name; "{0}" takes <see cref="questGoal"/>.</summary>
    public string title = "";
    public string handler = "";
    /// <summary>The goal, a decimal integer.</summary>
    public string questGoal = "";
    public int ptNum;
    public int currentNum;
    /// <summary>Kept by the task logic; no table column fills it.</summary>
    public TaskState state = TaskState.UnFinish;
    public int canDouble;
    public int rewardPageId;
}

public sealed class DailyTaskRewardData : TaskData { }

public sealed class AchievementTaskRewardData : TaskData { }
