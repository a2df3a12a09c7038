/*
 * Drives the preference store through lost data and lack of space on a real file system: the
 * database file is emptied, deleted or overwritten with junk, backups pile up past their limit,
 * and a small mounted disk is filled. The tests open folder and store together through OpenStore
 * and dispose them before touching the files or opening again, so what the next open reads can
 * only have come from disk. PlayFrame is the workload the two disk tests share. Those two are
 * skipped, with the reason, where no small disk can be mounted.
 */
using System.Globalization;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

/// <summary>The save on bad ground: an emptied file, backups that must not be rotated out or mistaken for the
/// newest, and a disk that fills during play or is full at the start.</summary>
public sealed class SaveGroundTests : PlatformTest
{
    private string Backups => Path.Combine(_dir.Path, PreferenceBackups.FolderName);

    [Fact]
    public void An_emptied_store_where_a_save_was_is_restored_from_its_backup_and_is_never_backed_up_over_it()
    {
        // The time is handed to BackUp, so the restored backup can be matched to it exactly.
        var taken = new DateTime(2026, 12, 24, 10, 0, 0);
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetString("PlayerMoney", "4242");
            Assert.NotNull(s.Store.BackUp(taken));
        }
        // SQLite opens a file of zero bytes as a valid new database, so only the loss of its
        // contents shows that something went wrong.
        File.WriteAllBytes(_dir.File(SqlitePreferenceStore.FileName), []);

        using (var r = new OpenStore(_dir.Path))
        {
            // Damage tells which backup was put back and where the bad file went; the emptied file
            // is moved aside, still zero bytes long, not written over.
            Assert.Equal(taken, r.Store.Damage?.RestoredTaken);
            Assert.Equal("4242", r.Store.GetString("PlayerMoney"));
            Assert.Equal(0, new FileInfo(r.Store.Damage!.MovedTo).Length);
        }

