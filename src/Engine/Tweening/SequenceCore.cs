/*
 * Builds a timeline of child tweens and callbacks, then plays it by spans. Adding steps is
 * possible only before time has advanced; a child leaves the runner's top level and is driven from
 * here alone. Goto compares the previous Position with the new time, splits the stretch at a round
 * boundary, and Span maps each piece to timeline direction for Forward or Backward. Callbacks may
 * kill the sequence midway, so the walk checks IsAlive after running outside code.
 */
namespace FortuneMerge.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Each frame it walks the span of its timeline that the
/// frame covered, in the direction it plays, driving the children that overlap the span and calling the
/// callbacks inside it.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public TweenCore? Child;
        public Action? Callback;
        public double Start;
        public double End;
    }

    /// <summary>
    /// Kept in the order added, not sorted by time: within one long frame, a callback at 2 s added
    /// before one at 1 s runs first.
    /// </summary>
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Where Join places the next child. An interval moves it too, though it adds no entry.
    /// </summary>
    private double _lastStart;
    private double _length;

    // True until the first span of a round has run: a callback at the very start belongs to it.
    private bool _fresh = true;

    internal int EntryCount => _entries.Count;

    internal void Insert(double at, TweenCore child)
    {
        CheckOpen();
        if (child == this || child.Parent != null || child.Started || child.Elapsed > 0)
            throw new InvalidOperationException("Only a new tween that is not in a sequence can join one.");
        if (child.IsInfinite) throw new ArgumentException("A tween that loops forever cannot be part of a sequence.", nameof(child));
        Runner.Detach(child);
        child.Parent = this;
        var start = Math.Max(0.0, at);
        // The total includes delay and loops, which is why timing is locked after joining: at 2,
        // with delay 0.5 and three rounds of 1 s, End is 5.5.
        Add(new Entry { Child = child, Start = start, End = start + child.TotalDuration });
    }

    internal void Append(TweenCore child) => Insert(_length, child);

    internal void Join(TweenCore child) => Insert(_lastStart, child);

    internal void AppendInterval(float seconds)
    {
        CheckDuration(seconds, nameof(seconds));
        CheckOpen();
        _lastStart = _length;
        _length += seconds;
        Duration = (float)_length;
    }

    internal void InsertCallback(double at, Action callback)
    {
        CheckOpen();
        var start = Math.Max(0.0, at);
        Add(new Entry { Callback = callback, Start = start, End = start });
    }

    internal void AppendCallback(Action callback) => InsertCallback(_length, callback);

    private void Add(Entry e)
    {
        _entries.Add(e);
        _lastStart = e.Start;
        if (e.End > _length) _length = e.End;
        Duration = (float)_length;
    }

    private void CheckOpen()
    {
        if (!IsAlive) throw new InvalidOperationException("The sequence has finished or was killed.");
        if (Started || Elapsed > 0) throw new InvalidOperationException("A sequence cannot change once it plays.");
    }

    internal override void Goto(double time)
    {
        if (!Started && time < Delay)
        {
            Position = time;
            return;
        }
        if (IsInfinite && HasNothingLeft())
        {
            // Every step was replaced or killed: an endless round of nothing would linger for ever.
            MarkDead();
            return;
        }
        // The first span starts at the end of the delay, however late the first frame lands, so
        // early steps are not missed.
        var previous = Started ? Math.Max(Position, Delay) : Delay;
        Started = true;
        Position = time;

        Locate(previous, out var fromLoop, out var fromPos);
        Locate(time, out var toLoop, out var toPos);
        // With length 2 and no delay, going from 1.5 to 6.5 is round 0 to round 3: it plays 1.5 to
        // 2, then the first 0.5 of round 3. Rounds 1 and 2 run no callbacks.
        if (fromLoop == toLoop)
        {
            Span(fromLoop, fromPos, toPos);
        }
        else if (toLoop > fromLoop)
        {
            // Rounds skipped over in one long frame are not replayed: finish this one, begin the last.
            Span(fromLoop, fromPos, _length);
            if (!IsAlive) return;
            BeginRound(toLoop);
            Span(toLoop, 0, toPos);
        }
        else
        {
            // Only a parent sequence playing backwards rewinds a child sequence across rounds.
            Span(fromLoop, fromPos, 0);
            if (!IsAlive) return;
            Span(toLoop, _length, toPos);
        }
    }

    private void BeginRound(long loop)
    {
        if (IsBackward(loop)) return;
        // Only Restart makes the start inclusive again. In a yoyo the backward round has already
        // called a callback at 0, and the forward round would repeat it at the turn.
        if (LoopType == LoopType.Restart) _fresh = true;
        for (var i = 0; i < _entries.Count; i++) _entries[i].Child?.ResetPass();
    }

    private void Span(long loop, double rawFrom, double rawTo)
    {
        var backward = IsBackward(loop);
        // A backward round is mirrored: with length 3, raw 1 to 2 becomes 2 to 1. A parent
        // rewinding through such a round therefore plays it forward.
        var a = backward ? _length - rawFrom : rawFrom;
        var b = backward ? _length - rawTo : rawTo;
        var inclusive = _fresh;
        _fresh = false;
        if (b >= a) Forward(a, b, inclusive);
        else Backward(a, b);
    }

    private void Forward(double a, double b, bool inclusive)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                // The span excludes a and includes b, so a callback exactly on a frame boundary
                // runs once, not in both frames.
                if ((e.Start > a || (inclusive && e.Start >= a)) && e.Start <= b)
                {
                    Invoke(e.Callback);
                    if (!IsAlive) return;
                }
                continue;
            }
            var child = e.Child!;
            if (!child.IsAlive || e.Start > b || e.End < a) continue;
            if (child.TargetGone)
            {
                child.MarkDead();
                continue;
            }
            // Capped at the child's end so it lands on its final state even when the frame
            // overshoots: a child from 1 to 2 in a span reaching 2.6 gets 1.
            child.Goto(Math.Min(b, e.End) - e.Start);
            if (!IsAlive) return;
            // A child whose End equals the next span's start is driven again; PassDone keeps its
            // completion to one call per pass.
            if (b + Epsilon >= e.End && child.IsAlive && !child.PassDone)
            {
                child.PassDone = true;
                Invoke(child.Completed);
                if (!IsAlive) return;
            }
        }
    }

    private void Backward(double a, double b)
    {
        // Reverse order undoes later steps first, so where two children write the same value, the
        // earlier one has the last word.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (e.Start < a && e.Start >= b)
                {
                    Invoke(e.Callback);
                    if (!IsAlive) return;
                }
                continue;
            }
            var child = e.Child!;
            if (!child.IsAlive || e.Start > a || e.End < b) continue;
            if (child.TargetGone)
            {
                child.MarkDead();
                continue;
            }
            // Rewinding past the child's start gives 0, its start state. Completions are not
            // called on the way back.
            child.Goto(Math.Max(0.0, b - e.Start));
            if (!IsAlive) return;
        }
    }

    private bool HasNothingLeft()
    {
        var children = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // A callback always counts as something left, and a sequence without children, such as
            // a bare interval, is not treated as emptied.
            if (e.Callback != null || e.Child!.IsAlive) return false;
            children++;
        }
        return children > 0;
    }

    internal override void ResetPass()
    {
        base.ResetPass();
        _fresh = true;
        // Without this the next pass would look like a rewind from the old end, and the child
        // would play backward.
        Position = Delay;
        for (var i = 0; i < _entries.Count; i++) _entries[i].Child?.ResetPass();
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        // Children are driven only from here, so they die too and their handles turn inert.
        for (var i = 0; i < _entries.Count; i++) _entries[i].Child?.MarkDead();
    }

    /// <summary>The child tween of an entry, or null for a callback.</summary>
    internal TweenCore? ChildAt(int index) => _entries[index].Child;

    internal override void Reset()
    {
        base.Reset();
        _entries.Clear();
        _lastStart = 0;
        _length = 0;
        _fresh = true;
    }
}
