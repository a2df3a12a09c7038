/*
 * Checks how backups of the preference store are taken, pruned and used for a restore. BackUp
 * copies the open store under a time given by the caller; the next open that finds the main file
 * damaged goes through the copies from the newest on, and starts empty if none is good. The
 * rotation rule is tested on a plain list through ToDelete, then on real files through BackUp and
 * List.
 */
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

public sealed class PreferenceBackupsTests : PlatformTest
{
    [Fact]
    public void A_damaged_store_comes_back_from_the_newest_backup_that_passes_its_check()
    {
        var older = new DateTime(2026, 12, 24, 10, 0, 0);
        using (var s = new OpenStore(_dir.Path))
        {
            s.Store.SetString("PlayerMoney", "1000");
            Assert.NotNull(s.Store.BackUp(older));
            s.Store.SetString("PlayerMoney", "2500");
            var newest = s.Store.BackUp(older.AddHours(1))!;
            // The newest copy is damaged too: the restore must skip it.
            File.WriteAllText(newest, "not a database any more");
        }
        // The store is closed at this point, so the file is free to be overwritten, and its last
        // value, 2500, survives only in the spoilt copy.
        File.WriteAllText(_dir.File(SqlitePreferenceStore.FileName), "damaged on disk");

        using var r = new OpenStore(_dir.Path);
        var damage = r.Store.Damage;
        Assert.NotNull(damage);
        // The 11:00 copy fails its check, so the 10:00 copy is used and the money is 1000, not
        // 2500.
        Assert.Equal(older, damage.RestoredTaken);
        Assert.Equal("1000", r.Store.GetString("PlayerMoney"));
        // The damaged save stays aside, its bytes untouched.
        Assert.Equal("damaged on disk", File.ReadAllText(damage.MovedTo));
        // The restored store writes as usual.
        r.Store.SetString("PlayerMoney", "1001");
        // Flush records a failure in LastFlushError and does not throw, so the property has to be
        // read to know that the write worked.
        r.Store.Flush();
        Assert.Null(r.Store.LastFlushError);
    }

    [Fact]
    public void Without_a_good_backup_a_damaged_store_starts_anew_and_says_so()
    {
        File.WriteAllText(_dir.File(SqlitePreferenceStore.FileName), "damaged on disk");
        using var r = new OpenStore(_dir.Path);
        Assert.NotNull(r.Store.Damage);
        // Damage is set in both outcomes; a null RestoredFrom is what tells a fresh start from a
        // restore.
        Assert.Null(r.Store.Damage.RestoredFrom);
        Assert.False(r.Store.HasKey("PlayerMoney"));
    }

    [Fact]
    public void Rotation_keeps_the_newest_five_and_the_newest_of_each_of_the_last_seven_days()
    {
        var now = new DateTime(2026, 12, 25, 12, 0, 0);
        // Filled from newest to oldest, which the Take(5) further down depends on.
        var taken = new List<DateTime>();
        // Six today, ten minutes apart, and two a day for the twelve days before.
        for (var i = 0; i < 6; i++) taken.Add(now.AddMinutes(-10 * i));
        for (var d = 1; d <= 12; d++)
        {
            taken.Add(now.Date.AddDays(-d).AddHours(20));
            taken.Add(now.Date.AddDays(-d).AddHours(8));
        }
        // ToDelete decides from the list alone, so the path can be any unique text and no files
        // are needed.
        var backups = taken.OrderByDescending(t => t).Select(t => new PreferenceBackups.Backup(t.ToString("o"), t)).ToList();

        var deleted = PreferenceBackups.ToDelete(backups, now).Select(b => b.Taken).ToHashSet();
        var kept = taken.Where(t => !deleted.Contains(t)).OrderByDescending(t => t).ToList();

        // Today counts as the first of the seven days. Its copies from 12:00 to 11:20 are the
        // newest five and 11:10 goes; each of the six days before keeps its 20:00 copy and loses
        // the 08:00 one. That leaves 11 of 30.
        var expected = taken.Take(5).Concat(Enumerable.Range(1, 6).Select(d => now.Date.AddDays(-d).AddHours(20)))
            .OrderByDescending(t => t).ToList();
        Assert.Equal(expected, kept);
    }

    [Fact]
    public void Writing_a_backup_prunes_the_folder_and_leaves_other_files_alone()
    {
        var folder = Path.Combine(_dir.Path, PreferenceBackups.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
        var start = new DateTime(2026, 12, 25, 9, 0, 0);
        using var s = new OpenStore(_dir.Path);
        // All eight copies fall on one day, 9:00 to 10:10, and that day's newest is already among
        // the newest five, so the daily rule saves no extra one.
        for (var i = 0; i < 8; i++)
        {
            s.Store.SetInt("n", i);
            s.Store.BackUp(start.AddMinutes(10 * i));
        }
        var kept = PreferenceBackups.List(folder);
        Assert.Equal(PreferenceBackups.KeepNewest, kept.Count);
        // List gives the newest first: the last turn, i = 7, was taken at start plus 70 minutes.
        Assert.Equal(start.AddMinutes(70), kept[0].Taken);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        Assert.All(kept, b => Assert.True(PreferenceBackups.IsGood(b.Path)));
    }
}
