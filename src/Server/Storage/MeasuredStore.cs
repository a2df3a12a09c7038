using System.Diagnostics;
using FortuneMerge.Server.Http;

namespace FortuneMerge.Server.Storage;

/// <summary>A store that times every transaction for the metrics, whichever engine is behind it.</summary>
internal sealed class MeasuredStore(IGameStore inner, ServerMetrics metrics) : IGameStore
{
    public int SchemaVersion => inner.SchemaVersion;

    public Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) =>
        Timed(ServerMetrics.StoreKind.Read, Stopwatch.GetTimestamp(), inner.ReadAsync(work, cancel));

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) =>
        Timed(ServerMetrics.StoreKind.Write, Stopwatch.GetTimestamp(), inner.WriteAsync(work, cancel));

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, Func<T, bool>? keep, CancellationToken cancel = default) =>
        Timed(ServerMetrics.StoreKind.Write, Stopwatch.GetTimestamp(), inner.WriteAsync(work, keep, cancel));

    // A transaction that ran on the caller's thread is done already: timed without waiting for it.
    private Task<T> Timed<T>(ServerMetrics.StoreKind kind, long started, Task<T> running)
    {
        if (!running.IsCompleted) return TimedAsync(kind, started, running);
        metrics.StoreTime(kind, running.IsCompletedSuccessfully, Stopwatch.GetElapsedTime(started));
        return running;
    }

    private async Task<T> TimedAsync<T>(ServerMetrics.StoreKind kind, long started, Task<T> running)
    {
        var ok = false;
        try
        {
            var result = await running;
            ok = true;
            return result;
        }
        finally
        {
            metrics.StoreTime(kind, ok, Stopwatch.GetElapsedTime(started));
        }
    }

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
