using System.Threading.RateLimiting;

namespace FortuneMerge.Server.Http;

/// <summary>Token buckets per account (requests with a session), per client address (logins and requests
/// without a valid session; many players may share one address) and per device id (logins).</summary>
internal sealed class RequestLimits : IAsyncDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public RequestLimits(GameServerOptions o)
    {
        var account = Bucket(o.AccountRequestsPerSecond, o.AccountBurst, o.LimitPeriod);
        var address = Bucket(o.AddressRequestsPerSecond, o.AddressBurst, o.LimitPeriod);
        var device = Bucket(o.DeviceLoginsPerSecond, o.DeviceLoginBurst, o.LimitPeriod);
        _limiter = PartitionedRateLimiter.Create<string, string>(key =>
            RateLimitPartition.GetTokenBucketLimiter(key, k => k[0] switch { 'u' => account, 'd' => device, _ => address }));
    }

    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst, TimeSpan period) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perSecond),
        ReplenishmentPeriod = period > TimeSpan.Zero ? period : TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static string ForAccount(long userId) => "u:" + userId;
    public static string ForAddress(string? address) => "a:" + (address ?? "?");
    public static string ForDevice(string? deviceId) => "d:" + (deviceId ?? "?");

    /// <summary>True when the request may go on; otherwise how long the client should wait.</summary>
    public bool TryAcquire(string key, out TimeSpan retryAfter)
    {
        using var lease = _limiter.AttemptAcquire(key);
        retryAfter = TimeSpan.Zero;
        if (lease.IsAcquired) return true;
        retryAfter = lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
        return false;
    }

    public ValueTask DisposeAsync() => _limiter.DisposeAsync();
}
