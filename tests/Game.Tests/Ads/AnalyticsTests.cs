/*
 * Covers analytics from the tracking calls down to the files. Some tests go through a full AdsRun
 * and read back the JSON lines; others build an AnalyticsWriter alone to control its capacity,
 * clock and size cap. Events pass through a queue to a writer that works in the background, so a
 * test must call Flush before it looks at files or counters; run.Events does so itself.
 */
using System.Diagnostics;
using System.Text.Json;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Tables;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Ads;

public class AnalyticsTests
{
    private static JsonElement Props(JsonElement e) => e.GetProperty("properties");

    [Fact]
    public void An_event_lands_in_the_days_file_with_its_properties_and_the_common_ones()
    {
        using var run = new AdsRun(withNetwork: false);
        // The uid and regtime below come from this login: 1766620800 seconds is 2025-12-25 00:00
        // UTC.
        run.Save.mPlayerData.loginData = new PlayerLogin_ResData { user_id = 4711, create_time = "1766620800" };
        FortuneMerge.Game.Board.GameDataCenter.Instance!.CurMaxMechaLevel = 7;

        // 1050 becomes coins, 50 becomes coin_number, both written as text, while the lottery type
        // is written as the number 6.
        TGATrackManager.TGATrackGetProp(run.Host, 1050, EPropGetType.lottery, 50);
        GameDotting.Instance!.SetAfDotting(EAfDottingType.c_rv_requist, null);

        var events = run.Events();
        var coin = events.Single(e => e.GetProperty("event").GetString() == "coin_get");
        Assert.Equal("tga", coin.GetProperty("service").GetString());
        var p = Props(coin);
        Assert.Equal("1050", p.GetProperty("coins").GetString());
        Assert.Equal(6, p.GetProperty("coin_type").GetInt32());
        Assert.Equal("50", p.GetProperty("coin_number").GetString());
        Assert.Equal(GameInfo.Version, p.GetProperty("version").GetString());
        Assert.Equal(TGATrackManager.Channel, p.GetProperty("channel").GetString());
        Assert.Equal("4711", p.GetProperty("uid").GetString());
        Assert.StartsWith("2025-12-25", p.GetProperty("regtime").GetString());
        Assert.Equal(7, p.GetProperty("fortune_level").GetInt32());

        // An attribution event without values carries an empty map, and one with values exactly its texts.
        var af = events.Single(e => e.GetProperty("event").GetString() == "c_rv_requist");
        Assert.Equal("af", af.GetProperty("service").GetString());
        Assert.Empty(Props(af).EnumerateObject());
        GameDotting.Instance!.SetAfDotting(EAfDottingType.rv_rankup, new Dictionary<string, string> { ["level"] = "7" });
        var level = run.Events().Single(e => e.GetProperty("event").GetString() == "rv_rankup");
        // Comparing the whole list shows that the common properties of tga events, such as uid and
        // version, are not added to af events.
        Assert.Equal([("level", "7")], Props(level).EnumerateObject().Select(o => (o.Name, o.Value.GetString())).ToArray());
        // The analytics line as it is logged: name, " || ", then each "key : value" and three blanks.
        Assert.Contains(run.Log.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Information &&
            l.Message.StartsWith("TGA打点:coin_get || ", StringComparison.Ordinal) && l.Message.Contains("coins : 1050   ", StringComparison.Ordinal));
        // The file is named after the device's clock, so the expected day is taken from there too.
        var day = run.Device.Now.Date;
        Assert.True(File.Exists(Path.Combine(run.Folder, "analytics", AnalyticsWriter.DayFile(day))));
    }

    [Fact]
    public void A_full_queue_drops_and_counts_without_blocking()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fm-an-" + Guid.NewGuid().ToString("N"));
        // With the writer not started nothing drains the queue, so exactly its capacity of 8 can
        // be kept.
        using var writer = new AnalyticsWriter(dir, capacity: 8, startWriter: false);
        var record = new AnalyticsRecord(DateTime.Now, "tga", "sync", []);
        var clock = Stopwatch.StartNew();
        // Enqueue returns whether the record was kept. Of 1000 calls 8 return true, and the other
        // 992 must appear in Dropped.
        var kept = Enumerable.Range(0, 1000).Count(_ => writer.Enqueue(record));
        clock.Stop();

