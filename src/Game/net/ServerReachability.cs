using System.Net.Sockets;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net;

/// <summary>
/// Reachability on the desktop: whether the game server's address takes a connection, checked in the
/// background every so often. A server that goes away reads as no network, as a phone without signal
/// would; it can also be forced off (the offline option, the script).
/// </summary>
public sealed class ServerReachability : IDisposable
{
    private volatile Target _target;
    private readonly TimeSpan _interval;
    private readonly TimeSpan _connectTimeout;
    private readonly CancellationTokenSource _stop = new();
    // One check at a time, so a late answer of an older check cannot overwrite a newer one.
    private readonly SemaphoreSlim _checking = new(1, 1);
    private volatile bool _forcedOff;
    private volatile bool _serverUp = true;
    private Task? _loop;
    private readonly ILogger _log;

    /// <summary>Raised (on a background thread) whenever <see cref="Current"/> changes.</summary>
    public event Action<Reachability>? Changed;

    public ServerReachability(string baseUrl, TimeSpan? interval = null, TimeSpan? connectTimeout = null, ILogger? log = null)
    {
        _log = log ?? Engine.Log.ContextFactory.CreateLogger<ServerReachability>();
        _target = Target.Of(baseUrl);
        _interval = interval ?? TimeSpan.FromSeconds(2);
        _connectTimeout = connectTimeout ?? TimeSpan.FromSeconds(1);
    }

    public Reachability Current => _forcedOff || !_serverUp ? Reachability.NotReachable : Reachability.ViaLocalArea;

    /// <summary>Off no matter what the server does, until set back.</summary>
    public bool ForcedOff
    {
        get => _forcedOff;
        set
        {
            var before = Current;
            _forcedOff = value;
            Raise(before);
        }
    }

    /// <summary>Keeps a device's reachability in step with this one (set now and on every change).</summary>
    public ServerReachability Drive(Action<Reachability> setDeviceReachability)
    {
        setDeviceReachability(Current);
        Changed += setDeviceReachability;
        return this;
    }

    /// <summary>Watches another address from the next check on (a server that moved to another port).</summary>
    public void Retarget(string baseUrl) => _target = Target.Of(baseUrl);

    private sealed record Target(string Host, int Port)
    {
        public static Target Of(string baseUrl)
        {
            var uri = new Uri(baseUrl);
            return new Target(uri.Host, uri.Port);
        }
    }

    public void Start()
    {
        _loop ??= Task.Run(Loop);
    }

    /// <summary>Checks now, without waiting for the next round.</summary>
    public async Task<Reachability> CheckNowAsync()
    {
        await CheckAsync(_stop.Token).ConfigureAwait(false);
        return Current;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await CheckAsync(_stop.Token).ConfigureAwait(false);
                await Task.Delay(_interval, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e) { _log.Warning("网络检测异常: " + e.Message); }
        }
    }

    private async Task CheckAsync(CancellationToken cancel)
    {
        await _checking.WaitAsync(cancel).ConfigureAwait(false);
        try { await ProbeAsync(cancel).ConfigureAwait(false); }
        finally { _checking.Release(); }
    }

    private async Task ProbeAsync(CancellationToken cancel)
    {
        bool up;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(_connectTimeout);
            using var client = new TcpClient();
            var target = _target;
            await client.ConnectAsync(target.Host, target.Port, timeout.Token).ConfigureAwait(false);
            up = true;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { up = false; }
        catch (SocketException) { up = false; }
        var before = Current;
        _serverUp = up;
        Raise(before);
    }

    private void Raise(Reachability before)
    {
        var now = Current;
        if (now == before) return;
        try { Changed?.Invoke(now); }
        catch (Exception e) { _log.Error("网络状态回调异常: " + e.Message); }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
        _checking.Dispose();
    }
}
