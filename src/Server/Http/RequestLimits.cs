using System.Threading.RateLimiting;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Http;

/// <summary>Token buckets per account (requests with a session), per client address (logins and requests
/// without a valid session; many players may share one address) and per device id (logins). Each process
/// holds its own buckets, which refuse a flood before it costs the database anything; servers sharing a
/// PostgreSQL database also take every admitted request from the same bucket in that database, so that the
/// limits hold across all of them whatever the routing.</summary>
internal sealed class RequestLimits : IAsyncDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;
    private readonly SharedRateLimits? _shared;
    private readonly (double perSecond, int burst) _account, _address, _device;

    public RequestLimits(GameServerOptions o, SharedRateLimits? shared = null)
    {
        _shared = shared;
        var period = o.LimitPeriod > TimeSpan.Zero ? o.LimitPeriod : TimeSpan.FromSeconds(1);
        (double, int) Rate(int perPeriod, int burst) => (Math.Max(1, perPeriod) / period.TotalSeconds, Math.Max(1, burst));
        _account = Rate(o.AccountRequestsPerSecond, o.AccountBurst);
        _address = Rate(o.AddressRequestsPerSecond, o.AddressBurst);
        _device = Rate(o.DeviceLoginsPerSecond, o.DeviceLoginBurst);
        var account = Bucket(o.AccountRequestsPerSecond, o.AccountBurst, period);
        var address = Bucket(o.AddressRequestsPerSecond, o.AddressBurst, period);
        var device = Bucket(o.DeviceLoginsPerSecond, o.DeviceLoginBurst, period);
        _limiter = PartitionedRateLimiter.Create<string, string>(key =>
            RateLimitPartition.GetTokenBucketLimiter(key, k => k[0] switch { 'u' => account, 'd' => device, _ => address }));
    }

    private static TokenBucketRateLimiterOptions Bucket(int perPeriod, int burst, TimeSpan period) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perPeriod),
        ReplenishmentPeriod = period,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static string ForAccount(long userId) => "u:" + userId;
    public static string ForAddress(string? address) => "a:" + (address ?? "?");
    public static string ForDevice(string? deviceId) => "d:" + (deviceId ?? "?");

    /// <summary>True when the request may go on; otherwise how long the client should wait.</summary>
    public async ValueTask<(bool admitted, TimeSpan retryAfter)> TryAcquireAsync(string key, CancellationToken cancel)
    {
        using (var lease = _limiter.AttemptAcquire(key))
            if (!lease.IsAcquired)
                return (false, lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1));
        if (_shared is null) return (true, TimeSpan.Zero);
        var (perSecond, burst) = key[0] switch { 'u' => _account, 'd' => _device, _ => _address };
        return await _shared.TryTakeAsync(key, perSecond, burst, cancel)
            ? (true, TimeSpan.Zero)
            : (false, TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling(1 / perSecond))));
    }

    public ValueTask DisposeAsync() => _limiter.DisposeAsync();
}
