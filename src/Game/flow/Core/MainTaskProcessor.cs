using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// The queue through which work reaches the main thread, with a delay and a number of runs: the main thread
/// runs each unit on its interval. It is the game's front over the host's one hand-over, <see cref="Host.Post"/>:
/// a unit appended on another thread is posted and joins the queue at the start of the next frame; one appended
/// on the main thread (an action appending, too) joins at once and is visited in the same pass.
/// </summary>
public sealed class MainTaskProcessor : Singleton<MainTaskProcessor>
{
    private ILogger _log = null!;

    /// <summary>Units waiting in the bound run (for tests and diagnostics).</summary>
    public static int Count => MainTaskQueue.Of(RunContext.For(nameof(MainTaskProcessor))).Units.Count;

    /// <summary>Any thread bound to the run (its main thread and the work it started).</summary>
    public static void AppendOneAction(TaskUnit unit) => AppendOneAction(RunContext.For(nameof(MainTaskProcessor)), unit);

    /// <summary>Any thread.</summary>
    public static void AppendOneAction(Host host, TaskUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var queue = MainTaskQueue.Of(host).Units;
        if (host.IsMainThread) queue.Add(unit);
        else host.Post(() => queue.Add(unit));
    }

    protected override void Awake()
    {
        base.Awake();
        _log = Host.Logger<MainTaskProcessor>();
    }

    protected override void Update()
    {
        if (!IsInstance) return;
        var dt = Host.Time.DeltaTime;
        var queue = MainTaskQueue.Of(Host).Units;
        var i = 0;
        while (i < queue.Count)
        {
            var unit = queue[i];
            unit.CurrWait += dt;
            if (unit.Interval <= unit.CurrWait)
            {
                try { unit.Action(); }
                catch (Exception e) { _log.Error("主线程任务异常: " + e); }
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

/// <summary>The run's units waiting for the main thread; the processor walks them each frame.</summary>
public sealed class MainTaskQueue
{
    /// <summary>Main thread only: other threads reach it through <see cref="Host.Post"/>.</summary>
    public List<TaskUnit> Units { get; } = new();

    public static MainTaskQueue Of(Host host) => host.Get<MainTaskQueue>();
}
