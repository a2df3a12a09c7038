using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine;

/// <summary>A timer started on a <see cref="Scheduler"/>; cancel it to stop it.</summary>
public sealed class TimerHandle
{
    internal Action Action = null!;
    internal double Due;
    internal double Period;
    internal bool Repeat;
    internal bool RealTime;

    public bool IsActive { get; internal set; }

    public void Cancel() => IsActive = false;
}

/// <summary>
/// Timers on game time (or real time), and steps to run on the next frame. Main thread only;
/// other threads post through <see cref="Host.Post"/>.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly List<TimerHandle> _timers = new();
    private readonly List<TimerHandle> _added = new();
    private List<Action> _nextFrame = new();
    private List<Action> _running = new();

    private readonly ILogger _log;

    internal Scheduler(GameTime time, ILogger log)
    {
        _time = time;
        _log = log;
    }

    public int ActiveTimerCount => _timers.Count(t => t.IsActive) + _added.Count(t => t.IsActive);

    /// <summary>Runs action after firstDelay seconds, then every period seconds until cancelled.</summary>
    public TimerHandle Every(float period, Action action, float firstDelay = -1f, bool realTime = false)
    {
        if (period <= 0) throw new ArgumentOutOfRangeException(nameof(period), "A repeating timer needs a period above 0.");
        return Add(action, firstDelay < 0 ? period : firstDelay, period, true, realTime);
    }

    /// <summary>Runs action once after delay seconds.</summary>
    public TimerHandle After(float delay, Action action, bool realTime = false) => Add(action, delay, 0, false, realTime);

    /// <summary>Runs action at the start of the next frame's scheduled work.</summary>
    public void NextFrame(Action action) => _nextFrame.Add(action);

    private TimerHandle Add(Action action, float delay, float period, bool repeat, bool realTime)
    {
        var now = realTime ? _time.RealTime : _time.Time;
        var t = new TimerHandle
        {
            Action = action, Due = now + Math.Max(0f, delay), Period = period, Repeat = repeat, RealTime = realTime, IsActive = true,
        };
        _added.Add(t);
        return t;
    }

    internal void Run()
    {
        // Steps queued during this run wait for the next frame.
        (_running, _nextFrame) = (_nextFrame, _running);
        for (var i = 0; i < _running.Count; i++) SafeRun(_running[i]);
        _running.Clear();

        if (_added.Count > 0)
        {
            _timers.AddRange(_added);
            _added.Clear();
        }

        var removed = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.IsActive)
            {
                var now = t.RealTime ? _time.RealTime : _time.Time;
                // At most one run per frame: a long frame does not replay missed periods.
                if (now + 1e-9 >= t.Due)
                {
                    if (t.Repeat)
                    {
                        t.Due += t.Period;
                        if (t.Due <= now) t.Due = now + t.Period;
                    }
                    else t.IsActive = false;
                    SafeRun(t.Action);
                }
            }
            if (!t.IsActive) removed++;
            else if (removed > 0) _timers[i - removed] = t;
        }
        if (removed > 0) _timers.RemoveRange(_timers.Count - removed, removed);
    }

    private void SafeRun(Action a)
    {
        try { a(); }
        catch (Exception e) { _log.Error("定时任务异常: " + e); }
    }
}
