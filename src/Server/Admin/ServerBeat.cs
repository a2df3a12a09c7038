using System.Reflection;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Admin;

/// <summary>Every server's beat: a heartbeat row (its address, version and schema) and a look for table
/// versions other servers stored, every <see cref="GameServerOptions.BeatInterval"/>.</summary>
internal sealed class ServerBeat : IAsyncDisposable
{
    public static readonly string Version =
        typeof(ServerBeat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly IGameStore _store;
    private readonly ServerClock _clock;
    private readonly ILogger _log;
    private readonly Heartbeat _beat;

    public ServerBeat(IGameStore store, ServerClock clock, LiveTables tables, string address, TimeSpan interval, ILogger log)
    {
        _store = store;
        _clock = clock;
        _log = log;
        _beat = new Heartbeat(Guid.NewGuid().ToString("N")[..12], address, Version, store.SchemaVersion, clock.Now, clock.Now);
        Tables = tables;
        _loop = Run(interval > TimeSpan.Zero ? interval : TimeSpan.FromSeconds(15));
    }

    public LiveTables Tables { get; }

    public string ServerId => _beat.ServerId;

    public Task BeatAsync(CancellationToken cancel) => _store.WriteAsync(d =>
    {
        d.Admin().Beat(_beat with { BeatAt = _clock.Now });
        return 0;
    }, cancel);

    private async Task Run(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        var cancel = _stop.Token;
        do
        {
            try
            {
                await BeatAsync(cancel);
                await Tables.RefreshAsync(cancel);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The database may be away for a while; the next beat tries again.
                _log.LogWarning("Heartbeat failed: {Error}", e.Message);
            }
        } while (await SafeWait(timer, cancel));
    }

    private static async Task<bool> SafeWait(PeriodicTimer timer, CancellationToken cancel)
    {
        try { return await timer.WaitForNextTickAsync(cancel); }
        catch (OperationCanceledException) { return false; }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}
