using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net;

/// <summary>
/// The HTTP transport: each request is one asynchronous POST of a JSON body; the decoded reply comes back
/// on the main thread on a later frame. Cookies the server sets travel with later requests.
/// </summary>
public sealed class WWWDownload : Component
{
    /// <summary>How long one exchange may take before it counts as failed.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private const string ContentType = "application/json;charset=utf-8";

    private HttpClient? _client;
    private TimeSpan _timeout = DefaultTimeout;

    public CookieContainer Cookies { get; } = new();

    /// <summary>The Retry-After of the reply whose callback runs now (null when it named none).</summary>
    public TimeSpan? LastRetryAfter { get; private set; }

    /// <summary>Time-out of later requests (a new client is made on the next request).</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            _timeout = value;
            _client?.Dispose();
            _client = null;
        }
    }

    // Exchanges sent since the program began closing, still on the wire.
    private int _onTheWire;
    private bool _closing;
    // Pulsed when the last exchange under way leaves the wire.
    private readonly object _wireGate = new();

    /// <summary>The program is closing: from here no callback runs (what fails is logged where it fails), and what
    /// is sent from now on is what closing waits for. What was under way before is not: its answer would change nothing.</summary>
    public void BeginClosing() => Volatile.Write(ref _closing, true);

    /// <summary>
    /// Waits (blocking, bounded) until the exchanges sent since <see cref="BeginClosing"/> have finished on the wire,
    /// so that what was sent while the program closes (the offline message, the cloud copy) reaches the server.
    /// </summary>
    public bool WaitForExchanges(TimeSpan timeout)
    {
        BeginClosing();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (_wireGate)
        {
            // Woken the moment the last one is done: the quit waits for the server, not for a poll.
            while (Volatile.Read(ref _onTheWire) > 0)
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_wireGate, left);
            }
        }
        return true;
    }

    private void LeaveTheWire()
    {
        if (Interlocked.Decrement(ref _onTheWire) > 0) return;
        lock (_wireGate) Monitor.PulseAll(_wireGate);
    }

    public void Request<T>(string url, HttpReqDataBase args, Action<T?>? callback) where T : HttpResDataBase
    {
        var body = ProtocolJson.Serialize<object>(args);
        var debug = Config.Of(Host)?.mDebug == true;
        var log = Logger;
        if (debug) log.Info("Http-请求 -url:" + url + ", 数据:" + LogSafe.Body(args, body));

        var client = Client();
        var bytes = Encoding.UTF8.GetBytes(body);
        var platform = NetPlatform.For(Host);
        var ready = platform.ServerReady;
        var waitedFor = Volatile.Read(ref _closing);
        if (waitedFor) Interlocked.Increment(ref _onTheWire);
        Host.RunAsync(
            async () =>
            {
                try
                {
                    if (ready != null) await ready.ConfigureAwait(false);
                    var target = platform.ResolveUrl?.Invoke(url) ?? url;
                    var reply = await Exchange(client, target, bytes).ConfigureAwait(false);
                    if (Volatile.Read(ref _closing) && reply.Status is < 200 or > 299)
                        log.Warning($"Http-退出时失败 -url:{url}，状态 {reply.Status}");
                    return reply;
                }
                catch (Exception e) when (Volatile.Read(ref _closing))
                {
                    log.Warning($"Http-退出时失败 -url:{url}，{Describe(e)}");
                    throw;
                }
                finally
                {
                    if (waitedFor) LeaveTheWire();
                }
            },
            reply =>
            {
                if (debug) log.Info("Http-返回 -url:" + url + "，服务器返回信息：" + reply.Text);
                LastRetryAfter = reply.RetryAfter;
                try { callback?.Invoke(Decode<T>(log, url, reply.Text)); }
                finally { LastRetryAfter = null; }
            },
            error =>
            {
                log.Warning($"Http-失败 -url:{url}，{Describe(error)}");
                callback?.Invoke(null);
            });
    }

    private ILogger Logger => Host.Logger<WWWDownload>();

    protected override void OnDestroy()
    {
        _client?.Dispose();
        _client = null;
    }

    private HttpClient Client()
    {
        if (_client != null) return _client;
        var handler = new SocketsHttpHandler { CookieContainer = Cookies, UseCookies = true };
        _client = new HttpClient(handler) { Timeout = _timeout };
        return _client;
    }

    private sealed record Reply(string Text, TimeSpan? RetryAfter, int Status);

    private static async Task<Reply> Exchange(HttpClient client, string url, byte[] bytes)
    {
        using var content = new ByteArrayContent(bytes);
        // Sent exactly so; the typed header would put a space before charset.
        content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
        using var response = await client.PostAsync(url, content).ConfigureAwait(false);
        // The status is not looked at: a body is decoded whatever it says. Retry-After is kept for the login's backoff.
        var retry = response.Headers.RetryAfter;
        var wait = retry?.Delta ?? (retry?.Date is { } at ? at - DateTimeOffset.UtcNow : null);
        return new Reply(await response.Content.ReadAsStringAsync().ConfigureAwait(false), wait, (int)response.StatusCode);
    }

    internal static T? Decode<T>(ILogger log, string url, string text) where T : HttpResDataBase
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return ProtocolJson.Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            log.Warning($"Http-返回无法解析 -url:{url}，{e.Message}");
            return null;
        }
    }

    private static string Describe(Exception e) => e switch
    {
        TaskCanceledException => "请求超时",
        HttpRequestException h => "连接失败: " + h.Message,
        _ => e.Message,
    };
}
