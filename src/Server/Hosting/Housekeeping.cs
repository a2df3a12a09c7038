using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>Removes, on a timer, expired sessions and per-day rows whose day is long past (the rules read only
/// today's; a week is kept to look into complaints).</summary>
internal sealed class Housekeeping : IAsyncDisposable
{
    public const int KeptDays = 7;

    private readonly IGameStore _store;
    private readonly ServerClock _clock;
    private readonly ILogger _log;
    // Disposing the timer ends its wait with false: a stop throws nothing (a first exception of the process is slow).
    private readonly PeriodicTimer? _timer;
    private readonly Task _loop;

    public Housekeeping(IGameStore store, ServerClock clock, TimeSpan interval, ILogger log)
    {
        _store = store;
        _clock = clock;
        _log = log;
        if (interval <= TimeSpan.Zero)
        {
            _loop = Task.CompletedTask;
            return;
        }
        _timer = new PeriodicTimer(interval);
        _loop = Task.Run(() => Loop(_timer));
    }

    /// <summary>One round; the number of rows removed.</summary>
    public Task<int> RunOnceAsync()
    {
        var now = _clock.Now;
        var today = _clock.DayOf(now);
        return _store.WriteAsync(d => d.DeleteExpiredSessions(now) + d.DeleteOldDays(today - KeptDays, now - KeptDays * 86400L));
    }

    private async Task Loop(PeriodicTimer timer)
    {
        do
        {
            try
            {
                var removed = await RunOnceAsync();
                if (removed > 0) _log.LogInformation("Housekeeping removed {Rows} old rows", removed);
            }
            catch (Exception e) when (e is not OperationCanceledException and not ObjectDisposedException)
            {
                _log.LogWarning(e, "Housekeeping failed; it tries again later");
            }
        } while (await timer.WaitForNextTickAsync());
    }

    public async ValueTask DisposeAsync()
    {
        _timer?.Dispose();
        await _loop;
    }
}
