using Microsoft.Data.Sqlite;

namespace FortuneMerge.Server.Storage;

/// <summary>The store in one SQLite file (WAL). Writes go through one connection, one transaction at a
/// time (so a read-modify-write never races another); reads use pooled connections beside it.
/// A lock file keeps a second server off the same data folder.</summary>
public sealed class SqliteGameStore : IGameStore
{
    public const string FileName = "game.db";
    public const string LockFileName = "server.lock";

    private readonly string _connectionString;
    private readonly FileStream _folderLock;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private bool _disposed;

    private SqliteGameStore(string connectionString, FileStream folderLock, SqliteConnection writer, int version)
    {
        _connectionString = connectionString;
        _folderLock = folderLock;
        _writer = writer;
        SchemaVersion = version;
    }

    public int SchemaVersion { get; }

    public string DatabasePath => new SqliteConnectionStringBuilder(_connectionString).DataSource;

    /// <param name="durable">Sync every commit to disk (FULL); off, a power cut may lose the last commits but never corrupts.</param>
    public static SqliteGameStore Open(string dataDir, bool durable = true)
    {
        Directory.CreateDirectory(dataDir);
        FileStream folderLock;
        try
        {
            folderLock = new FileStream(Path.Combine(dataDir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new InvalidOperationException($"Another server is using the data folder {Path.GetFullPath(dataDir)}.", e);
        }

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(Path.Combine(dataDir, FileName)),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();

        var writer = new SqliteConnection(connectionString);
        try
        {
            writer.Open();
            Pragma(writer, "PRAGMA journal_mode = WAL");
            Pragma(writer, durable ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
            Pragma(writer, "PRAGMA foreign_keys = ON");
            var version = Migrate(writer);
            return new SqliteGameStore(connectionString, folderLock, writer, version);
        }
        catch
        {
            writer.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    public async Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        cancel.ThrowIfCancellationRequested();
        await using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // A deferred transaction gives the reads one consistent snapshot.
        using var tx = connection.BeginTransaction(deferred: true);
        var result = work(new SqlGameData(connection, tx));
        tx.Commit();
        return result;
    }

    public async Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await _writeGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _writer.BeginTransaction(deferred: false);
            var result = work(new SqlGameData(_writer, tx));
            tx.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
            _folderLock.Dispose();
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private static int Migrate(SqliteConnection connection)
    {
        Pragma(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = CurrentVersion(connection);
        if (current > SqliteSchema.Latest)
            throw new InvalidOperationException($"The database has schema version {current}; this server knows up to {SqliteSchema.Latest}.");
        foreach (var migration in SqliteSchema.Migrations.Where(m => m.Version > current))
        {
            using var tx = connection.BeginTransaction();
            foreach (var sql in migration.Statements)
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($v)";
                cmd.Parameters.AddWithValue("$v", migration.Version);
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            current = migration.Version;
        }
        return current;
    }

    private static int CurrentVersion(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT MAX(version) FROM schema_version";
        var v = cmd.ExecuteScalar();
        return v is null or DBNull ? 0 : Convert.ToInt32(v);
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
