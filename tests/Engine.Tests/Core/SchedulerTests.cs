using FortuneMerge.Engine;

namespace FortuneMerge.Engine.Tests.Core;

public class SchedulerTests
{
    [Fact]
    public void Repeating_timer_uses_first_delay_then_period_on_game_time()
    {
        using var host = HeadlessHost.Create();
        var fired = new List<double>();
        host.Scheduler.Every(1f, () => fired.Add(host.Time.Time), firstDelay: 0f);
        host.RunFrames(10, 0.25f); // 2.5 s of game time
        // The cadence stays on the schedule (0, 1, 2), each seen at the first frame at or after it.
        Assert.Equal([0.25, 1, 2], fired.Select(t => Math.Round(t, 3)));
    }

    [Fact]
    public void Time_scale_slows_game_timers_but_not_real_time_timers()
    {
        using var host = HeadlessHost.Create();
        int game = 0, real = 0;
        host.Scheduler.Every(1f, () => game++);
        host.Scheduler.Every(1f, () => real++, realTime: true);
        host.Time.TimeScale = 0.5f;
        host.RunFrames(40, 0.1f); // 4 s real, 2 s game
        Assert.Equal(2, game);
        Assert.Equal(4, real);
    }

    [Fact]
    public void A_period_keeps_its_beat_across_uneven_frames_and_after_a_long_frame_starts_a_new_one()
    {
        using var host = HeadlessHost.Create();
        var at = new List<double>();
        host.Scheduler.Every(0.1f, () => at.Add(host.Time.Time));
        // Frames of 0.03 s do not divide the period: each run is late, but the next is due a period after the
        // last due time, not after the late run, so a little over three seconds hold thirty runs (not 25).
        host.RunFrames(101, 0.03f);
        Assert.Equal(30, at.Count);

        // One long frame runs it once and the beat starts again from there: no catching up of missed runs.
        at.Clear();
        host.Step(1f);
        host.RunFrames(3, 0.05f);
        Assert.Equal(2, at.Count);
        Assert.Equal(at[0] + 0.1, at[1], 3);
    }

    [Fact]
    public void Cancel_stops_a_timer_and_a_long_frame_runs_it_once()
    {
        using var host = HeadlessHost.Create();
        var n = 0;
        var t = host.Scheduler.Every(0.1f, () => n++);
        host.Step(1f);
        Assert.Equal(1, n);
        t.Cancel();
        host.RunFrames(10, 0.2f);
        Assert.Equal(1, n);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void One_shot_and_next_frame_steps()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        host.Scheduler.After(0.5f, () => log.Add("after"));
        host.Scheduler.NextFrame(() =>
        {
            log.Add("next");
            host.Scheduler.NextFrame(() => log.Add("next-next"));
        });
        host.Step(0.1f);
        Assert.Equal(["next"], log);
        host.Step(0.1f);
        Assert.Equal(["next", "next-next"], log);
        host.RunFrames(3, 0.1f);
        Assert.Equal(["next", "next-next", "after"], log);
    }
}
