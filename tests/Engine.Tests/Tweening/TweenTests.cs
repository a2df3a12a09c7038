/*
 * Checks tweens of object properties and of plain floats by running a headless host through
 * simulated time and comparing values with hand-worked numbers. The base class supplies the host
 * and Run, which steps it in frames of 0.05 s; xUnit builds a new instance for each test, so host
 * and box are fresh each time. A test starts tweens, runs to a chosen moment, then looks at the
 * property, the handle's IsActive and a count of completions. The cases go from single tweens
 * through delays, loops and kills to conflicts over one property, sequences, reuse of finished
 * tweens and allocation.
 */
using System.Numerics;
using FortuneMerge.Engine.Tweening;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine.Tests.Tweening;

public class TweenTests : HostTestBase
{
    /// <summary>
    /// Starts at position zero, rotation zero, scale one and alpha one, which the expected values
    /// below are worked out from.
    /// </summary>
    private readonly GameObject _go;

    public TweenTests() => _go = Host.CreateObject("box");

    public static TheoryData<string> Properties => new() { "move", "move2", "moveX", "moveY", "moveBy", "scale", "scaleVector", "rotate", "rotateBy", "fade" };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Each_property_moves_halfway_then_lands_exactly_on_its_end(string property)
    {
        _go.LocalPosition = new Vector3(10, 20, 5);
        _go.LocalRotation = 30;
        Func<object> read;
        // Held as objects because the cases differ in type. The exact check compares boxed values,
        // so end must have the property's own type: 390f, not 390.
        object half, end;
        switch (property)
        {
            case "move": _go.MoveTo(new Vector3(30, 60, 7), 1f); read = () => _go.LocalPosition; half = new Vector3(20, 40, 6); end = new Vector3(30, 60, 7); break;
            // A two-dimensional target leaves Z alone, so it stays at 5 where the case above takes
            // it to 7.
            case "move2": _go.MoveTo(new Vector2(30, 60), 1f); read = () => _go.LocalPosition; half = new Vector3(20, 40, 5); end = new Vector3(30, 60, 5); break;
            case "moveX": _go.MoveX(30, 1f); read = () => _go.LocalPosition; half = new Vector3(20, 20, 5); end = new Vector3(30, 20, 5); break;
            case "moveY": _go.MoveY(60, 1f); read = () => _go.LocalPosition; half = new Vector3(10, 40, 5); end = new Vector3(10, 60, 5); break;
            // The offset is added to the starting value: 20 - 60 = -40, with -10 halfway.
            case "moveBy": _go.MoveBy(new Vector3(0, -60, 0), 1f); read = () => _go.LocalPosition; half = new Vector3(10, -10, 5); end = new Vector3(10, -40, 5); break;
            case "scale": _go.ScaleTo(3f, 1f); read = () => _go.LocalScale; half = new Vector3(2); end = new Vector3(3); break;
            case "scaleVector": _go.ScaleTo(new Vector3(3, 0, 1), 1f); read = () => _go.LocalScale; half = new Vector3(2, 0.5f, 1); end = new Vector3(3, 0, 1); break;
            // Angles are plain numbers, neither wrapped nor sent the short way round: 30 to 390 is
            // a full turn and passes 210 in the middle.
            case "rotate": _go.RotateTo(390, 1f); read = () => _go.LocalRotation; half = 210f; end = 390f; break;
            case "rotateBy": _go.RotateBy(-90, 1f); read = () => _go.LocalRotation; half = -15f; end = -60f; break;
            default: _go.FadeTo(0f, 1f); read = () => _go.Alpha; half = 0.5f; end = 0f; break;
        }

        Run(0.5f);
        // The midpoint is calculated and gets a tolerance; the end must be hit exactly, and the
        // extra half second shows that nothing moves past it.
        AssertNear(half, read());
        Run(0.5f);
        Assert.Equal(end, read());
        Run(0.5f);
        Assert.Equal(end, read());
        Assert.Equal(0, Host.Tweens().ActiveCount);
    }

