using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// The queue through which work reaches the main thread, with a delay and a number of runs: the main thread
/// runs each unit on its interval. It is the game's front over the host's one hand-over, <see cref="Host.Post"/>:
/// a unit appended on another thread is posted and joins the queue at the start of the next frame; one appended
/// on the main thread (an action appending, too) joins at once and is visited in the same pass.
/// </summary>
public sealed class MainTaskProcessor : Singleton<MainTaskProcessor>
{
    private static readonly RunSlot<List<TaskUnit>> Queue = new(() => new());

    /// <summary>Units waiting in the bound run (for tests and diagnostics).</summary>
    public static int Count => Queue.ValueOrInitial.Count;

    /// <summary>Any thread bound to the run (its main thread and the work it started).</summary>
    public static void AppendOneAction(TaskUnit unit) => AppendOneAction(RunContext.For(nameof(MainTaskProcessor)), unit);

    /// <summary>Any thread.</summary>
    public static void AppendOneAction(Host host, TaskUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (host.IsMainThread) Queue.Get(host).Add(unit);
        else host.Post(() => Queue.Get(host).Add(unit));
    }

    protected override void Update()
    {
        if (!IsInstance) return;
        var dt = Host.Time.DeltaTime;
        var queue = Queue.Get(Host);
        var i = 0;
        while (i < queue.Count)
        {
            var unit = queue[i];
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
                var at = queue.IndexOf(unit);
                if (at >= 0) queue.RemoveAt(at);
                if (at >= 0 && at < i) i--;
                continue;
            }
            i++;
        }
    }
}
