namespace FortuneMerge.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, pauses and calls on one timeline, built in the frame it is made
/// (<c>Append</c> plays after what is there, <c>Join</c> with the last added, <c>Insert</c> at a time).
/// A tween that joins must be new and leaves the top level; the sequence drives it. Once finished or
/// killed, settings and Kill are ignored as on <see cref="Tween"/>, but adding steps throws.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(SequenceCore core) => _handle = new Tween(core);

    private SequenceCore Open => _handle.Core as SequenceCore
        ?? throw new InvalidOperationException("The sequence has finished or was killed.");

    public bool IsActive => _handle.IsActive;
    public GameObject? Target => _handle.Target;

    /// <summary>Length of one round, seconds.</summary>
    public float Duration => _handle.Duration;

    public static implicit operator Tween(Sequence s) => s._handle;

    public Sequence Append(Tween tween)
    {
        Open.Append(Child(tween));
        return this;
    }

    /// <summary>Same as <see cref="Append"/>.</summary>
    public Sequence Then(Tween tween) => Append(tween);

    /// <summary>Starts with the last tween (or interval) added.</summary>
    public Sequence Join(Tween tween)
    {
        Open.Join(Child(tween));
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Open.Insert(atSeconds, Child(tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Open.AppendInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Open.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Open.InsertCallback(atSeconds, callback);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _handle.SetLoops(count, type);
        return this;
    }

    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        _handle.SetUnscaledTime(unscaled);
        return this;
    }

    public Sequence SetTarget(GameObject? target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action action)
    {
        _handle.OnComplete(action);
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    private TweenCore Child(Tween tween)
    {
        var core = tween.Core ?? throw new ArgumentException("The tween has finished or was killed.", nameof(tween));
        if (core.Runner != Open.Runner) throw new ArgumentException("The tween belongs to another host.", nameof(tween));
        return core;
    }

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