    [Fact]
    public void A_value_tween_drives_any_float_and_follows_its_ease()
    {
        var fill = 0f;
        var done = 0;
        Tween.To(Host, () => fill, v => fill = v, 100f, 1f, Ease.OutQuad).OnComplete(() => done++);
        Run(0.5f);
        // OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75 of the way.
        Assert.Equal(75f, fill, 3);
        Run(0.5f);
        Assert.Equal(100f, fill);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_tween_starts()
    {
        var t = _go.MoveX(100, 1f).SetDelay(0.5f);
        Run(0.3f);
        Assert.Equal(0f, _go.LocalPosition.X);
        // Moves the box while the tween still waits. Of the next 0.7 s, 0.2 s use up the delay and
        // 0.5 s are half the move from 50 to 100, hence 75. A start value read when the tween was
        // made would give 50.
        _go.LocalPosition = new Vector3(50, 0, 0);
        Run(0.2f + 0.5f);
        Assert.Equal(75f, _go.LocalPosition.X, 3);
        Assert.True(t.IsActive);
        Run(0.5f);
        Assert.Equal(100f, _go.LocalPosition.X);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// At 1.25 s the second round is a quarter done: a restart stands at 25, a yoyo on its way back
    /// at 75. At 2.5 s both are halfway through a forward third round. At 3.5 s both have ended at
    /// 100, as an odd number of yoyo rounds finishes at the far end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 25f)]
    [InlineData(LoopType.Restart, 2.5f, 50f)]
    [InlineData(LoopType.Restart, 3.5f, 100f)]
    [InlineData(LoopType.Yoyo, 1.25f, 75f)]
    [InlineData(LoopType.Yoyo, 2.5f, 50f)]
    [InlineData(LoopType.Yoyo, 3.5f, 100f)]
    public void Three_rounds_restart_or_go_back_and_forth_then_finish_once(LoopType type, float at, float expected)
    {
        var done = 0;
        _go.MoveX(100, 1f).SetLoops(3, type).OnComplete(() => done++);
        Run(at);
        Assert.Equal(expected, _go.LocalPosition.X, 3);
        Assert.Equal(at > 3 ? 1 : 0, done);
    }

    [Fact]
    public void An_even_yoyo_ends_where_it_began()
    {
        // The duration is that of one round, so out and back take 1 s in all and the run outlasts
        // them.
        _go.ScaleTo(2f, 0.5f).SetLoops(2, LoopType.Yoyo);
        Run(1.5f);
        Assert.Equal(Vector3.One, _go.LocalScale);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_a_plain_kill_calls_nothing()
    {
        var done = 0;
        var spin = _go.RotateTo(360, 1f).SetLoops(-1).OnComplete(() => done++);
        Run(10.25f);
        Assert.True(spin.IsActive);
        // Ten whole turns and a quarter: each round restarts at 0, so the angle reads 90 rather
        // than growing with the rounds.
        Assert.Equal(90f, _go.LocalRotation, 2);
        spin.Kill();
        Run(0.5f);
        Assert.False(spin.IsActive);
        Assert.Equal(90f, _go.LocalRotation, 2);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_state_and_calls_completion()
    {
        var done = 0;
        var pulse = _go.ScaleTo(2f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // The pulse is now halfway back, at 1.5. Completing an endless yoyo goes to the tween's
        // target, 2, and not to the value it began with.
        Run(1.5f);
        pulse.Kill(complete: true);
        Assert.Equal(new Vector3(2), _go.LocalScale);
        Assert.Equal(1, done);
        // The handle is spent, so a second kill must not report completion again.
        pulse.Kill(complete: true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_zero_length_tween_completes_in_the_next_pass_even_when_the_game_is_paused()
    {
        Host.Time.TimeScale = 0;
        var done = 0;
        _go.FadeTo(0.25f, 0f).OnComplete(() => done++);
        // With the time scale at 0 no game time passes in this step; a tween without length needs
        // none to finish.
        Host.Step(Dt);
        Assert.Equal(0.25f, _go.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_follow_the_time_scale_unless_told_to_use_real_time()
    {
        var panel = Host.CreateObject("panel");
        Host.Time.TimeScale = 0.5f;
        _go.MoveX(100, 1f);
        panel.MoveX(100, 1f).SetUnscaledTime();
        // One real second is half a second of game time, so the box is halfway while the panel, on
        // real time, has arrived.
        Run(1f);
        Assert.Equal(50f, _go.LocalPosition.X, 3);
        Assert.Equal(100f, panel.LocalPosition.X);
        Host.Time.TimeScale = 0;
        Run(1f);
        Assert.Equal(50f, _go.LocalPosition.X, 3);
    }

    [Fact]
    public void A_new_tween_replaces_an_older_one_on_the_same_property_only()
    {
        var oldDone = 0;
        var older = _go.MoveX(100, 1f).OnComplete(() => oldDone++);
        var other = _go.MoveY(100, 1f);
        Run(0.5f);
        var newer = _go.MoveX(-100, 1f);
        Run(0.1f);
        Assert.False(older.IsActive);
        Assert.True(other.IsActive);
        Run(1f);
        // The newer tween took X over and reached its own target, while Y ran on undisturbed for
        // its full second. The replaced tween ended without calling its completion.
        Assert.Equal(new Vector3(-100, 100, 0), _go.LocalPosition);
        Assert.False(newer.IsActive);
        Assert.Equal(0, oldDone);
    }

    [Fact]
    public void A_sequence_orders_its_own_steps_on_a_property_but_loses_it_to_a_newer_tween_outside()
    {
        // Two steps on X in one sequence: the second does not end the first, they play in turn.
        var steps = Tween.Sequence(_go).Append(_go.MoveX(50, 0.5f)).Append(_go.MoveX(0, 2f));
        // Lasts longer than the 2 s this test runs, so it can only be inactive at the end if
        // something else stopped it.
        var bob = _go.MoveY(10, 3f);
        Run(0.5f);
        Assert.Equal(50f, _go.LocalPosition.X, 3);
        Run(0.5f);
        // The second step starts from 50 and has run 0.5 s of its 2 s: 50 * 0.75 = 37.5.
        Assert.Equal(37.5f, _go.LocalPosition.X, 3);

        // A newer X tween from outside takes X from the sequence's running step, which would still run for
        // 1.5 s; Y keeps its own tween.
        _go.MoveX(-100, 0.5f);
        Run(1f);
        Assert.Equal(-100f, _go.LocalPosition.X, 3);
        Assert.True(bob.IsActive);
    }

    [Fact]
    public void An_older_tween_still_waiting_for_its_delay_loses_to_a_newer_one()
    {
        // Open with a delay, then close at once: the close must win.
        var open = _go.ScaleTo(1f, 0.3f).SetDelay(0.2f);
        _go.LocalScale = new Vector3(0.6f);
        _go.ScaleTo(0f, 0.2f);
        // Runs beyond the 0.5 s the opening tween needs with its delay. If it still started when
        // the delay was over, it would win in the end and leave the scale at 1.
        Run(1f);
        Assert.False(open.IsActive);
        Assert.Equal(Vector3.Zero, _go.LocalScale);
    }

    [Fact]
    public void Kill_tweens_of_an_object_leaves_other_objects_and_can_complete()
    {
        var other = Host.CreateObject("other");
        var done = new List<string>();
        _go.MoveX(100, 1f).OnComplete(() => done.Add("move"));
        _go.FadeTo(0f, 1f).OnComplete(() => done.Add("fade"));
        var keep = other.MoveX(100, 1f);
        Run(0.5f);

        // Returns how many tweens it ended. Their completions run in the order the tweens were
        // made, and each property is put on its end value.
        Assert.Equal(2, _go.KillTweens(complete: true));
        Assert.Equal(["move", "fade"], done);
        Assert.Equal(100f, _go.LocalPosition.X);
        Assert.Equal(0f, _go.Alpha);
        Assert.True(keep.IsActive);
        Assert.Equal(0, _go.KillTweens());
    }

    [Fact]
    public void A_destroyed_object_stops_its_tweens_silently()
    {
        var log = new MemoryLogSink();
        Log.AddLocalSink(log);
        try
        {
            var done = 0;
            var t = _go.MoveX(100, 1f).OnComplete(() => done++);
            // Then joins the two into one handle with a single completion. Destroying the object
            // during the scaling must also stop the fade that has not begun.
            var s = _go.ScaleTo(2f, 0.2f).Then(_go.FadeTo(0f, 0.2f)).OnComplete(() => done++);
            Run(0.1f);
            _go.Destroy();
            Run(1f);
            Assert.False(t.IsActive);
            Assert.False(s.IsActive);
            Assert.Equal(0, done);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally { Log.RemoveLocalSink(log); }
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_its_time_from_that_frame()
    {
        _go.AddComponent<StartsTweenInUpdate>();
        // The component starts its tween in Update, in the middle of this step. That frame's 0.05
        // s must not count, so X is still 0, and ten more frames make exactly half a second.
        Host.Step(Dt);
        Assert.Equal(0f, _go.LocalPosition.X);
        Host.RunFrames(10, Dt);
        Assert.Equal(50f, _go.LocalPosition.X, 3);
    }

    private sealed class StartsTweenInUpdate : Component
    {
        private bool _started;

        protected override void Update()
        {
            // Without this guard each Update would start a new one-second tween on X in place of
            // the last, and the box would not keep a steady pace.
            if (_started) return;
            _started = true;
            GameObject.MoveX(100, 1f);
        }
    }

    [Fact]
    public void A_completion_can_chain_the_next_tween_on_the_same_property()
    {
        // The callback starts a tween on the property whose tween is just ending. The new one must
        // survive that, and must lose no frame, since it has to be done after exactly another 0.5
        // s.
        _go.ScaleTo(2f, 0.5f).OnComplete(() => _go.ScaleTo(1f, 0.5f));
        Run(0.5f);
        Assert.Equal(new Vector3(2), _go.LocalScale);
        Run(0.5f);
        Assert.Equal(Vector3.One, _go.LocalScale);
    }

    [Fact]
    public void Finished_tweens_are_reused_and_an_old_handle_cannot_touch_the_new_one()
    {
        var runner = Host.Tweens();
        var first = _go.MoveX(10, 0.1f);
        Run(0.2f);
        Assert.Equal(1, runner.PooledCount);

        var second = _go.FadeTo(0f, 1f);
        // The pool is empty again, so the fade took over the object the finished move had used.
        // The old handle now points at something reused.
        Assert.Equal(0, runner.PooledCount);
        // Neither call may reach the fade. The kill would finish it at once, and the delay of 5 s
        // would keep it from being done after 1 s.
        first.Kill(complete: true);
        first.SetDelay(5f);
        Assert.True(second.IsActive);
        Assert.NotEqual(first, second);
        Run(1f);
        Assert.Equal(0f, _go.Alpha);
    }

    [Fact]
    public void Negative_durations_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _go.MoveX(1, -1f));
        // NaN needs a case of its own because any comparison such as NaN < 0 is false, so a plain
        // test for negative values lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => _go.MoveX(1, 1f).SetDelay(float.NaN));
    }

    [Fact]
    public void A_steady_frame_of_running_tweens_allocates_nothing()
    {
        var objects = new List<GameObject>();
        for (var i = 0; i < 50; i++)
        {
            var o = Host.CreateObject("o" + i);
            objects.Add(o);
            // The 100 s tweens outlast the whole measurement, so no tween ends or is made while it
            // runs; the endless pulses and the sequence bring in the turns from one round or step
            // to the next.
            o.MoveTo(new Vector3(i, i, 0), 100f, Ease.InOutSine);
            o.ScaleTo(2f, 1f, Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            o.FadeTo(0f, 100f).SetUnscaledTime();
        }
        var counter = 0f;
        Tween.To(Host, () => counter, v => counter = v, 1000f, 100f);
        Tween.Sequence(objects[0]).Append(objects[0].RotateTo(90, 1f)).AppendCallback(() => { }).Append(objects[0].RotateTo(0, 1f)).SetLoops(-1);

        var runner = Host.Tweens();
        // Warms up first, so that what is only set up once, such as started tweens and compiled
        // code paths, is not counted.
        Host.RunFrames(10, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the runner directly instead of stepping the host, so only the tween pass is
        // measured, and only on this thread.
        for (var i = 0; i < 200; i++) runner.OnFrame(Host);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Three tweens on each of 50 objects, the counter and the sequence: 150 + 1 + 1. The steps
        // inside the sequence are not counted separately.
        Assert.Equal(152, runner.ActiveCount);
    }

    /// <summary>
    /// Chooses the comparison by the type boxed in expected: vectors by distance, the rest as
    /// floats to three decimals. The casts unbox, so a boxed int or double would throw instead of
    /// being converted.
    /// </summary>
    private static void AssertNear(object expected, object actual)
    {
        switch (expected)
        {
            case Vector3 e:
                var a = (Vector3)actual;
                Assert.True(Vector3.Distance(e, a) < 1e-3f, $"expected {e}, got {a}");
                break;
            default:
                Assert.Equal((float)expected, (float)actual, 3);
                break;
        }
    }
}
