/*
 * Runs a small web application on a free loopback port that sends each request on to the target
 * server as a POST and copies the reply back. Forward handles every request: it notes the
 * endpoint, lets Logins decide what an auth request meets, then passes it on. Requests run on
 * other threads than the test, so the list of endpoints is locked.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>
/// A pass-through in front of the real server that can hold the logins back (a late reply), refuse them, or drop
/// them unanswered (a lost one); everything else, cookies included, goes through as it is. It keeps the order of
/// the endpoints it saw.
/// </summary>
public sealed class LoginGate : IAsyncDisposable
{
    public enum Mode { Pass, Hold, Refuse, Drop }

    private readonly WebApplication _app;
    /// <summary>
    /// With its own cookie handling on, the client would keep cookies itself and ignore the Cookie
    /// header copied from the game.
    /// </summary>
    private readonly HttpClient _client = new(new HttpClientHandler { UseCookies = false });
    private readonly List<string> _seen = new();
    /// <summary>
    /// Held logins resume on the thread pool, not inside Release. It completes once and is not
    /// renewed, so Hold has no effect after a Release.
    /// </summary>
    private TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>What the next logins meet.</summary>
    public Mode Logins { get; set; }

    public string BaseUrl { get; private set; } = "";

    public IReadOnlyList<string> Seen
    {
        // Returns a copy, so a caller can search or count it while requests go on arriving.
        get { lock (_seen) return _seen.ToArray(); }
    }

    private LoginGate(WebApplication app) => _app = app;

    public static async Task<LoginGate> StartAsync(LoopbackServer server)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var gate = new LoginGate(app);
        var target = server.BaseUrl;
        app.Run(context => gate.Forward(context, target));
        await app.StartAsync();
        // Port 0 is replaced by a real one only once the app has started. The target's path is
        // kept, so a target ending in /pavro/ gives a gate address ending in /pavro/.
        gate.BaseUrl = app.Urls.First().TrimEnd('/') + new Uri(target).AbsolutePath;
        return gate;
    }

    /// <summary>Lets the held logins through.</summary>
    public void Release()
    {
        // The mode changes first, so a login arriving now passes; completing the task then frees
        // those already held.
        Logins = Mode.Pass;
        _released.TrySetResult();
    }

    private async Task Forward(HttpContext context, string target)
    {
        // Skips the base path's single segment: /pavro/player/offline becomes player/offline.
        var endpoint = context.Request.Path.Value!.Split('/', StringSplitOptions.RemoveEmptyEntries).Skip(1);
        var name = string.Join('/', endpoint);
        // Noted before the mode is looked at, so held, refused and dropped logins are in the list
        // too.
        lock (_seen) _seen.Add(name);
        if (name == "auth")
        {
            switch (Logins)
            {
                case Mode.Hold:
                    await _released.Task;
                    break;
                case Mode.Refuse:
                    context.Response.StatusCode = 500;
                    await context.Response.WriteAsync("{\"error_code\":500,\"msg\":\"down\"}");
                    return;
                case Mode.Drop:
                    // Closes the connection without a reply, which the client meets as a transport
                    // failure, not a status.
                    context.Abort();
                    return;
            }
        }
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        using var request = new HttpRequestMessage(HttpMethod.Post, target + name) { Content = new ByteArrayContent(body.ToArray()) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", context.Request.ContentType);
        if (context.Request.Headers.Cookie.Count > 0) request.Headers.TryAddWithoutValidation("Cookie", context.Request.Headers.Cookie.ToString());
        using var reply = await _client.SendAsync(request);
        context.Response.StatusCode = (int)reply.StatusCode;
        // Status and headers have to be set before the body is written, since writing sends them
        // off.
        if (reply.Headers.TryGetValues("Set-Cookie", out var cookies)) context.Response.Headers.SetCookie = cookies.ToArray();
        if (reply.Headers.RetryAfter is { } retry) context.Response.Headers.RetryAfter = retry.ToString();
        context.Response.ContentType = reply.Content.Headers.ContentType?.ToString();
        await context.Response.Body.WriteAsync(await reply.Content.ReadAsByteArrayAsync());
    }

    public async ValueTask DisposeAsync()
    {
        // Frees logins still held, which would otherwise keep the stop below waiting. The client
        // goes last because forwarded requests use it.
        _released.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _client.Dispose();
    }
}
