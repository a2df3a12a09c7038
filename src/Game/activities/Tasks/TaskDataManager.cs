namespace FortuneMerge.Game.Activities.Tasks;

/// <summary>
/// Front of the daily and achievement tasks. The task feature is not built yet: the start-up flow already
/// calls it where it will, and the calls do nothing until then.
/// </summary>
public static class TaskDataManager
{
    /// <summary>Re-checks the sign-in task.</summary>
    public static void Handler_CheckSign() { }

    /// <summary>Re-checks the purchase-count task.</summary>
    public static void Handler_CheckBuyCount() { }

    /// <summary>Counts a watched advert for the tasks.</summary>
    public static void CheckAdShow() { }

    /// <summary>Asks the server for the tasks' state.</summary>
    public static void GetTasksState(Action? callback) => callback?.Invoke();

    /// <summary>Runs one task handler.</summary>
    public static void AlterData(Action handler) => handler();
}
