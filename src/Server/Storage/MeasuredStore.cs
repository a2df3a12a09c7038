using System.Diagnostics;
using FortuneMerge.Server.Http;

namespace FortuneMerge.Server.Storage;

/// <summary>A store that times every transaction for the metrics, whichever engine is behind it.</summary>
internal sealed class MeasuredStore(IGameStore inner, ServerMetrics metrics) : IGameStore
{
    public int SchemaVersion => inner.SchemaVersion;

    public Task<T> ReadAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) =>
        Timed("read", () => inner.ReadAsync(work, cancel));

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, CancellationToken cancel = default) =>
        Timed("write", () => inner.WriteAsync(work, cancel));

    public Task<T> WriteAsync<T>(Func<IGameData, T> work, Func<T, bool>? keep, CancellationToken cancel = default) =>
        Timed("write", () => inner.WriteAsync(work, keep, cancel));

    private async Task<T> Timed<T>(string kind, Func<Task<T>> run)
    {
        var started = Stopwatch.GetTimestamp();
        var ok = false;
        try
        {
            var result = await run();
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
