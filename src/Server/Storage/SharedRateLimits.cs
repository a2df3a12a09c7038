using Npgsql;

namespace FortuneMerge.Server.Storage;

/// <summary>Token buckets in the shared PostgreSQL database, so that a limit holds across every server of it:
/// a player or an address spread over N servers gets the limit once, not N times. One statement per request
/// takes a token if there is one; the database's clock refills, so the servers' clocks need not agree.</summary>
internal sealed class SharedRateLimits(NpgsqlDataSource source)
{
    // Buckets untouched for an hour are full again anyway: removed now and then.
    private const long ForgetAfterMs = 3_600_000;
    private const int CleanEvery = 4096;
    private int _calls;

    private const string Take = """
        INSERT INTO rate_buckets AS b (bucket, milli_tokens, stamp_ms)
        VALUES (@k, @burst - 1000, (extract(epoch FROM clock_timestamp()) * 1000)::bigint)
        ON CONFLICT (bucket) DO UPDATE SET
            milli_tokens = LEAST(@burst, b.milli_tokens + (GREATEST(0, EXCLUDED.stamp_ms - b.stamp_ms) * @rate)::bigint) - 1000,
            stamp_ms = GREATEST(EXCLUDED.stamp_ms, b.stamp_ms)
        WHERE LEAST(@burst, b.milli_tokens + (GREATEST(0, EXCLUDED.stamp_ms - b.stamp_ms) * @rate)::bigint) >= 1000
        RETURNING milli_tokens
        """;

    /// <summary>Takes one request from the bucket <paramref name="key"/> holding at most <paramref name="burst"/>
    /// and refilled by <paramref name="perSecond"/>; false when it is empty.</summary>
    public async Task<bool> TryTakeAsync(string key, double perSecond, int burst, CancellationToken cancel)
    {
        if (Interlocked.Increment(ref _calls) % CleanEvery == 0) await CleanAsync(cancel);
        await using var cmd = source.CreateCommand(Take);
        cmd.Parameters.AddWithValue("k", key);
        cmd.Parameters.AddWithValue("burst", (long)burst * 1000);
        // Thousandths of a request per millisecond are requests per second.
        cmd.Parameters.AddWithValue("rate", perSecond);
        return await cmd.ExecuteScalarAsync(cancel) is not null;
    }

    private async Task CleanAsync(CancellationToken cancel)
    {
        await using var cmd = source.CreateCommand(
            "DELETE FROM rate_buckets WHERE stamp_ms < (extract(epoch FROM clock_timestamp()) * 1000)::bigint - @age");
        cmd.Parameters.AddWithValue("age", ForgetAfterMs);
        await cmd.ExecuteNonQueryAsync(cancel);
    }
}
