using System.Data;
using Npgsql;

namespace FortuneMerge.Server.Storage;

/// <summary>The store in a PostgreSQL database that several server processes may share. Nothing here
/// orders writes: each request is one transaction (READ COMMITTED) whose once-only steps are unique keys
/// and conditional updates, and whose player is held by a row lock (<see cref="IGameData.LockAccount"/>),
/// so the rules hold across processes. A transaction that the database rolled back for a conflict (a
/// deadlock, a serialization failure, a unique key taken by a transaction that committed meanwhile) runs
/// again from the start; its reply is sent only after its commit.</summary>
public sealed class PostgresGameStore : IGameStore
{
    private const int MaxAttempts = 8;
    // Second half of the advisory lock key that keeps two servers from migrating the same schema at once.
    private const int MigrationLockKey = 0x464D_0001;

    private readonly NpgsqlDataSource _source;

    private PostgresGameStore(NpgsqlDataSource source, int version)
    {
        _source = source;
        SchemaVersion = version;
    }

    public int SchemaVersion { get; }

    /// <summary>The connections, for what is shared between the servers beside the store (the request limits).</summary>
    internal NpgsqlDataSource Source => _source;

    /// <summary>True for a database setting that names PostgreSQL: a postgres:// or postgresql:// URL, or
    /// an Npgsql connection string ("Host=…;Database=…").</summary>
    public static bool Names(string? database) =>
        database is not null && (database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
                                 database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) ||
                                 database.Contains("host=", StringComparison.OrdinalIgnoreCase));

    /// <summary>The connection string of a postgres:// URL (user, password, host, port, database; query
    /// parameters are Npgsql settings, e.g. ?search_path=game&amp;max_pool_size=50), or the string itself.</summary>
    public static NpgsqlConnectionStringBuilder ConnectionString(string database)
    {
        if (!database.Contains("://", StringComparison.Ordinal)) return new NpgsqlConnectionStringBuilder(database);
        if (!Uri.TryCreate(database, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new ArgumentException("The database URL is not of the form postgres://user:password@host:port/database.");
        var b = new NpgsqlConnectionStringBuilder { Host = uri.Host.Trim('[', ']') };
        if (uri.Port > 0) b.Port = uri.Port;
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0) b.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1) b.Password = Uri.UnescapeDataString(user[1]);
        var name = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (name.Length > 0) b.Database = name;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            // Npgsql's names, written with spaces, underscores or neither: search_path, max_pool_size, sslmode.
            var known = new[] { key, key.Replace('_', ' '), key.Replace("_", "") }.FirstOrDefault(b.ContainsKey)
                        ?? throw new ArgumentException($"The database URL has an unknown setting {kv[0]}.");
            b[known] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return b;
    }

    /// <summary>Where the data lives, for the log: host, port, database and schema, never the password.</summary>
    public static string Describe(string database)
    {
        var b = ConnectionString(database);
        var schema = string.IsNullOrEmpty(b.SearchPath) ? "" : $" (schema {b.SearchPath})";
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database ?? b.Username}{schema}";
    }

    public static async Task<PostgresGameStore> OpenAsync(string database, CancellationToken cancel = default)
    {
        var b = ConnectionString(database);
        if (string.IsNullOrEmpty(b.ApplicationName)) b.ApplicationName = "FortuneMerge server";
        // The same few statements run all day: let the driver prepare them once per connection.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        // No request changes session settings, so a pooled connection needs no reset between requests.
        b.NoResetOnClose = true;
        // The rules run their statements synchronously on pool threads, one thread per busy connection: start
        // with enough threads for a full connection pool instead of waiting for the pool to grow under load.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, b.MaxPoolSize + Environment.ProcessorCount), io);
        var source = NpgsqlDataSource.Create(b);
        try
        {
            var version = await Migrate(source, cancel);
            return new PostgresGameStore(source, version);
        }
        catch (NpgsqlException e)
        {
            await source.DisposeAsync();
            throw new InvalidOperationException($"The database {Describe(database)} cannot be used: {e.Message}", e);
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
    }

    public Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) =>
        // One snapshot for all the reads of a request.
        Run(work, null, IsolationLevel.RepeatableRead, cancel);

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) => WriteAsync(work, null, cancel);

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, Func<T, bool>? keep, CancellationToken cancel = default) =>
        Run(work, keep ?? (_ => true), IsolationLevel.ReadCommitted, cancel);

    /// <param name="keep">Null for a read (nothing to keep); else whether the work's changes are committed.</param>
    private async Task<T> Run<T>(Func<IGameData, T> work, Func<T, bool>? keep, IsolationLevel isolation, CancellationToken cancel)
    {
        for (var attempt = 1; ; attempt++)
        {
            cancel.ThrowIfCancellationRequested();
            await using var connection = await _source.OpenConnectionAsync(cancel);
            await using var tx = await connection.BeginTransactionAsync(isolation, cancel);
            try
            {
                var result = work(new SqlGameData(connection, tx, SqlEngine.Postgres));
                if (keep is null || keep(result)) await tx.CommitAsync(CancellationToken.None);
                else await tx.RollbackAsync(CancellationToken.None);
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && Retryable(e.SqlState))
            {
                // Rolled back by the database; the dispose of tx ends it on our side too.
                await Task.Delay(Random.Shared.Next(1, 5 * attempt), CancellationToken.None);
            }
        }
    }

    private static bool Retryable(string state) =>
        state is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

    private static async Task<int> Migrate(NpgsqlDataSource source, CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        while (true)
        {
            await using var tx = await connection.BeginTransactionAsync(cancel);
            // Servers starting together migrate one after another; the later ones find nothing left to do.
            await Exec(connection, tx, "SELECT pg_advisory_xact_lock(hashtext(COALESCE(current_schema(), '')), @k)", ("k", MigrationLockKey));
            await Exec(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            await using var read = new NpgsqlCommand("SELECT MAX(version) FROM schema_version", connection, tx);
            var v = await read.ExecuteScalarAsync(cancel);
            var current = v is null or DBNull ? 0 : Convert.ToInt32(v);
            if (current > Schema.Latest)
                throw new InvalidOperationException($"The database has schema version {current}; this server knows up to {Schema.Latest}.");
            var next = Schema.Migrations.FirstOrDefault(m => m.Version > current);
            if (next is null)
            {
                await tx.CommitAsync(cancel);
                return current;
            }
            foreach (var sql in next.For(SqlEngine.Postgres)) await Exec(connection, tx, sql);
            await Exec(connection, tx, "DELETE FROM schema_version");
            await Exec(connection, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", next.Version));
            await tx.CommitAsync(cancel);
        }
    }

    private static async Task Exec(NpgsqlConnection connection, NpgsqlTransaction tx, string sql, params (string name, object value)[] parameters)
    {
        await using var cmd = new NpgsqlCommand(sql, connection, tx);
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        await cmd.ExecuteNonQueryAsync();
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
