/*
 * Plays tween sequences on one "coin" object of a headless host and checks where its properties
 * stand at chosen moments. A test builds the timeline first, then advances it with Run in 0.05 s
 * frames or with Host.Step in one long frame, and reads the object back. Callbacks made by Note
 * write to a shared list, so that list shows both which callbacks ran and in what order. The
 * expected midpoints assume even progress, as no ease is passed here.
 */
using System.Numerics;
using FortuneMerge.Engine.Tweening;

namespace FortuneMerge.Engine.Tests.Tweening;

public class SequenceTests : HostTestBase
{
    private readonly GameObject _go;
    private readonly List<string> _events = new();

    public SequenceTests() => _go = Host.CreateObject("coin");

    /// <summary>
    /// Returns a callback that appends its label when it runs, not when the sequence is built, so
    /// list order is firing order.
    /// </summary>
    private Action Note(string what) => () => _events.Add(what);

    [Fact]
    public void Steps_play_in_order_joined_ones_together_and_the_sequence_completes_last()
    {
        var s = _go.MoveY(-60, 1f).OnComplete(Note("rise"))
            .Then(_go.ScaleTo(2f, 1f).OnComplete(Note("grow")))
            .Join(_go.FadeTo(0f, 0.5f).OnComplete(Note("fade")))
            .AppendInterval(0.5f)
            .AppendCallback(Note("call"))
            .OnComplete(Note("done"));
        // 1 s rise, plus 1 s for the joined pair (the longer of 1 and 0.5), plus the 0.5 s
        // interval; the callback adds no time.
        Assert.Equal(2.5f, s.Duration);

        Run(0.5f);
        Assert.Equal(-30f, _go.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, _go.LocalScale);
        Assert.Equal(1f, _go.Alpha);

        // Now at 1.5 s: grow began at 1 s and is halfway from 1 to 2, while the joined 0.5 s fade
        // has just ended.
        Run(1f);
        Assert.Equal(-60f, _go.LocalPosition.Y);
        Assert.Equal(1.5f, _go.LocalScale.X, 3);
        Assert.Equal(0f, _go.Alpha);
        Assert.Equal(["rise", "fade"], _events);

        // At 2.25 s grow is over but the interval lasts until 2.5 s, so the sequence must still be
        // active.
        Run(0.75f);
        Assert.Equal(new Vector3(2), _go.LocalScale);
        Assert.Equal(["rise", "fade", "grow"], _events);
        Assert.True(s.IsActive);

        Run(0.25f);
        Assert.Equal(["rise", "fade", "grow", "call", "done"], _events);
        Assert.False(s.IsActive);
        Assert.Equal(0, Host.Tweens().ActiveCount);
    }

