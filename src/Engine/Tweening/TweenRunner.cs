using System.Numerics;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine.Tweening;

/// <summary>
/// Runs every tween of one host after the Update hooks. Tweens made during a frame join at the next
/// pass and count time from the moment they were made. Finished and killed tweens go back to a pool, so
/// a frame in which tweens only run allocates nothing. Main thread only.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<TweenCore?> _roots = new(64);
    private readonly List<TweenCore?> _pending = new(32);
    private readonly Stack<PropertyTween> _tweenPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    private readonly List<TweenCore> _releasing = new();
    private int _lastId;

    public TweenRunner(Host host)
    {
        Host = host;
        Logger = host.Logger<TweenRunner>();
    }

    internal ILogger<TweenRunner> Logger { get; }

    public Host Host { get; }

    /// <summary>Top-level tweens and sequences not yet finished or killed.</summary>
    public int ActiveCount => CountAlive(_roots) + CountAlive(_pending);

    /// <summary>Tween objects waiting in the pools for reuse.</summary>
    public int PooledCount => _tweenPool.Count + _sequencePool.Count;

    public void OnFrame(Host host)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p == null) continue;
            if (p.IsAlive) _roots.Add(p);
            else Release(p);
        }
        _pending.Clear();

        var time = Host.Time;
        var frame = time.FrameCount;
        var removed = 0;
        for (var i = 0; i < _roots.Count; i++)
        {
            var t = _roots[i];
            if (t != null && t.IsAlive)
            {
                var dt = t.CreatedFrame == frame ? 0f : t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
                t.AdvanceRoot(dt);
            }
            if (t == null || !t.IsAlive)
            {
                if (t != null) Release(t);
                removed++;
            }
            else if (removed > 0) _roots[i - removed] = t;
        }
        if (removed > 0) _roots.RemoveRange(_roots.Count - removed, removed);
    }

    // ---- making tweens ----

    /// <summary>Drives any float from its value at the start to end (a counter, a fill amount).</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = RentTween(TweenKind.Float, TweenChannels.None, null, duration, ease);
        t.Getter = getter;
        t.Setter = setter;
        t.To = new Vector3(end, 0, 0);
        return new Tween(t);
    }

    /// <summary>An empty sequence; with a target it dies with that object and with its KillTweens.</summary>
    public Sequence Sequence(GameObject? target = null)
    {
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        Activate(s, target);
        return new Sequence(s);
    }

    internal PropertyTween RentTween(TweenKind kind, TweenChannels channels, GameObject? target, float duration, Ease ease)
    {
        if (float.IsNaN(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be 0 or more.");
        var t = _tweenPool.Count > 0 ? _tweenPool.Pop() : new PropertyTween();
        t.Kind = kind;
        t.Channels = channels;
        t.Ease = ease;
        t.Duration = duration;
        Activate(t, target);
        return t;
    }

    private void Activate(TweenCore core, GameObject? target)
    {
        core.InPool = false;
        core.Runner = this;
        core.Target = target;
        core.CreatedFrame = Host.Time.FrameCount;
        core.Id = ++_lastId == 0 ? ++_lastId : _lastId;
        _pending.Add(core);
    }

    // ---- killing ----

    /// <summary>Kills every tween of an object (also those inside sequences); with complete, each first jumps
    /// to its end and calls its completion. Returns how many were killed.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Tweens that completions start on the way are new and stay.
        var killed = 0;
        var roots = _roots.Count;
        var pending = _pending.Count;
        for (var i = 0; i < roots; i++) killed += KillIn(_roots[i], target, complete);
        for (var i = 0; i < pending; i++) killed += KillIn(_pending[i], target, complete);
        return killed;
    }

    /// <summary>Kills every tween of this host.</summary>
    public void KillAll(bool complete = false)
    {
        var roots = _roots.Count;
        var pending = _pending.Count;
        for (var i = 0; i < roots; i++) _roots[i]?.Kill(complete);
        for (var i = 0; i < pending; i++) _pending[i]?.Kill(complete);
    }

    private static int KillIn(TweenCore? core, GameObject target, bool complete)
    {
        if (core == null || !core.IsAlive) return 0;
        if (core.Target == target)
        {
            core.Kill(complete);
            return 1;
        }
        if (core is not SequenceCore s) return 0;
        var killed = 0;
        for (var i = 0; i < s.EntryCount; i++) killed += KillIn(s.ChildAt(i), target, complete);
        return killed;
    }

    /// <summary>A starting tween takes its channels from every older tween of the same object, except
    /// those of its own sequence, which orders them itself.</summary>
    internal void ReplaceOlder(PropertyTween starting)
    {
        if (starting.Channels == TweenChannels.None || starting.Target == null) return;
        TweenCore root = starting;
        while (root.Parent != null) root = root.Parent;
        for (var i = 0; i < _roots.Count; i++) ReplaceIn(_roots[i], root, starting);
        for (var i = 0; i < _pending.Count; i++) ReplaceIn(_pending[i], root, starting);
    }

    private static void ReplaceIn(TweenCore? core, TweenCore ownRoot, PropertyTween starting)
    {
        if (core == null || core == ownRoot || !core.IsAlive) return;
        if (core is SequenceCore s)
        {
            for (var i = 0; i < s.EntryCount; i++) ReplaceIn(s.ChildAt(i), ownRoot, starting);
        }
        else if (core is PropertyTween p && p.Id < starting.Id && p.Target == starting.Target
                 && (p.Channels & starting.Channels) != 0)
        {
            p.MarkDead();
        }
    }

    // ---- lists and pools ----

    /// <summary>Takes a tween out of the top level when it joins a sequence.</summary>
    internal void Detach(TweenCore core)
    {
        var i = _pending.IndexOf(core);
        if (i >= 0)
        {
            _pending[i] = null;
            return;
        }
        // Slots are emptied rather than removed: the frame pass may be walking this list.
        i = _roots.IndexOf(core);
        if (i >= 0) _roots[i] = null;
    }

    private void Release(TweenCore core)
    {
        _releasing.Add(core);
        // Children of sequences are released with them, nested ones too.
        for (var n = _releasing.Count - 1; n < _releasing.Count; n++)
        {
            var c = _releasing[n];
            if (c is SequenceCore s)
                for (var i = 0; i < s.EntryCount; i++)
                    if (s.ChildAt(i) is { } child) _releasing.Add(child);
        }
        for (var n = 0; n < _releasing.Count; n++)
        {
            var c = _releasing[n];
            if (c.InPool) continue;
            c.MarkDead();
            c.Reset();
            c.InPool = true;
            if (c is SequenceCore s) _sequencePool.Push(s);
            else _tweenPool.Push((PropertyTween)c);
        }
        _releasing.Clear();
    }

    private static int CountAlive(List<TweenCore?> list)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { IsAlive: true }) n++;
        return n;
    }
}
