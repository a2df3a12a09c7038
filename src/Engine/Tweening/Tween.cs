namespace FortuneMerge.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or sequence). Settings chain: <c>go.ScaleTo(1f, 0.3f, Ease.OutBack)
/// .SetDelay(0.1f).OnComplete(done)</c>. Settings made in the frame the tween was made take effect
/// before it first moves. Once the tween has finished or was killed the handle is inert: every call is
/// ignored and <see cref="IsActive"/> is false, even after the runner reuses the tween for another.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _id;

    internal Tween(TweenCore core)
    {
        _core = core;
        _id = core.Id;
    }

    internal TweenCore? Core => _id != 0 && _core != null && _core.Id == _id ? _core : null;

    /// <summary>True from creation until it finishes or is killed.</summary>
    public bool IsActive => Core != null;

    public bool IsSequence => Core is SequenceCore;

    public GameObject? Target => Core?.Target;

    /// <summary>Length of one round, seconds (without delay and loops).</summary>
    public float Duration => Core?.Duration ?? 0f;

    /// <summary>Waits this many seconds before the first round (not before each loop).</summary>
    public Tween SetDelay(float seconds)
    {
        Core?.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays count rounds (below 0: forever, until killed).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Core?.SetLoops(count, type);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Core is PropertyTween t) t.Ease = ease;
        return this;
    }

    /// <summary>Runs on real time, untouched by the time scale (panels that animate while the game is paused).
    /// Inside a sequence the sequence's clock counts.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        Core?.SetUnscaled(unscaled);
        return this;
    }

    /// <summary>Ties a value tween to an object: it stops when the object is destroyed and with its KillTweens.</summary>
    public Tween SetTarget(GameObject? target)
    {
        Core?.SetTarget(target);
        return this;
    }

    /// <summary>Adds a call for when it finishes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Core?.AddCompleted(action);
        return this;
    }

    /// <summary>Stops it; with complete it first jumps to its end state and calls its completion.</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    /// <summary>Plays next after this one: a sequence of the two (or this sequence, extended).</summary>
    public Sequence Then(Tween next)
    {
        var core = Core ?? throw new InvalidOperationException("The tween has finished or was killed.");
        if (core is SequenceCore own && own.Parent == null)
        {
            var existing = new Sequence(own);
            return existing.Append(next);
        }
        if (core.Parent != null) throw new InvalidOperationException("Extend the sequence this tween belongs to instead.");
        return core.Runner.Sequence(core.Target).Append(this).Append(next);
    }

    // ---- made without an object ----

    /// <summary>Drives any float on the host's clock (see <see cref="TweenRunner.To"/>).</summary>
    public static Tween To(Host host, Func<float> getter, Action<float> setter, float end, float duration, Ease ease = Ease.Linear) =>
        host.Tweens().To(getter, setter, end, duration, ease);

    /// <summary>An empty sequence on the target's host.</summary>
    public static Sequence Sequence(GameObject target) => target.Host.Tweens().Sequence(target);

    /// <summary>An empty sequence that belongs to no object.</summary>
    public static Sequence Sequence(Host host) => host.Tweens().Sequence(null);

    public bool Equals(Tween other) => _core == other._core && _id == other._id;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => _id;
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
