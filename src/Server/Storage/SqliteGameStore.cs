using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace FortuneMerge.Server.Storage;

/// <summary>The store in one SQLite file (WAL). All writes run one after another on one writer connection, so a
/// read-modify-write never races another; reads use pooled connections beside it. The caller that finds the
/// writer free runs the writes itself, on its own thread (no hand-over to another thread and back); writes that
/// queue up meanwhile are committed together in its next batch (group commit), run by a pool thread so that the
/// first caller answers at once. Each write runs in its own savepoint, so each is still all-or-nothing, and none
/// is answered before the commit that holds it is on disk. A lock file keeps a second server off the same data
/// folder.</summary>
public sealed class SqliteGameStore : IGameStore
{
    public const string FileName = "game.db";
    public const string LockFileName = "server.lock";
    /// <summary>
    /// Bounds one transaction, and so how long its first write waits for its answer.
    /// </summary>
    private const int MaxBatch = 128;
    /// <summary>
    /// At least 8: two processors give 8, sixteen give 32.
    /// </summary>
    private static readonly int MaxIdleReaders = Math.Max(8, 2 * Environment.ProcessorCount);

    private readonly string _connectionString;
    private readonly FileStream _folderLock;
    private readonly SqliteConnection _writer;
    private readonly PreparedCommands _writerCommands;
    // Guards the queue and who leads it; the writer connection is used only by the one leading.
    private readonly Lock _gate = new();
    private List<IWrite> _queued = new(MaxBatch);
    private List<IWrite> _running = new(MaxBatch);
    private bool _leading;
    private bool _closing;
    private readonly ConcurrentStack<Reader> _readers = new();
    private int _idleReaders;
    private volatile bool _disposed;

    private SqliteGameStore(string connectionString, FileStream folderLock, SqliteConnection writer, int version)
    {
        _connectionString = connectionString;
        _folderLock = folderLock;
        _writer = writer;
        _writerCommands = new PreparedCommands(writer);
        SchemaVersion = version;
    }

    private interface IWrite
    {
        /// <summary>False when its changes are to be undone.</summary>
        bool Run(IGameData data);
        /// <summary>
        /// Called once the batch's transaction has ended, with null when it was committed.
        /// </summary>
        void Complete(Exception? commitFailure);
    }

    /// <summary>
    /// One queued write: Run is called on the writer thread and stores the outcome, and Complete
    /// later hands it to the waiting caller.
    /// </summary>
    private sealed class Write<T>(Func<IGameData, T> work, Func<T, bool>? keep) : IWrite
    {
        /// <summary>
        /// Without this option a caller's continuation could run on the writer thread inside
        /// Complete and hold up all the writes behind it.
        /// </summary>
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _failure;

        public Task<T> Task => _done.Task;

        /// <summary>
        /// Catches what the work throws, so one failing write is undone alone and the rest of its
        /// batch goes on.
        /// </summary>
        public bool Run(IGameData data)
        {
            try
            {
                _result = work(data);
                // When keep says no, the changes are undone but the caller still receives the
                // result, not an exception.
                return keep?.Invoke(_result) ?? true;
            }
            catch (Exception e)
            {
                _failure = e;
                return false;
            }
        }

        /// <summary>
        /// The write's own failure comes first, since it explains more than a failed commit of the
        /// whole batch.
        /// </summary>
        public void Complete(Exception? commitFailure)
        {
            if (_failure is not null) _done.TrySetException(_failure);
            else if (commitFailure is not null) _done.TrySetException(commitFailure);
            else _done.TrySetResult(_result!);
        }
    }

    public int SchemaVersion { get; }

