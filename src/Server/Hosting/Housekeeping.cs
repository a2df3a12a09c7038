using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>Removes, on a timer, expired sessions and per-day rows whose day is long past (the rules read only
/// today's; a week is kept to look into complaints).</summary>
internal sealed class Housekeeping(IGameStore store, ServerClock clock, TimeSpan interval, ILogger log) : BackgroundPart
{
    public const int KeptDays = 7;

    // Disposing the timer ends its wait with false: a stop throws nothing (a first exception of the process is slow).
    private PeriodicTimer? _timer;
    private Task _loop = Task.CompletedTask;

    /// <summary>One round; the number of rows removed.</summary>
    public Task<int> RunOnceAsync()
    {
        var now = clock.Now;
        var today = clock.DayOf(now);
        return store.WriteAsync(d => d.DeleteExpiredSessions(now) + d.DeleteOldDays(today - KeptDays, now - KeptDays * 86400L));
    }

    protected override Task OnStartedAsync(CancellationToken cancel)
    {
        if (interval <= TimeSpan.Zero) return Task.CompletedTask;
        var timer = _timer = new PeriodicTimer(interval);
        _loop = Task.Run(() => Loop(timer), CancellationToken.None);
        return Task.CompletedTask;
    }

    private async Task Loop(PeriodicTimer timer)
    {
        do
        {
            try
            {
                var removed = await RunOnceAsync();
                if (removed > 0) log.LogInformation("Housekeeping removed {Rows} old rows", removed);
            }
            catch (Exception e) when (e is not OperationCanceledException and not ObjectDisposedException)
            {
                log.LogWarning(e, "Housekeeping failed; it tries again later");
            }
        } while (await timer.WaitForNextTickAsync());
    }

    protected override async ValueTask OnStoppingAsync()
    {
        _timer?.Dispose();
        await _loop;
    }
}