        // An empty store (a fresh one beside old backups) makes no copy: five starts rotate nothing out.
        File.Delete(_dir.File(SqlitePreferenceStore.FileName));
        using (var e = new OpenStore(_dir.Path))
            for (var i = 1; i <= 5; i++) Assert.Equal("", e.Store.BackUp(taken.AddHours(i)));
        // The only backup left is still the one taken at 10:00, which holds the 4242.
        Assert.Equal(taken, Assert.Single(PreferenceBackups.List(Backups)).Taken);
    }

    [Fact]
    public void The_newest_backup_is_chosen_by_its_time_and_pruning_takes_its_journal_files_too()
    {
        // Both backups get this same time, so their order cannot come from the time alone: the
        // second copy takes the suffix -2 and must rank as the newer.
        var second = new DateTime(2026, 12, 24, 10, 0, 0);
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetString("PlayerMoney", "1");
            var first = s.Store.BackUp(second)!;
            s.Store.SetString("PlayerMoney", "2");
            var again = s.Store.BackUp(second)!;
            Assert.EndsWith("-2.db", again);
            Assert.Equal(again, PreferenceBackups.NewestGood(Backups)!.Path);
            Assert.Equal([again, first], PreferenceBackups.List(Backups).Select(b => b.Path));
        }
        // Text is no SQLite database, so the next open has to restore, and must pick the copy
        // holding 2 over the one holding 1.
        File.WriteAllText(_dir.File(SqlitePreferenceStore.FileName), "damaged");
        using (var r = new OpenStore(_dir.Path)) Assert.Equal("2", r.Store.GetString("PlayerMoney"));

        // The list runs from newest to oldest, so its last entry is the one to be pruned first.
        var oldest = PreferenceBackups.List(Backups)[^1].Path;
        File.WriteAllText(oldest + "-wal", "w");
        File.WriteAllText(oldest + "-shm", "s");
        // KeepNewest further copies, each a minute apart and all later than the first two, fill
        // the whole allowance and push the old ones out.
        using (var s = new OpenStore(_dir.Path))
            for (var i = 1; i <= PreferenceBackups.KeepNewest; i++) s.Store.BackUp(second.AddMinutes(i));
        Assert.False(File.Exists(oldest) || File.Exists(oldest + "-wal") || File.Exists(oldest + "-shm"));
    }

    /// <summary>About what the game writes each frame while coins come in.</summary>
    private static void PlayFrame(IPreferenceStore store, int frame, bool grow = false)
    {
        // A save that grows (new records) needs new pages, which a full disk cannot give.
        if (grow) store.SetString("Grown" + frame, new string('g', 3000));
        // 10^30 is far beyond a long (about 9.2 * 10^18), so the amount is stored as text.
        store.SetString("PlayerMoney", (System.Numerics.BigInteger.Pow(10, 30) + frame).ToString(CultureInfo.InvariantCulture));
        store.SetInt("SaveCounter", frame);
        store.SetString("IdelMecha", "mMechaAreaType\tmIndexPos\tmLevel\t\r" + string.Concat(Enumerable.Range(0, 12).Select(c => $"1\t{c}\t{1 + (frame + c) % 20}\t\r")));
        // The letter moves on with each frame, so about 4,000 characters really differ each time
        // and a store that skipped unchanged values would still have to write.
        for (var k = 0; k < 20; k++) store.SetString("Stat" + k, new string((char)('a' + (frame + k) % 26), 200));
        store.Flush();
    }

    [SkippableFact]
    public void A_disk_that_filled_during_play_takes_writes_again_as_soon_as_space_is_freed()
    {
        var (mounted, why) = SmallDisk.Mount(2);
        Skip.If(mounted == null, why);
        using var disk = mounted!;
        var folder = Path.Combine(disk.Path, "data");
        // Counts on through all three phases, so the last SaveCounter written is known at the end.
        var frame = 0;
        long walMax = 0;
        long Wal() => File.Exists(Path.Combine(folder, "prefs.db-wal")) ? new FileInfo(Path.Combine(folder, "prefs.db-wal")).Length : 0;
        using (var s = new OpenStore(folder))
        {
            // Sixty frames with room to spare must succeed, so that the failure below can be put
            // down to the full disk.
            for (; frame < 60; frame++) PlayFrame(s.Store, frame);
            Assert.Null(s.Store.WriteFailure);

            disk.Fill(firstBytes: 1_900_000);
            // Thirty frames add some 90,000 characters under new keys, which overwriting old
            // values could not hide.
            for (var i = 0; i < 30; i++, frame++) PlayFrame(s.Store, frame, grow: true);
            Assert.Equal(StoreWriteProblem.NoSpace, s.Store.WriteFailure?.Problem);

            File.Delete(disk.File("filler-freeable"));
            var resumedAt = -1;
            for (var i = 0; i < 600; i++, frame++)
            {
                PlayFrame(s.Store, frame);
                walMax = Math.Max(walMax, Wal());
                if (s.Store.WriteFailure == null && resumedAt < 0) resumedAt = i;
                // Once writing has resumed, a single later failure ends the test and tells how
                // many frames it took to come back.
                if (resumedAt >= 0) Assert.True(s.Store.WriteFailure == null, $"writes failed again {i - resumedAt} frames after they resumed");
            }
            // The first frame after the space came back writes, and the journal stays within its bound.
            Assert.Equal(0, resumedAt);
            Assert.True(walMax < 2 * SqlitePreferenceStore.JournalSizeLimit, $"the WAL grew to {walMax} bytes");
            Console.WriteLine($"near-full disk: resumed at frame {resumedAt} after freeing; WAL at most {walMax} bytes; free {disk.FreeBytes} bytes");
        }
        // What was played since the disk filled reached it.
        using var again = new OpenStore(folder);
        // The counter was raised after the last frame: 60 + 30 + 600 frames leave it at 690, and
        // the last value saved is 689.
        Assert.Equal(frame - 1, again.Store.GetInt("SaveCounter"));
    }

    [SkippableFact]
    public void A_full_disk_at_start_refuses_the_store_with_its_problem()
    {
        var (mounted, why) = SmallDisk.Mount(2);
        Skip.If(mounted == null, why);
        using var disk = mounted!;
        var folder = Path.Combine(disk.Path, "data");
        // A good save has to exist before the disk fills, or there would be nothing to show that
        // the refusal keeps it.
        using (var s = new OpenStore(folder)) PlayFrame(s.Store, 1);
        disk.Fill(firstBytes: 0);

        // Dispose runs only if the open wrongly succeeds. When the store cannot open, OpenStore
        // closes the folder itself before it rethrows.
        var e = Assert.Throws<DataFolderProblemException>(() => new OpenStore(folder).Dispose());
        Assert.Equal(DataFolderProblem.Kind.NoSpace, e.Problem.What);
        // Nothing was lost by the refusal.
        File.Delete(disk.File("filler-rest"));
        // Opening again shows both that the save survived and that the refused open left no hold
        // on the folder.
        using var r = new OpenStore(folder);
        Assert.Equal(1, r.Store.GetInt("SaveCounter"));
    }
}