    /// <param name="durable">Sync every commit to disk (FULL); off, a power cut may lose the last commits but never corrupts.</param>
    public static SqliteGameStore Open(string dataDir, bool durable = true)
    {
        Directory.CreateDirectory(dataDir);
        FileStream folderLock;
        try
        {
            // FileShare.None makes a second open fail while this handle is held, which is how
            // another server is noticed.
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
            // This setting and foreign_keys apply to a connection, not to the file, so they are
            // set on the one that writes go through.
            Pragma(writer, durable ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
            Pragma(writer, "PRAGMA foreign_keys = ON");
            // Runs before the store exists, so no read or write can meet an older schema.
            var version = Migrate(writer);
            return new SqliteGameStore(connectionString, folderLock, writer, version);
        }
        catch
        {
            // A failed start releases the folder again, so it can be retried within the same
            // process.
            writer.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The work is finished when this returns; the task only carries the result or the exception.
    /// The token is checked once, before the work starts.
    /// </summary>
    public Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default)
    {
        if (_disposed) return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteGameStore)));
        if (cancel.IsCancellationRequested) return Task.FromCanceled<T>(cancel);
        Reader? reader = null;
        try
        {
            reader = TakeReader();
            T result;
            // A deferred transaction gives the reads one consistent snapshot.
            using (var tx = reader.Connection.BeginTransaction(deferred: true))
            {
                result = work(new SqlGameData(reader.Connection, tx, SqlEngine.Sqlite, reader.Commands));
                tx.Commit();
            }
            // Only reached after the transaction is committed and disposed, so the next user gets
            // a connection without an open snapshot.
            GiveBack(reader);
            return Task.FromResult(result);
        }
        catch (Exception e)
        {
            // A connection that saw a failure is not kept: whatever state it is in stays with it.
            reader?.Dispose();
            return Task.FromException<T>(e);
        }
    }

    /// <summary>A connection for reads that stays open with its prepared commands, so a read parses nothing.</summary>
    private sealed class Reader : IDisposable
    {
        public Reader(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            try
            {
                Connection.Open();
            }
            catch
            {
                Connection.Dispose();
                throw;
            }
            Commands = new PreparedCommands(Connection);
        }

        public SqliteConnection Connection { get; }
        public PreparedCommands Commands { get; }

        /// <summary>
        /// The commands go first, since they were prepared on this connection.
        /// </summary>
        public void Dispose()
        {
            Commands.Dispose();
            Connection.Dispose();
        }
    }

    private Reader TakeReader()
    {
        if (!_readers.TryPop(out var reader)) return new Reader(_connectionString);
        Interlocked.Decrement(ref _idleReaders);
        return reader;
    }

    /// <summary>
    /// Reserves a place by counting up before the push. With a limit of 8, a ninth reader counts to
    /// 9, takes that back and is closed.
    /// </summary>
    private void GiveBack(Reader reader)
    {
        // Enough idle readers for the reads that run at once; more are closed.
        if (_disposed || Interlocked.Increment(ref _idleReaders) > MaxIdleReaders)
        {
            if (!_disposed) Interlocked.Decrement(ref _idleReaders);
            reader.Dispose();
            return;
        }
        _readers.Push(reader);
        // The store may have been disposed between the check above and the push, after
        // DisposeAsync emptied the stack; this closes a reader that would otherwise be left there.
        if (_disposed) CloseReaders();
    }

    private void CloseReaders()
    {
        while (_readers.TryPop(out var reader)) reader.Dispose();
    }

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) => WriteAsync(work, null, cancel);

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, Func<T, bool>? keep, CancellationToken cancel = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        cancel.ThrowIfCancellationRequested();
        var write = new Write<T>(work, keep);
        lock (_gate)
        {
            if (_closing) throw new ObjectDisposedException(nameof(SqliteGameStore));
            _queued.Add(write);
            // The one leading takes it up in its next batch.
            if (_leading) return write.Task;
            _leading = true;
        }
        RunBatch();
        // Writes that queued while this one ran are led on by a pool thread: this caller has its answer now.
        if (!ReleaseUnlessQueued()) ThreadPool.UnsafeQueueUserWorkItem(static store => store.LeadOn(), this, preferLocal: false);
        return write.Task;
    }

    private void LeadOn()
    {
        do RunBatch();
        while (!ReleaseUnlessQueued());
    }

    /// <summary>True when nothing is queued and no one leads any more; false when the leader goes on.</summary>
    private bool ReleaseUnlessQueued()
    {
        lock (_gate)
        {
            if (_queued.Count > 0) return false;
            _leading = false;
            return true;
        }
    }

    private void RunBatch()
    {
        List<IWrite> batch;
        lock (_gate)
        {
            (batch, _running, _queued) = (_queued, _queued, _running);
        }
        try
        {
            for (var start = 0; start < batch.Count; start += MaxBatch) Commit(batch, start, Math.Min(batch.Count, start + MaxBatch));
        }
        finally
        {
            batch.Clear();
        }
    }

    private void Commit(List<IWrite> batch, int from, int to)
    {
        Exception? commitFailure = null;
        try
        {
            using var tx = _writer.BeginTransaction(deferred: false);
            for (var i = from; i < to; i++)
            {
                Savepoint(tx, "SAVEPOINT w");
                // A data view of its own per write: what one write read is no guide once it is rolled back.
                if (!batch[i].Run(new SqlGameData(_writer, tx, SqlEngine.Sqlite, _writerCommands))) Savepoint(tx, "ROLLBACK TO w");
                Savepoint(tx, "RELEASE w");
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            commitFailure = e;
        }
        for (var i = from; i < to; i++) batch[i].Complete(commitFailure);
    }

    private void Savepoint(SqliteTransaction tx, string sql)
    {
        if (_writerCommands.Get(sql, tx, []) is { } kept)
        {
            kept.ExecuteNonQuery();
            return;
        }
        using var cmd = _writer.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_gate) _closing = true;
        // Every write queued before the close is committed by the one leading before the connection goes.
        while (true)
        {
            lock (_gate)
                if (!_leading) break;
            await Task.Delay(1);
        }
        CloseReaders();
        _writerCommands.Dispose();
        _writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _folderLock.Dispose();
    }

    /// <summary>
    /// Applies the migrations above the stored version in array order and returns the version
    /// reached. A database at version 1 runs 2 and then 3.
    /// </summary>
    private static int Migrate(SqliteConnection connection)
    {
        Pragma(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = CurrentVersion(connection);
        if (current > Schema.Latest)
            throw new InvalidOperationException($"The database has schema version {current}; this server knows up to {Schema.Latest}.");
        foreach (var migration in Schema.Migrations.Where(m => m.Version > current))
        {
            using var tx = connection.BeginTransaction();
            foreach (var sql in migration.For(SqlEngine.Sqlite))
            {
                using var cmd = connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                // In the same transaction as the migration, so a crash leaves both or neither, and
                // a restart resumes at the right step. Delete and insert keep the table at one
                // row.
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
        // MAX over an empty table gives NULL, which counts as version 0, so a new database runs
        // all the migrations.
        return v is null or DBNull ? 0 : Convert.ToInt32(v);
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
