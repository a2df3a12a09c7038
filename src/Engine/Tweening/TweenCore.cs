namespace FortuneMerge.Engine.Tweening;

/// <summary>
/// What tweens and sequences share: a timeline of delay + duration × loops, rendered by absolute time so
/// that a sequence can place a child anywhere on its own timeline, forward or backward. Pooled: the id
/// changes on every reuse and is 0 while dead, so an old handle can never reach a recycled object.
/// </summary>
internal abstract class TweenCore
{
    protected const double Epsilon = 1e-6;

    internal int Id;
    internal TweenRunner Runner = null!;
    internal SequenceCore? Parent;
    internal GameObject? Target;
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal long CreatedFrame;
    internal double Elapsed;
    internal double Position;
    internal bool Started;
    internal bool PassDone;
    internal bool InPool;
    internal Action? Completed;

    internal bool IsAlive => Id != 0;
    internal bool IsInfinite => Loops < 0 && Duration > 0;
    internal int LoopCount => Duration <= 0 ? 1 : Math.Max(1, Loops);
    internal double TotalDuration => IsInfinite ? double.PositiveInfinity : Delay + (double)Duration * LoopCount;
    internal bool TargetGone => Target != null && (Target.IsDestroyed || Target.DestroyPending);

    /// <summary>Shows the state at time seconds after this tween's own start (its delay included).</summary>
    internal abstract void Goto(double time);

    /// <summary>Forgets that the current pass ran, so a restarting sequence replays this child.</summary>
    internal virtual void ResetPass() => PassDone = false;

    internal virtual void MarkDead() => Id = 0;

    internal virtual void Reset()
    {
        Parent = null;
        Target = null;
        Delay = 0;
        Duration = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Elapsed = 0;
        Position = 0;
        Started = false;
        PassDone = false;
        Completed = null;
    }

    /// <summary>The round a time falls in and the position within it, before any yoyo reversal.</summary>
    protected void Locate(double time, out long loop, out double pos)
    {
        var local = Math.Max(0.0, time - Delay);
        if (Duration <= 0)
        {
            loop = 0;
            pos = 0;
            return;
        }
        loop = (long)Math.Floor(local / Duration);
        if (!IsInfinite && loop >= LoopCount)
        {
            loop = LoopCount - 1;
            pos = Duration;
        }
        else pos = local - loop * (double)Duration;
    }

    protected bool IsBackward(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Advances a top-level tween; true once it has finished or died.</summary>
    internal bool AdvanceRoot(double dt)
    {
        if (TargetGone)
        {
            MarkDead();
            return true;
        }
        Elapsed += dt;
        var total = TotalDuration;
        if (Elapsed + Epsilon >= total)
        {
            Finish(total);
            return true;
        }
        Goto(Elapsed);
        return !IsAlive;
    }

    internal void Kill(bool complete)
    {
        if (!IsAlive) return;
        if (complete && !TargetGone) Finish(CompletionTime());
        else MarkDead();
    }

    private void Finish(double time)
    {
        Goto(time);
        // A callback on the way may have killed it.
        if (!IsAlive) return;
        var completed = Completed;
        var fire = !PassDone;
        PassDone = true;
        MarkDead();
        if (fire) Invoke(completed);
    }

    /// <summary>The time of the end state: the real end, or for endless loops the end of a forward round.</summary>
    private double CompletionTime()
    {
        if (!IsInfinite) return TotalDuration;
        Locate(Math.Max(Elapsed, Position), out var loop, out _);
        var rounds = loop + 1;
        if (LoopType == LoopType.Yoyo && rounds % 2 == 0) rounds++;
        return Delay + rounds * (double)Duration;
    }

    protected void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Runner.Logger.Error("动画回调异常: " + e); }
    }

    protected static void CheckDuration(float seconds, string name)
    {
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(name, seconds, "A time must be 0 or more.");
    }

    // ---- settings shared by both handles ----

    internal void SetDelay(float seconds)
    {
        CheckDuration(seconds, nameof(seconds));
        CheckNotPlaced();
        Delay = seconds;
    }

    internal void SetLoops(int count, LoopType type)
    {
        CheckNotPlaced();
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
    }

    internal void SetUnscaled(bool unscaled) => Unscaled = unscaled;

    internal void SetTarget(GameObject? target) => Target = target;

    internal void AddCompleted(Action action) => Completed += action;

    // A sequence measures its children when they join it; later timing changes would break its timeline.
    private void CheckNotPlaced()
    {
        if (Parent != null) throw new InvalidOperationException("Set the timing of a tween before it joins a sequence.");
    }
}