        Assert.Equal(8, kept);
        Assert.Equal(992, writer.Dropped);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"enqueueing waited {clock.Elapsed}");
        // The kept records are still waiting, so the writer has to run before a flush can finish.
        writer.StartWriter();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(8, writer.Written);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_once_and_the_game_goes_on()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "fm-an-" + Guid.NewGuid().ToString("N"));
        // A file where the folder should be: no write can succeed, whoever runs the test.
        File.WriteAllText(blocker, "");
        using var run = new AdsRun(withNetwork: false);
        var writer = new AnalyticsWriter(blocker, log: run.Host.Logger<AnalyticsWriter>());
        // Replaces the run's own writer, so the tracking calls below reach the blocked path.
        AnalyticsOutput.For(run.Host).Use(writer);

        for (var i = 0; i < 5; i++)
        {
            TGATrackManager.TGATrackADEvent(run.Host, ETGAEvent.ad_start);
            // Flushing after each event forces five separate failed writes, so a single log line
            // proves that repeats stay silent. Flush returns true although nothing was written.
            Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        }
        run.Frames(5);

        // Events lost to a failed write count as dropped, just like those refused by a full queue.
        Assert.Equal(5, writer.Dropped);
        Assert.Single(run.Log.Errors, e => e.StartsWith("统计事件写入失败", StringComparison.Ordinal));
        writer.Dispose();
        File.Delete(blocker);
    }

    [Fact]
    public void Files_past_the_retention_or_the_size_cap_are_removed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fm-an-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A fixed clock keeps file ages exact, whatever day the test runs.
        var today = new DateTime(2026, 12, 25, 10, 0, 0);
        string Day(int daysAgo) => Path.Combine(dir, AnalyticsWriter.DayFile(today.AddDays(-daysAgo)));
        File.WriteAllText(Day(15), new string('x', 10));
        File.WriteAllText(Day(14), new string('x', 10));
        // With the 15-day file gone, 10 + 700 + 300 characters plus today's line exceed the cap of
        // 1000. Dropping the 10 still leaves more than 1000, so the 700 must go too; then 300 plus
        // today's line fits.
        File.WriteAllText(Day(3), new string('x', 700));
        File.WriteAllText(Day(2), new string('x', 300));
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "kept");

        // The writer is disposed before the checks, so it no longer holds or changes files in the
        // folder.
        using (var writer = new AnalyticsWriter(dir, () => today, sizeCap: 1000))
        {
            writer.Enqueue(new AnalyticsRecord(today, "tga", "sync", [new("k", "v")]));
            Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        }

        Assert.False(File.Exists(Day(15)));
        // Over the cap the oldest go first; today's file stays.
        Assert.False(File.Exists(Day(14)));
        Assert.False(File.Exists(Day(3)));
        Assert.True(File.Exists(Day(2)));
        Assert.True(File.Exists(Day(0)));
        // Only the day files are subject to the clean-up; a file with another name survives.
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_heartbeat_waits_for_a_login_and_the_switch_then_beats_every_five_seconds()
    {
        using var run = new AdsRun(withNetwork: false);
        var tga = TGATrackManager.Instance!;
        run.Host.RunSeconds(10f);
        Assert.Equal(0, tga.HeartbeatsSent);

        run.Save.mPlayerData.loginData = new PlayerLogin_ResData { user_id = 1 };
        var saved = ConstConfigInfoC.mData.syncSwitch;
        ConstConfigInfoC.mData.syncSwitch = 0;
        // A login alone is not enough: with the switch at 0 ten seconds pass without a beat.
        run.Host.RunSeconds(10f);
        Assert.Equal(0, tga.HeartbeatsSent);

        ConstConfigInfoC.mData.syncSwitch = 1;
        // The first beat comes about 7 seconds after the switch goes on, not 5, and the steps to
        // 6.9 and 7.1 bracket it. The next ten seconds add two more, near 12 and 17, which makes
        // 3.
        run.Host.RunSeconds(6.9f);
        Assert.Equal(0, tga.HeartbeatsSent);
        run.Host.RunSeconds(0.2f);
        Assert.Equal(1, tga.HeartbeatsSent);
        run.Host.RunSeconds(10f);
        Assert.Equal(3, tga.HeartbeatsSent);
        Assert.Equal(3, run.EventNames("tga").Count(n => n == "sync"));
        ConstConfigInfoC.mData.syncSwitch = saved;
    }
}
