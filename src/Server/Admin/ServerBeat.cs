using System.Reflection;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Admin;

/// <summary>Every server's beat: a heartbeat row (its address, version and schema) and a look for table
/// versions other servers stored, every <see cref="GameServerOptions.BeatInterval"/>, from the moment the
/// players' listener is open.</summary>
internal sealed class ServerBeat(IGameStore store, ServerClock clock, LiveTables tables, IServer server, TimeSpan interval, ILogger log)
    : BackgroundPart
{
    public static readonly string Version =
        typeof(ServerBeat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private readonly CancellationTokenSource _stop = new();
    private Task _loop = Task.CompletedTask;
    private Heartbeat? _beat;

    public LiveTables Tables => tables;

    public string ServerId { get; } = Guid.NewGuid().ToString("N")[..12];

    public Task BeatAsync(CancellationToken cancel)
    {
        // The address is known once the listener is open.
        var beat = _beat ??= new Heartbeat(ServerId, GameServer.ListenAddress(server), Version, store.SchemaVersion, clock.Now, clock.Now);
        return store.WriteAsync(d =>
        {
            d.Admin().Beat(beat with { BeatAt = clock.Now });
            return 0;
        }, cancel);
    }

    protected override Task OnStartedAsync(CancellationToken cancel)
    {
        _loop = Run(interval > TimeSpan.Zero ? interval : TimeSpan.FromSeconds(15));
        return Task.CompletedTask;
    }

    private async Task Run(TimeSpan every)
    {
        using var timer = new PeriodicTimer(every);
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
                log.LogWarning("Heartbeat failed: {Error}", e.Message);
            }
        } while (await SafeWait(timer, cancel));
    }

    private static async Task<bool> SafeWait(PeriodicTimer timer, CancellationToken cancel)
    {
        try { return await timer.WaitForNextTickAsync(cancel); }
        catch (OperationCanceledException) { return false; }
    }

    protected override async ValueTask OnStoppingAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}
