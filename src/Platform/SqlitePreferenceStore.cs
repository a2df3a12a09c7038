using Microsoft.Data.Sqlite;

namespace FortuneMerge.Platform;

/// <summary>
/// The preference store of the desktop game: prefs.db in the data folder, one table of key, kind and value.
/// Reads come from a copy loaded at open; writes wait until <see cref="Flush"/>, which commits them in one
/// transaction (WAL, synchronous FULL), so a frame's writes land together or not at all.
/// A database that cannot be read is moved aside under a dated name and reported, never overwritten.
/// Main thread only.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const string KindInt = "int";
    private const string KindFloat = "float";
    private const string KindString = "string";

    // SQLite result codes that mean the file itself is bad, as opposed to the disk or the lock.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    /// <summary>Pages (4 KB) the WAL may hold before it is checkpointed.</summary>
    public const int WalCheckpointPages = 64;

    /// <summary>Bytes the WAL file is cut back to after a checkpoint.</summary>
    public const long JournalSizeLimit = 256 * 1024;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    // null marks a deleted key.
    private readonly Dictionary<string, Entry?> _pending = new(StringComparer.Ordinal);
    private bool _clearPending;

    private SqliteConnection? _db;
    private readonly bool _probeWrite;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;
    private SqliteCommand _clear = null!;
    private SqliteParameter _pKey = null!, _pKind = null!, _pValue = null!, _pDeleteKey = null!;

    /// <summary>Opens (or creates) the store in the folder. The folder's lock keeps other processes out.</summary>
    /// <param name="refuseUnwritable">Make one real write at open, so that a disk where nothing can be written (a
    /// full one) refuses play at the start; off for an export, which must still rescue a save from a full disk.</param>
    public SqlitePreferenceStore(DataFolder folder, bool refuseUnwritable = true)
    {
        ObjectDisposedException.ThrowIf(folder.IsDisposed, folder);
        _probeWrite = refuseUnwritable;
        DatabasePath = folder.PathOf(FileName);
        try
        {
            try
            {
                // SQLite takes an empty file for a new database. Left by a crash before the first save it is one;
                // where a save was (a good backup of it exists) it is that save lost.
                if (File.Exists(DatabasePath) && new FileInfo(DatabasePath).Length == 0
                    && !(File.Exists(DatabasePath + "-wal") && new FileInfo(DatabasePath + "-wal").Length > 0)
                    && PreferenceBackups.NewestGood(BackupFolder) != null)
                    throw new DamagedStoreException("存档文件是空的（长度为 0）");
                OpenAndLoad();
            }
            catch (Exception e) when (DamageReason(e) is { } reason)
            {
                CloseConnection();
                _values.Clear();
                var movedTo = MoveAside(DatabasePath);
                var backup = PreferenceBackups.NewestGood(BackupFolder);
                if (backup != null && !TryRestore(backup.Path)) backup = null;
                if (backup != null) Log.Error($"存档数据库无法读取（{reason}），已移到 {movedTo}，并从备份 {backup.Path} 恢复");
                else Log.Error($"存档数据库无法读取（{reason}），已移到 {movedTo}，没有可用的备份，新建存档");
                Damage = new PreferenceStoreDamage(DatabasePath, movedTo, reason, DateTime.Now, backup?.Path, backup?.Taken);
                OpenAndLoad();
            }
        }
        catch (Exception e) when (e is not DataFolderInUseException && DataFolderProblem.From(e, folder.Path, DatabasePath) is { } problem)
        {
            CloseConnection();
            throw new DataFolderProblemException(problem, e);
        }
    }

    public string DatabasePath { get; }

    /// <summary>Where <see cref="BackUp"/> writes: backups/ beside the database.</summary>
    public string BackupFolder => PreferenceBackups.FolderOf(Path.GetDirectoryName(DatabasePath)!);

    public PreferenceStoreDamage? Damage { get; }

    /// <summary>Keys changed since the last successful flush.</summary>
    public int PendingCount => _pending.Count + (_clearPending ? 1 : 0);

    /// <summary>The failure of the last flush, kept until a flush succeeds again; the writes stay pending.</summary>
    public Exception? LastFlushError { get; private set; }

    public PreferenceStoreWriteFailure? WriteFailure { get; private set; }

    public bool IsDisposed => _db == null;

    // ---- reads ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.Text! : defaultValue;

    public IReadOnlyList<PreferenceEntry> Entries() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value.Kind switch
        {
            ValueKind.Int => PreferenceEntry.OfInt(kv.Key, kv.Value.Int),
            ValueKind.Float => PreferenceEntry.OfFloat(kv.Key, kv.Value.Float),
            _ => PreferenceEntry.OfString(kv.Key, kv.Value.Text!),
        }).ToList();

    // ---- writes ----

    public void SetInt(string key, int value) => Put(key, new Entry(ValueKind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(ValueKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(ValueKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        // Always written: the file may hold a row under this key that the load skipped.
        _values.Remove(key);
        _pending[key] = null;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.Clear();
        _pending.Clear();
        _clearPending = true;
    }

    private void Put(string key, Entry entry)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = entry;
        _pending[key] = entry;
    }

    /// <summary>
    /// Commits the pending writes in one transaction. On failure nothing is lost: the writes stay pending and
    /// the next flush tries again; the failure is logged once and kept in <see cref="LastFlushError"/>.
    /// </summary>
    public void Flush()
    {
        if (_pending.Count == 0 && !_clearPending) return;
        var db = _db;
        if (db == null) return;

        try
        {
            using (var tx = db.BeginTransaction())
            {
                if (_clearPending)
                {
                    _clear.Transaction = tx;
                    _clear.ExecuteNonQuery();
                }
                _upsert.Transaction = tx;
                _delete.Transaction = tx;
                foreach (var (key, change) in _pending)
                {
                    if (change is not { } e)
                    {
                        _pDeleteKey.Value = key;
                        _delete.ExecuteNonQuery();
                        continue;
                    }
                    _pKey.Value = key;
                    switch (e.Kind)
                    {
                        case ValueKind.Int:
                            _pKind.Value = KindInt;
                            _pValue.Value = e.Int;
                            break;
                        case ValueKind.Float:
                            _pKind.Value = KindFloat;
                            // SQLite cannot hold NaN; NULL under the float kind stands for it.
                            _pValue.Value = float.IsNaN(e.Float) ? DBNull.Value : (double)e.Float;
                            break;
                        default:
                            _pKind.Value = KindString;
                            _pValue.Value = e.Text;
                            break;
                    }
                    _upsert.ExecuteNonQuery();
                }
                tx.Commit();
            }
            _pending.Clear();
            _clearPending = false;
            if (LastFlushError != null)
            {
                LastFlushError = null;
                WriteFailure = null;
                Log.Info("存档写入已恢复");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (LastFlushError == null)
            {
                Log.Error($"存档写入失败，改动保留并将重试：{e.Message}");
                var folder = Path.GetDirectoryName(DatabasePath)!;
                var problem = DataFolderProblem.From(e, folder, DatabasePath)?.What switch
                {
                    DataFolderProblem.Kind.NoSpace => StoreWriteProblem.NoSpace,
                    DataFolderProblem.Kind.NotWritable or DataFolderProblem.Kind.InTheWay => StoreWriteProblem.NotWritable,
                    _ => StoreWriteProblem.Other,
                };
                WriteFailure = new PreferenceStoreWriteFailure(folder, problem, e.Message, DateTime.Now);
            }
            LastFlushError = e;
            GiveBackJournalSpace(db);
        }
    }

    /// <summary>
    /// After a failed write the journal may have grown over the free space: a checkpoint that truncates it hands
    /// that space back, so the next flush can succeed as soon as the disk has room for one frame's pages.
    /// </summary>
    private static void GiveBackJournalSpace(SqliteConnection db)
    {
        try
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // No room even for that: the next flush tries again.
        }
    }

    private bool TryRestore(string backupPath)
    {
        try
        {
            PreferenceBackups.RestoreInto(backupPath, DatabasePath);
            return true;
        }
        catch (SqliteException e)
        {
            // A half-written restore must not be taken for the save: start fresh instead.
            Log.Error($"从备份恢复失败（{e.Message}），新建存档");
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(DatabasePath + suffix)) File.Delete(DatabasePath + suffix);
            return false;
        }
    }

    /// <summary>
    /// Flushes, then copies the database into a new backup and prunes the old ones. A backup that cannot be
    /// written (a full disk) is logged and skipped: the store itself goes on. The new backup's path, or null;
    /// empty when the store holds nothing (no copy is made).
    /// </summary>
    public string? BackUp(DateTime now)
    {
        var db = _db;
        if (db == null) return null;
        Flush();
        // An empty store has nothing to keep, and its copy must never rotate a good one out.
        if (_values.Count == 0 && PendingCount == 0)
        {
            Log.Info("存档是空的，不做备份");
            return "";
        }
        try
        {
            var path = PreferenceBackups.Write(db, BackupFolder, now);
            Log.Info("存档已备份: " + path);
            return path;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"存档备份失败（{e.Message}），下次再试");
            return null;
        }
    }

    /// <summary>Writes a text (a cloud copy of the save the player chose to replace) into backups/ as
    /// "STEM-DATE.json"; its path, or null (logged) when it cannot be written.</summary>
    public string? KeepBeside(string stem, string text, DateTime now)
    {
        try
        {
            Directory.CreateDirectory(BackupFolder);
            var name = stem + "-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(BackupFolder, name + ".json");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(BackupFolder, $"{name}-{n}.json");
            File.WriteAllText(path + ".partial", text);
            File.Move(path + ".partial", path);
            Log.Info("存档副本已保存: " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"存档副本无法保存（{e.Message}）");
            return null;
        }
    }

    /// <summary>Flushes and closes the database.</summary>
    public void Dispose()
    {
        if (_db == null) return;
        Flush();
        if (PendingCount > 0) Log.Error($"关闭存档时仍有 {PendingCount} 项未能写入：{LastFlushError?.Message}");
        CloseConnection();
    }

    // ---- opening ----

    private void OpenAndLoad()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        _db = new SqliteConnection(cs);
        try
        {
            _db.Open();
            // Exclusive locking keeps a second process out of the file even without the folder lock,
            // and lets WAL run without a shared-memory file.
            Execute("PRAGMA locking_mode=EXCLUSIVE");
            var mode = Scalar("PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"存档数据库未能启用 WAL，当前为 {mode}");
            Execute("PRAGMA synchronous=FULL");
            // A small journal: checkpointed every few hundred kilobytes and cut back to that size, so a nearly full
            // disk keeps taking writes (an unbounded WAL grows to megabytes between checkpoints).
            Execute($"PRAGMA wal_autocheckpoint={WalCheckpointPages}");
            Execute($"PRAGMA journal_size_limit={JournalSizeLimit}");

            CheckIntegrity();
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value) WITHOUT ROWID");
            CheckColumns();
            // Take the write lock now (WAL holds it from the first read, but a fallback journal mode would not),
            // so a second process is refused at open, not at its first save.
            Execute("BEGIN IMMEDIATE; COMMIT");
            Load();
            PrepareCommands();
            if (_probeWrite) ProbeWrite();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            CloseConnection();
            throw new DataFolderInUseException(Path.GetDirectoryName(DatabasePath)!, e);
        }
        catch
        {
            CloseConnection();
            throw;
        }
    }

    /// <summary>
    /// One real write at open: a store that cannot take any (a full disk) refuses the start with its message
    /// instead of letting the player play into a save that never reaches the disk.
    /// </summary>
    private void ProbeWrite()
    {
        Execute("CREATE TABLE IF NOT EXISTS store_meta (name TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
        // A count of opens: a value that always changes, as SQLite skips a write of the same bytes.
        Execute("INSERT INTO store_meta (name, value) VALUES ('opens', 1) ON CONFLICT(name) DO UPDATE SET value = value + 1");
    }

    private void CheckIntegrity()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        var problems = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                var line = r.IsDBNull(0) ? "" : r.GetString(0);
                if (line != "ok") problems.Add(line);
            }
        if (problems.Count > 0)
            throw new DamagedStoreException("完整性检查未通过：" + string.Join("; ", problems.Take(3)));
    }

    private void CheckColumns()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var r = cmd.ExecuteReader())
            while (r.Read()) names.Add(r.GetString(0));
        if (!names.Contains("key") || !names.Contains("kind") || !names.Contains("value"))
            throw new DamagedStoreException("表 prefs 缺少 key/kind/value 列");
    }

    private void Load()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, typeof(value), value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = r.IsDBNull(1) ? "" : r.GetString(1);
            var type = r.GetString(2);
            Entry? entry = (kind, type) switch
            {
                (KindInt, "integer") when r.GetInt64(3) is >= int.MinValue and <= int.MaxValue
                    => new Entry(ValueKind.Int, (int)r.GetInt64(3), 0f, null),
                (KindFloat, "real" or "integer") => new Entry(ValueKind.Float, 0, (float)r.GetDouble(3), null),
                (KindFloat, "null") => new Entry(ValueKind.Float, 0, float.NaN, null),
                (KindString, "text") => new Entry(ValueKind.String, 0, 0f, r.GetString(3)),
                _ => null,
            };
            // One odd row is left in the file untouched rather than failing the whole save.
            if (entry is { } e) _values[key] = e;
            else Log.Warning($"存档键 {key} 的类型 {kind}/{type} 无法识别，已忽略");
        }
    }

    private void PrepareCommands()
    {
        var db = _db!;
        _upsert = db.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Text);
        // No declared type: each value binds as its own SQLite type.
        _pValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();

        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _clear = db.CreateCommand();
        _clear.CommandText = "DELETE FROM prefs";
        _clear.Prepare();
    }

    private void Execute(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string? Scalar(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _clear?.Dispose();
        _db?.Dispose();
        _db = null;
    }

    /// <summary>Runs SQL on the open database (tests: make a write fail, look at what is on disk).</summary>
    internal string? ExecuteForTest(string sql) => Scalar(sql);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_db == null, this);

    private static string? DamageReason(Exception e) => e switch
    {
        DamagedStoreException d => d.Message,
        SqliteException { SqliteErrorCode: SqliteNotADatabase } => "不是数据库文件",
        SqliteException { SqliteErrorCode: SqliteCorrupt } s => "数据库已损坏：" + s.Message,
        _ => null,
    };

    /// <summary>
    /// Moves the database and its WAL files to "prefs.damaged-yyyyMMdd-HHmmss.db" beside it. If that fails
    /// the open fails too: a fresh store must never be written over the old bytes.
    /// </summary>
    private static string MoveAside(string dbPath)
    {
        var dir = Path.GetDirectoryName(dbPath)!;
        var stem = Path.GetFileNameWithoutExtension(dbPath) + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss",
            System.Globalization.CultureInfo.InvariantCulture);
        var target = Path.Combine(dir, stem + ".db");
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = Path.Combine(dir, $"{stem}-{n}.db");

        if (File.Exists(dbPath)) File.Move(dbPath, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(dbPath + suffix)) File.Move(dbPath + suffix, target + suffix);
        return target;
    }

    private enum ValueKind : byte { Int, Float, String }

    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);

    private sealed class DamagedStoreException(string message) : Exception(message);
}
