using System.Globalization;
using Microsoft.Data.Sqlite;

namespace FortuneMerge.Platform;

/// <summary>
/// Copies of the preference store in backups/ of the data folder, made with SQLite's online backup (a
/// consistent copy of a live database, which a file copy of a WAL database is not). Keeps the newest
/// <see cref="KeepNewest"/> and the newest of each of the last <see cref="KeepDays"/> days.
/// </summary>
public static class PreferenceBackups
{
    public const string FolderName = "backups";
    public const int KeepNewest = 5;
    public const int KeepDays = 7;

    private const string Prefix = "prefs-";
    private const string Suffix = ".db";
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <param name="Sequence">1 for the first backup of its second, 2 and on for the "-2"… that follow it.</param>
    public sealed record Backup(string Path, DateTime Taken, int Sequence = 1);

    public static string FolderOf(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>The backups in the folder, newest first; files of other names are not ours and are left alone.</summary>
    public static List<Backup> List(string backupFolder)
    {
        var found = new List<Backup>();
        if (!Directory.Exists(backupFolder)) return found;
        foreach (var path in Directory.EnumerateFiles(backupFolder, Prefix + "*" + Suffix))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path)[Prefix.Length..];
            // "-2" and on mark a second backup within the same second.
            var stamp = name.Length >= StampFormat.Length ? name[..StampFormat.Length] : name;
            var rest = name[stamp.Length..];
            var sequence = 1;
            if (rest.Length > 0 && !(rest[0] == '-' && int.TryParse(rest.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out sequence)))
                continue;
            if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var taken))
                found.Add(new Backup(path, taken, sequence));
        }
        // By time, then by the order within the second: never by the names' sort order ("-2" sorts before ".db").
        found.Sort((a, b) => b.Taken != a.Taken ? b.Taken.CompareTo(a.Taken) : b.Sequence.CompareTo(a.Sequence));
        return found;
    }

    /// <summary>Copies the open database into a new dated backup file and prunes the old ones; the new file's path.</summary>
    public static string Write(SqliteConnection source, string backupFolder, DateTime now)
    {
        Directory.CreateDirectory(backupFolder);
        var stem = Prefix + now.ToString(StampFormat, CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(backupFolder, stem + Suffix);
        for (var n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(backupFolder, $"{stem}-{n}{Suffix}");
        var partial = path + ".partial";
        try
        {
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                target.Open();
                source.BackupDatabase(target);
            }
            // Only a finished copy gets a backup's name, so a crash mid-copy never leaves a half backup to restore.
            File.Move(partial, path);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
        Prune(backupFolder, now);
        return path;
    }

    /// <summary>Removes the backups that <see cref="ToDelete"/> names.</summary>
    public static void Prune(string backupFolder, DateTime now)
    {
        foreach (var old in ToDelete(List(backupFolder), now))
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                try { File.Delete(old.Path + suffix); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
    }

    /// <summary>All but the newest few and the newest of each recent day.</summary>
    public static IEnumerable<Backup> ToDelete(IReadOnlyList<Backup> newestFirst, DateTime now)
    {
        var keep = new HashSet<Backup>(newestFirst.Take(KeepNewest));
        var firstDay = now.Date.AddDays(-(KeepDays - 1));
        foreach (var day in newestFirst.Where(b => b.Taken.Date >= firstDay).GroupBy(b => b.Taken.Date))
            keep.Add(day.First());
        return newestFirst.Where(b => !keep.Contains(b));
    }

    /// <summary>The newest backup that opens and passes SQLite's integrity check with our table and some keys in it, if any.</summary>
    public static Backup? NewestGood(string backupFolder)
    {
        foreach (var b in List(backupFolder))
            if (IsGood(b.Path)) return b;
        return null;
    }

    public static bool IsGood(string path)
    {
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var db = new SqliteConnection(cs);
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            if (!string.Equals(check.ExecuteScalar() as string, "ok", StringComparison.Ordinal)) return false;
            using var table = db.CreateCommand();
            table.CommandText = "SELECT count(*) FROM pragma_table_info('prefs') WHERE name IN ('key', 'kind', 'value')";
            if (Convert.ToInt64(table.ExecuteScalar(), CultureInfo.InvariantCulture) != 3) return false;
            // A copy of an empty store is no save to come back to.
            using var rows = db.CreateCommand();
            rows.CommandText = "SELECT EXISTS (SELECT 1 FROM prefs)";
            return Convert.ToInt64(rows.ExecuteScalar(), CultureInfo.InvariantCulture) == 1;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Writes a backup's content into a new database file (through SQLite, like the backup itself).</summary>
    public static void RestoreInto(string backupPath, string databasePath)
    {
        var readOnly = new SqliteConnectionStringBuilder { DataSource = backupPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var source = new SqliteConnection(readOnly);
        source.Open();
        using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        target.Open();
        source.BackupDatabase(target);
    }
}