    [Fact]
    public void Two_steps_on_one_property_follow_each_other_and_a_long_frame_skips_nothing()
    {
        var s = Tween.Sequence(_go)
            .Append(_go.MoveX(100, 0.5f))
            .AppendCallback(Note("turn"))
            .Append(_go.MoveX(0, 0.5f))
            .OnComplete(Note("done"));
        // One frame crosses the first step's end at 0.5 s, fires the callback and puts the
        // remaining 0.25 s into the second step, halfway from 100 back to 0.
        Host.Step(0.75f);
        Assert.Equal(50f, _go.LocalPosition.X, 3);
        Assert.Equal(["turn"], _events);
        Host.Step(5f);
        Assert.Equal(0f, _go.LocalPosition.X);
        Assert.Equal(["turn", "done"], _events);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_restarting_sequence_replays_its_steps_and_callbacks_each_round()
    {
        Tween.Sequence(_go)
            .AppendCallback(Note("start"))
            .Append(_go.ScaleTo(1.2f, 0.25f).OnComplete(Note("up")))
            .Append(_go.ScaleTo(1f, 0.25f))
            .SetLoops(3)
            .OnComplete(Note("done"));
        // A round lasts 0.5 s, so this is 0.1 s into round two: 1 + 0.2 × 0.1 / 0.25 = 1.08.
        // "start" has fired again, "up" has not.
        Run(0.6f);
        Assert.Equal(["start", "up", "start"], _events);
        Assert.Equal(1.08f, _go.LocalScale.X, 3);
        Run(1f);
        Assert.Equal(["start", "up", "start", "up", "start", "up", "done"], _events);
        Assert.Equal(Vector3.One, _go.LocalScale);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_steps_backwards_on_the_way_back()
    {
        Tween.Sequence(_go)
            .Append(_go.MoveX(100, 0.5f))
            .Append(_go.MoveY(100, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        // The way back begins at 1 s with the last step. After 0.25 s of it Y is halfway from 100
        // to 0 and X has not moved yet.
        Run(1.25f);
        Assert.Equal(100f, _go.LocalPosition.X);
        Assert.Equal(50f, _go.LocalPosition.Y, 3);
        Run(0.5f);
        Assert.Equal(50f, _go.LocalPosition.X, 3);
        Assert.Equal(0f, _go.LocalPosition.Y);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, _go.LocalPosition);
    }

    [Fact]
    public void Delay_insert_and_nested_sequences_place_steps_on_the_timeline()
    {
        var other = Host.CreateObject("other");
        var inner = Tween.Sequence(other).Append(other.MoveX(10, 0.5f)).AppendCallback(Note("inner"));
        // The delay shifts the whole timeline by 1 s. The inner sequence then runs from 0.25 to
        // 0.75 s on it, alongside the fade, and does not lengthen it.
        Tween.Sequence(_go)
            .Append(_go.FadeTo(0f, 1f))
            .Insert(0.25f, inner)
            .InsertCallback(0.5f, Note("half"))
            .SetDelay(1f)
            .OnComplete(Note("done"));
        Run(1f);
        Assert.Equal(1f, _go.Alpha);
        // 1.5 s after the start is 0.5 s on the timeline: the fade is halfway, the inner move is
        // 0.25 s into its 0.5 s, and the callback placed at 0.5 s fires.
        Run(0.5f);
        Assert.Equal(0.5f, _go.Alpha, 3);
        Assert.Equal(5f, other.LocalPosition.X, 3);
        Assert.Equal(["half"], _events);
        Run(0.5f);
        Assert.Equal(["half", "inner", "done"], _events);
        Assert.Equal(10f, other.LocalPosition.X);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_finishes_every_step_and_a_newer_tween_takes_a_steps_property()
    {
        var s = _go.MoveX(100, 1f).Then(_go.ScaleTo(2f, 1f)).AppendCallback(Note("end")).OnComplete(Note("done"));
        Run(0.5f);
        // The scale step has not begun at 0.5 s, yet completing must still apply its end value and
        // run the later callback before completion.
        s.Kill(complete: true);
        Assert.Equal(100f, _go.LocalPosition.X);
        Assert.Equal(new Vector3(2), _go.LocalScale);
        Assert.Equal(["end", "done"], _events);

        // Pulse has only scale steps, while bob also moves on Y, so losing the scale property
        // should end the first and leave the second looping.
        var pulse = Tween.Sequence(_go).Append(_go.ScaleTo(3f, 0.5f)).Append(_go.ScaleTo(2f, 0.5f)).SetLoops(-1);
        var bob = Tween.Sequence(_go).Append(_go.MoveY(5f, 0.5f)).Append(_go.ScaleTo(2f, 0.5f)).SetLoops(-1);
        Run(0.25f);
        _go.ScaleTo(0f, 0.5f);
        Run(1.5f);
        // Both lost their scale steps for good; the one with nothing left ends.
        Assert.Equal(Vector3.Zero, _go.LocalScale);
        Assert.False(pulse.IsActive);
        Assert.True(bob.IsActive);
        // Bob counts as one tween, whatever number of steps it holds.
        Assert.Equal(1, _go.KillTweens());
        Assert.False(bob.IsActive);
    }

    [Fact]
    public void Killing_one_step_leaves_the_rest_of_the_sequence()
    {
        var step = _go.FadeTo(0f, 0.5f);
        var s = Tween.Sequence(_go).Append(_go.MoveX(10, 0.5f)).Join(step).OnComplete(Note("done"));
        Run(0.25f);
        // Killed halfway, the fade leaves alpha at 0.5, while the move goes on and the sequence
        // still completes.
        step.Kill();
        Run(0.5f);
        Assert.Equal(10f, _go.LocalPosition.X);
        Assert.Equal(0.5f, _go.Alpha, 3);
        Assert.Equal(["done"], _events);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        var running = _go.MoveX(10, 1f);
        Run(0.1f);
        var s = Tween.Sequence(_go);
        Assert.Throws<InvalidOperationException>(() => s.Append(running));
        // An endless step has no end for a following step to start from.
        Assert.Throws<ArgumentException>(() => s.Append(_go.FadeTo(0, 1f).SetLoops(-1)));
        var child = _go.ScaleTo(2f, 1f);
        s.Append(child);
        // Once appended, a tween belongs to its sequence: its timing can't be changed and no
        // second sequence may take it.
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(_go).Append(child));
        // This frame starts the sequence, after which its timeline is closed to new steps.
        Run(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }
}
