/*
 * Exercises the SQLite-backed preference store on real files. Setters only change memory and mark
 * keys as pending; Flush, or Dispose, writes everything pending in one transaction, and a reopen
 * shows what reached the disk. The tests therefore work in rounds of open, change, close and open
 * again on the same folder, each OpenStore being closed before the next. Failures are provoked
 * with SQL through ExecuteForTest, by spoiling the file while no store is open, or with a second
 * process run by Probe.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

public sealed class SqlitePreferenceStoreTests : PlatformTest
{
    private static readonly int[] Ints = [0, 1, -1, int.MinValue, int.MaxValue];

    /// <summary>
    /// Values that a careless conversion would change: negative zero, the smallest subnormal, both
    /// infinities, NaN, and fractions that need all their digits.
    /// </summary>
    private static readonly float[] Floats =
        [0f, -0f, 0.1f, 1f / 3f, -123456.79f, float.Epsilon, float.MaxValue, float.MinValue,
         float.PositiveInfinity, float.NegativeInfinity, float.NaN, 1e-38f];

    /// <summary>
    /// The empty string must come back as itself and not as the default, and the quote with DROP
    /// TABLE must be stored as plain text. The others try control characters, great length and
    /// characters outside ASCII.
    /// </summary>
    private static readonly string[] Strings =
        ["", "PlayerName", "金币与星星", "tab\there\rcr\nlf", "'; DROP TABLE prefs; --", new string('9', 100_000), "emoji 🎰"];

    [Fact]
    public void Every_kind_round_trips_exactly_across_reopen()
    {
        using (var s = new OpenStore(_dir.Path))
        {
            for (var i = 0; i < Ints.Length; i++) s.Store.SetInt("i" + i, Ints[i]);
            for (var i = 0; i < Floats.Length; i++) s.Store.SetFloat("f" + i, Floats[i]);
            for (var i = 0; i < Strings.Length; i++) s.Store.SetString("s" + i, Strings[i]);
            s.Store.SetString("中文键 with spaces", "v");
            s.Store.Flush();
        }

        using (var s = new OpenStore(_dir.Path))
        {
            Assert.Null(s.Store.Damage);
            // The default is in none of the arrays, so a lost key fails the check; with a default
            // of 0, losing i0 would go unnoticed.
            for (var i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], s.Store.GetInt("i" + i, 12345));
            for (var i = 0; i < Floats.Length; i++)
            {
                var got = s.Store.GetFloat("f" + i, 12345f);
                // Compared by bits because -0f equals 0f as a number, which would hide a lost
                // sign. For NaN it is enough that NaN comes back, whatever its bits.
                if (float.IsNaN(Floats[i])) Assert.True(float.IsNaN(got));
                else Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(got));
            }
            for (var i = 0; i < Strings.Length; i++) Assert.Equal(Strings[i], s.Store.GetString("s" + i, "default"));
            Assert.Equal("v", s.Store.GetString("中文键 with spaces"));
        }
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_default_and_a_rewrite_changes_its_kind()
    {
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetString("PlayerMoney", "100");
            s.Store.SetInt("PlayerDiamond", 5);
            s.Store.SetFloat("Proportion", 0.5f);
            s.Store.SetInt("Switch", 1);
            s.Store.Flush();
            s.Store.SetString("Switch", "true"); // left to Dispose's flush
        }

        using var r = new OpenStore(_dir.Path);
        var p = r.Store;
        Assert.True(p.HasKey("PlayerMoney"));
        // The stored text is "100", which could be parsed as a number, yet the default comes back:
        // the store does not convert between kinds.
        Assert.Equal(-7, p.GetInt("PlayerMoney", -7));
        Assert.Equal(2.5f, p.GetFloat("PlayerMoney", 2.5f));
        Assert.Equal("none", p.GetString("PlayerDiamond", "none"));
        Assert.Equal(-1f, p.GetFloat("PlayerDiamond", -1f));
        Assert.Equal(9, p.GetInt("Proportion", 9));
        Assert.Equal("true", p.GetString("Switch"));
        // Switch held the integer 1 before it became a string. Getting 0, the default, shows that
        // the old value did not stay behind.
        Assert.Equal(0, p.GetInt("Switch"));
        Assert.False(p.HasKey("Missing"));
        Assert.Equal("x", p.GetString("Missing", "x"));
    }

    [Fact]
    public void Deletes_persist_and_a_delete_all_keeps_only_what_was_set_after_it()
    {
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetInt("a", 1);
            s.Store.SetInt("b", 2);
            s.Store.SetInt("c", 3);
            s.Store.Flush();
            // The key is already on disk from the flush above, so this checks that a delete
            // removes the stored row and not merely a pending write.
            s.Store.DeleteKey("b");
            s.Store.Flush();
        }
        using (var s = new OpenStore(_dir.Path))
        {
            Assert.False(s.Store.HasKey("b"));
            Assert.Equal(3, s.Store.GetInt("c"));
            // Nothing is flushed between here and Dispose, so the clearing and the new value go to
            // disk together. The clearing has to come first, or "after" would be wiped with the
            // rest.
            s.Store.DeleteAll();
            s.Store.SetInt("after", 4);
            // A read sees the pending clearing at once, before any flush.
            Assert.False(s.Store.HasKey("a"));
        }
        using (var s = new OpenStore(_dir.Path))
        {
            Assert.False(s.Store.HasKey("a"));
            Assert.False(s.Store.HasKey("c"));
            Assert.Equal(4, s.Store.GetInt("after"));
        }
    }

    [Fact]
    public void A_flush_with_nothing_pending_allocates_nothing()
    {
        using var s = new OpenStore(_dir.Path);
        s.Store.SetInt("k", 1);
        // This flush does the real work and also runs the code once before measuring, so that only
        // idle flushes are counted below.
        s.Store.Flush();
        Assert.Equal(0, s.Store.PendingCount);

        // The counter covers this thread only, so allocations on other threads cannot disturb the
        // comparison, which asks for exactly zero bytes over 1,000 calls.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) s.Store.Flush();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void The_host_flushes_a_frames_writes_at_its_end()
    {
        using (var s = new OpenStore(_dir.Path))
        {
            var host = HeadlessHost.Create(prefs: s.Store);
            host.Prefs.SetInt("frame", 1);
            // A count of 1 shows that the host's Prefs write into this very store and that nothing
            // has been flushed before the frame ends.
            Assert.Equal(1, s.Store.PendingCount);
            host.Step(1f / 60f);
            Assert.Equal(0, s.Store.PendingCount);
            // The host goes before the store it uses, which the enclosing using closes next.
            host.Dispose();
        }
        using var r = new OpenStore(_dir.Path);
        Assert.Equal(1, r.Store.GetInt("frame"));
    }

    [Fact]
    public void A_failed_flush_writes_none_of_the_frame_keeps_it_pending_and_a_later_flush_writes_it_all()
    {
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetInt("coins", 1);
            s.Store.Flush();
            // The trigger makes SQLite refuse one key. ABORT undoes only the failing statement and
            // leaves the transaction open, so rows written before it vanish only if the store
            // rolls back the whole.
            s.Store.ExecuteForTest(
                "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'poison' BEGIN SELECT RAISE(ABORT, 'disk says no'); END");

            s.Store.SetInt("coins", 2);
            s.Store.SetInt("poison", 1);
            s.Store.SetString("zz.after", "x");
            s.Store.Flush();
            // The second flush tries again and fails the same way; the Single check below proves
            // that a repeated failure is logged once, not every frame.
            s.Store.Flush();
            Assert.NotNull(s.Store.LastFlushError);
            // coins, poison and zz.after all stay pending, including those that would have been
            // accepted alone.
            Assert.Equal(3, s.Store.PendingCount);
            // Reads are answered from memory, so the game goes on with 2 while the disk still has
            // 1.
            Assert.Equal(2, s.Store.GetInt("coins"));
            Assert.Single(_log.Errors, e => e.Contains("disk says no"));
            // Rolled back as a whole: the disk still holds the previous frame.
            Assert.Equal("1", s.Store.ExecuteForTest("SELECT value FROM prefs WHERE key = 'coins'"));
            Assert.Equal("0", s.Store.ExecuteForTest("SELECT count(*) FROM prefs WHERE key = 'zz.after'"));

            s.Store.ExecuteForTest("DROP TRIGGER refuse");
            s.Store.Flush();
            Assert.Null(s.Store.LastFlushError);
            Assert.Equal(0, s.Store.PendingCount);
        }
        using var r = new OpenStore(_dir.Path);
        Assert.Equal(2, r.Store.GetInt("coins"));
        Assert.Equal(1, r.Store.GetInt("poison"));
        Assert.Equal("x", r.Store.GetString("zz.after"));
    }

    [Fact]
    public void A_full_disk_keeps_the_writes_pending_says_so_and_clears_when_space_returns()
    {
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetInt("coins", 1);
            s.Store.Flush();
            // SQLite's own page limit fails the write the way a full disk does (SQLITE_FULL).
            var pages = s.Store.ExecuteForTest("PRAGMA page_count");
            s.Store.ExecuteForTest($"PRAGMA max_page_count = {pages}");

            // Far more text than the few existing pages have room for, so the file would have to
            // grow.
            s.Store.SetString("board", new string('x', 50_000));
            s.Store.SetInt("coins", 2);
            s.Store.Flush();
            var failure = s.Store.WriteFailure;
            Assert.NotNull(failure);
            Assert.Equal(StoreWriteProblem.NoSpace, failure.Problem);
            Assert.Equal(_dir.Path, failure.Folder);
            // coins alone might have fitted, but it shares the transaction with board, so both
            // stay pending.
            Assert.Equal(2, s.Store.PendingCount);

            // Raising the cap stands for freed space. No setter is called again: the next flush
            // must write what was kept and clear WriteFailure.
            s.Store.ExecuteForTest("PRAGMA max_page_count = 1000000");
            s.Store.Flush();
            Assert.Null(s.Store.WriteFailure);
            Assert.Equal(0, s.Store.PendingCount);
        }
        using var r = new OpenStore(_dir.Path);
        Assert.Equal(2, r.Store.GetInt("coins"));
        Assert.Equal(50_000, r.Store.GetString("board").Length);
    }

    [Fact]
    public void A_process_killed_after_a_flush_keeps_that_frame_and_loses_only_the_unflushed_one()
    {
        var (code, output) = Probe.Run("write-then-die", _dir.Path);
        // The output shows that the probe got as far as its flush, and the non-zero exit code that
        // it did not end normally. Without both, the checks below would prove nothing about a
        // killed process.
        Assert.Contains("flushed", output);
        Assert.NotEqual(0, code);

        using var s = new OpenStore(_dir.Path);
        Assert.Null(s.Store.Damage);
        Assert.Equal(42, s.Store.GetInt("frame1.int"));
        Assert.Equal(0.1f, s.Store.GetFloat("frame1.float"));
        Assert.Equal("金币 123456789012345678901234567890", s.Store.GetString("frame1.text"));
        // The default is -1 because n0 really holds 0, and a missing key would otherwise look
        // right.
        for (var i = 0; i < 50; i++) Assert.Equal(i, s.Store.GetInt("frame1.n" + i, -1));
        Assert.False(s.Store.HasKey("frame2.int"));
    }

    [Fact]
    public void A_second_process_on_the_folder_is_refused_and_the_first_keeps_working()
    {
        using (var first = new OpenStore(_dir.Path))
        {
            first.Store.SetInt("mine", 1);
            first.Store.Flush();

            var (code, output) = Probe.Run("try-open", _dir.Path);
            // The probe exits with 3 when the folder is in use, and with 0 when it could open it,
            // as checked further down.
            Assert.Equal(3, code);
            Assert.Contains("another FortuneMerge is already running on this data folder", output);
            Assert.Contains("数据文件夹正被另一个游戏进程使用", output);

            // Writing again after the refusal shows that the second process's attempt did not
            // break the first one's hold.
            first.Store.SetInt("mine", 2);
            first.Store.Flush();
            Assert.Null(first.Store.LastFlushError);
        }

        // Released with the first process's handle: the next game opens and sees its writes.
        Assert.Equal(0, Probe.Run("try-open", _dir.Path).ExitCode);
        using var again = new OpenStore(_dir.Path);
        Assert.Equal(2, again.Store.GetInt("mine"));
    }

    [Fact]
    public void The_database_itself_is_held_too_so_a_second_store_in_one_process_is_refused()
    {
        using var s = new OpenStore(_dir.Path);
        // The folder passed in is the one already held, so the folder lock is not asked again and
        // the refusal must come from the database file itself.
        var e = Assert.Throws<DataFolderInUseException>(() => new SqlitePreferenceStore(s.Folder));
        Assert.Equal(_dir.Path, e.Folder);
        // A locked file must not be taken for a damaged one, or the live database would be moved
        // aside.
        Assert.Null(s.Store.Damage);
        s.Store.SetInt("still", 1);
        s.Store.Flush();
        Assert.Null(s.Store.LastFlushError);
        Assert.True(File.Exists(_dir.File(SqlitePreferenceStore.FileName)));
    }

    public static TheoryData<string> Damages => new() { "not a database", "truncated to half", "truncated inside the header" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_with_its_bytes_reported_and_replaced_by_a_fresh_store(string damage)
    {
        var db = _dir.File(SqlitePreferenceStore.FileName);
        if (damage == "not a database")
        {
            File.WriteAllText(db, "PlayerMoney=123456789 — this is not what the store writes, but it is the player's");
        }
        else
        {
            // 400 values of over 200 characters make more than 80,000 bytes, written by Dispose,
            // so half the file still has a whole header and loses real content.
            using (var s = new OpenStore(_dir.Path))
                for (var i = 0; i < 400; i++) s.Store.SetString("k" + i, new string('x', 200) + i);
            var bytes = File.ReadAllBytes(db);
            // 50 bytes is less than SQLite's 100-byte header.
            File.WriteAllBytes(db, bytes[..(damage == "truncated to half" ? bytes.Length / 2 : 50)]);
        }
        // Read before the store opens, since opening moves this file and puts a new one in its
        // place.
        var original = File.ReadAllBytes(db);

        using (var s = new OpenStore(_dir.Path))
        {
            var report = s.Store.Damage;
            Assert.NotNull(report);
            Assert.Equal(db, report.OriginalPath);
            Assert.Equal(original, File.ReadAllBytes(report.MovedTo));
            Assert.Equal(_dir.Path, Path.GetDirectoryName(report.MovedTo));
            Assert.Matches(@"prefs\.damaged-\d{8}-\d{6}\.db$", report.MovedTo);
            Assert.Same(report, ((IPreferenceStore)s.Store).Damage);
            Assert.Contains(_log.Errors, e => e.Contains(report.MovedTo, StringComparison.Ordinal));

            Assert.False(s.Store.HasKey("k1"));
            s.Store.SetInt("fresh", 1);
        }

        using (var s = new OpenStore(_dir.Path))
        {
            // The replacement opens cleanly, so the damage is reported only by the open that found
            // it.
            Assert.Null(s.Store.Damage);
            Assert.Equal(1, s.Store.GetInt("fresh"));
        }
    }

    [Fact]
    public void Moved_aside_copies_never_overwrite_each_other()
    {
        var db = _dir.File(SqlitePreferenceStore.FileName);
        var moved = new List<string>();
        // Both rounds can fall within the same second, which is as fine as the time in the file
        // name goes, so the name needs more than the time to stay unique.
        for (var round = 0; round < 2; round++)
        {
            File.WriteAllText(db, "garbage " + round);
            using var s = new OpenStore(_dir.Path);
            moved.Add(s.Store.Damage!.MovedTo);
        }
        Assert.NotEqual(moved[0], moved[1]);
        Assert.Equal("garbage 0", File.ReadAllText(moved[0]));
        Assert.Equal("garbage 1", File.ReadAllText(moved[1]));
    }

    [Fact]
    public void An_empty_file_left_by_a_crash_before_the_first_save_opens_as_a_new_store()
    {
        // SQLite accepts a file of zero bytes as an empty database, so this is a new store and not
        // damage.
        File.WriteAllBytes(_dir.File(SqlitePreferenceStore.FileName), []);
        using var s = new OpenStore(_dir.Path);
        Assert.Null(s.Store.Damage);
        Assert.Empty(_log.Errors);
    }
}
