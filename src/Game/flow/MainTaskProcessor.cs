using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow;

/// <summary>
/// The queue through which work reaches the main thread: any thread appends, the main thread runs each unit
/// on its interval. The lock is re-entrant, so an action may append while the pass runs.
/// </summary>
public sealed class MainTaskProcessor : Singleton<MainTaskProcessor>
{
    private static readonly object mOneLoopQueueLock = new();
    private static readonly RunSlot<List<TaskUnit>> MOneLoopQueuesSlot = new(() => new());
    private static List<TaskUnit> mOneLoopQueues => MOneLoopQueuesSlot.ValueOrInitial;

    /// <summary>Units waiting (for tests and diagnostics).</summary>
    public static int Count
    {
        get { lock (mOneLoopQueueLock) return mOneLoopQueues.Count; }
    }

    /// <summary>Any thread.</summary>
    public static void AppendOneAction(TaskUnit unit)
    {
        lock (mOneLoopQueueLock) mOneLoopQueues.Add(unit);
    }

    protected override void Awake()
    {
        base.Awake();
        // The queue is process-wide; a host that goes away takes its pending units with it.
        Host.Disposing += () =>
        {
            lock (mOneLoopQueueLock) mOneLoopQueues.Clear();
        };
    }

    protected override void Update()
    {
        if (!IsInstance) return;
        var dt = Host.Time.DeltaTime;
        lock (mOneLoopQueueLock)
        {
            var i = 0;
            while (i < mOneLoopQueues.Count)
            {
                var unit = mOneLoopQueues[i];
                unit.CurrWait += dt;
                if (unit.Interval <= unit.CurrWait)
                {
                    try { unit.Action(); }
                    catch (Exception e) { Log.Error("主线程任务异常: " + e); }
                    unit.CurrWait = 0;
                    unit.CurrLoopTimes++;
                }
                if (unit.LoopTimes != -1 && unit.CurrLoopTimes >= unit.LoopTimes)
                {
                    // The action may have appended or removed units: find this one again.
                    var at = mOneLoopQueues.IndexOf(unit);
                    if (at >= 0) mOneLoopQueues.RemoveAt(at);
                    if (at >= 0 && at < i) i--;
                    continue;
                }
                i++;
            }
        }
    }
}
