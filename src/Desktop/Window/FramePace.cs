using System.Diagnostics;

namespace FortuneMerge.Desktop.Window;

/// <summary>
/// Keeps the window's frames to a rate by sleeping out the rest of each frame's time, against a steady
/// schedule so the rate holds on average; a frame that ran late starts the schedule again instead of
/// hurrying the next ones.
/// </summary>
public sealed class FramePace(int framesPerSecond)
{
    private readonly long _period = Stopwatch.Frequency / framesPerSecond;
    private long _last;
    private long _due; // when the current frame was due to begin

    /// <summary>Seconds since the last frame began (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = _last == 0 ? 0f : (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        if (_due == 0) _due = now;
        return dt;
    }

    /// <summary>The next frame at once, without waiting: the schedule starts again from now.</summary>
    public void NoWait() => _due = Stopwatch.GetTimestamp();

    /// <summary>
    /// Waits until the next frame is due, or, given wakeEarly (which waits at most the time it is given and says
    /// whether it was woken), until that wakes it: the schedule then starts again from now.
    /// </summary>
    public void EndFrame(Func<TimeSpan, bool>? wakeEarly = null)
    {
        var now = Stopwatch.GetTimestamp();
        _due += _period;
        if (now >= _due)
        {
            _due = now; // late: no catching up
            return;
        }
        var rest = TimeSpan.FromTicks((_due - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
        if (wakeEarly == null) Thread.Sleep(rest);
        else if (wakeEarly(rest)) _due = Stopwatch.GetTimestamp();
    }
}
