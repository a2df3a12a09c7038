/*
 * Checks MainTaskProcessor, a static queue of timed actions that a component on the host works
 * through as frames are stepped. A TaskUnit carries an action, an interval in seconds and a number
 * of runs, where -1 means no limit. Appending only queues the unit; its action runs in a later
 * host step, and the unit leaves the queue after its last run.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Flow;

public class MainTaskProcessorTests
{
    private static Host NewHost()
    {
        var host = HeadlessHost.Create();
        host.CreateObject("GameMain").AddComponent<MainTaskProcessor>();
        return host;
    }

    [Fact]
    public void Interval_zero_once_runs_on_the_next_frame_and_is_removed()
    {
        using var host = NewHost();
        var runs = 0;
        MainTaskProcessor.AppendOneAction(new TaskUnit(() => runs++, 0, 1));
        Assert.Equal(0, runs);
        host.Step(1 / 60f);
        Assert.Equal(1, runs);
        Assert.Equal(0, MainTaskProcessor.Count);
        host.RunFrames(5);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// In the first row 30 frames of 0.1 s span 3 s, time enough for more than three runs at 0.5 s,
    /// so the run limit is what stops it. In the second, 20 frames of 0.25 s make 5 s and thus five
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 0.1f, 30, 3)]   // three runs, then gone
    [InlineData(1f, -1, 0.25f, 20, 5)]   // forever: every 4 frames of 0.25 s
    [InlineData(0f, 2, 0.1f, 10, 2)]     // every frame, twice
    public void Runs_on_its_interval_the_given_number_of_times(float interval, int loops, float dt, int frames, int expected)
    {
        using var host = NewHost();
        var runs = 0;
        MainTaskProcessor.AppendOneAction(new TaskUnit(() => runs++, interval, loops));
        host.RunFrames(frames, dt);
        Assert.Equal(expected, runs);
        // The unlimited unit must still be queued; the limited ones are gone.
        Assert.Equal(loops == -1 ? 1 : 0, MainTaskProcessor.Count);
    }

    [Fact]
    public void An_action_may_append_and_the_new_unit_runs_in_the_same_pass()
    {
        using var host = NewHost();
        var log = new List<string>();
        MainTaskProcessor.AppendOneAction(new TaskUnit(() =>
        {
            log.Add("outer");
            MainTaskProcessor.AppendOneAction(new TaskUnit(() => log.Add("inner"), 0, 1));
        }, 0, 1));
        host.Step(1 / 60f);
        // One step yields both entries, so the pass also reaches units added while it is running.
        Assert.Equal(["outer", "inner"], log);
    }

    [Fact]
    public void Units_appended_from_other_threads_all_run_on_the_main_thread()
    {
        using var host = NewHost();
        var main = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        var runs = 0;
        // Parallel.For returns only when the 200 units are appended, so the step below finds the
        // full set. The actions touch runs and threads without a lock, which holds only while they
        // execute on a single thread.
        Parallel.For(0, 200, _ => MainTaskProcessor.AppendOneAction(new TaskUnit(() =>
        {
            runs++;
            threads.Add(Environment.CurrentManagedThreadId);
        }, 0, 1)));
        host.Step(1 / 60f);
        Assert.Equal(200, runs);
        Assert.Equal([main], threads);
    }
}
