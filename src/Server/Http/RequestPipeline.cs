/*
 * Answers each request by running a handler between a common start and end. Endpoint and Auth
 * build handlers that return a typed reply; Run calls them, turns exceptions into failure replies,
 * maps error_code to an HTTP status and writes the JSON. Endpoint goes through session, rate
 * limit, body and rule; Auth through address limit, body, account check, device limit, login and
 * cookie. A rate limit comes before the body in both, so a caller over it has no body read.
 * Requests share the session cache, which must drop a hash when its session ends.
 */
using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Http;

/// <summary>The road of every request: session, rate limit, size-limited body, strict JSON, the rule in one
/// transaction, the reply. Every answer is the endpoint's reply class; failures carry a non-zero
/// error_code and a short text, never an exception's details.</summary>
internal sealed class RequestPipeline(
    IGameStore store, ServerClock clock, RequestLimits limits, GameServerOptions options, AccountRules accounts, ServerMetrics metrics,
    ILogger log, FailureLog failures)
{
    public enum Access { Read, Write }

    /// <summary>An endpoint's handler with the message classes it reads and answers (for the protocol description).</summary>
    public sealed record Handler(RequestDelegate Run, Type? Request, Type Reply);

    // Wall time, not the game clock: how long a cached session is trusted has nothing to do with game days.
    private readonly SessionCache _sessions = new(TimeProvider.System, options.SessionCacheTime);

    private sealed class Info
    {
        /// <summary>
        /// Set by the handler for Run's log line; null, logged as "-", until a session or a login
        /// is accepted.
        /// </summary>
        public long? UserId;
    }

    /// <summary>Sessions ended elsewhere (an operator's revoke) stop working on this server at once.</summary>
    public void ForgetSessions(IEnumerable<string> hashes)
    {
        // The keys are token hashes as ResolveSession computes them, not tokens. With the entry
        // gone, the next request asks the store.
        foreach (var hash in hashes) _sessions.Remove(hash);
    }

    /// <summary>
    /// Never below 1, so a zero or negative setting still leaves ReadBody a usable bound.
    /// </summary>
    public int CloudSaveBodyLimit => Math.Max(1, options.MaxCloudSaveBytes);

    /// <summary>
    /// Without maxBodyBytes the common options.MaxBodyBytes applies. The rule runs inside the
    /// store's transaction and its return value is the reply.
    /// </summary>
    public Handler Endpoint<TReq, TRes>(Access access, Func<RuleContext, IGameData, TReq, TRes> rule, int? maxBodyBytes = null)
        where TReq : HttpReqDataBase where TRes : HttpResDataBase, new() =>
        new(http => Run<TRes>(http, async info =>
        {
            var session = await ResolveSession(http);
            // A request without a session still takes a token from its address's bucket: it hears
            // 401 while tokens last and 429 after that.
            if (session is null)
                return await Admit(http, AddressKey(http))
                    ? Fail<TRes>(ENetCodeType.Unauthorized, "no valid session; log in with auth")
                    : Fail<TRes>(ENetCodeType.TooManyRequests, "too many requests");
            info.UserId = session.Value.UserId;
            if (!await Admit(http, RequestLimits.ForAccount(session.Value.UserId))) return Fail<TRes>(ENetCodeType.TooManyRequests, "too many requests");
            var (req, error) = await ReadBody<TReq>(http, maxBodyBytes ?? options.MaxBodyBytes);
            if (error is not null) return Fail<TRes>(error.Value.code, error.Value.msg);

            // The clock is read once, so the time and the game day agree even when the request
            // crosses the day's end.
            var now = clock.Now;
            var ctx = new RuleContext(session.Value.UserId, session.Value.Hash, now, clock.DayOf(now));
            return access == Access.Read
                ? await store.ReadAsync(d => rule(ctx, d, req!), http.RequestAborted)
                : await Write(d =>
                {
                    // Taken before the rule runs, so that whatever the rule reads of this account
                    // is read under the lock.
                    d.LockAccount(ctx.UserId);
                    return rule(ctx, d, req!);
                }, http.RequestAborted);
        }), typeof(TReq), typeof(TRes));

    public Handler Auth() =>
        new(http => Run<PlayerLogin_ResData>(http, async info =>
        {
            // There is no session yet and the device id is still in the unread body, so the
            // address is the only key to limit by.
            if (!await Admit(http, AddressKey(http)))
                return Fail<PlayerLogin_ResData>(ENetCodeType.TooManyRequests, "too many requests");
            var (req, error) = await ReadBody<PlayerLogin_ReqData>(http, options.MaxBodyBytes);
            if (error is not null) return Fail<PlayerLogin_ResData>(error.Value.code, error.Value.msg);

            var now = clock.Now;
            var refused = accounts.Check(req!, now, out var wechat);
            if (refused is not null) return Fail<PlayerLogin_ResData>(refused.Value.code, refused.Value.msg);

            // Charged only after Check has accepted the login, so a login it refuses costs the
            // device no token.
            if (!await Admit(http, RequestLimits.ForDevice(req!.device_id)))
                return Fail<PlayerLogin_ResData>(ENetCodeType.TooManyRequests, "too many logins from this device");

            var old = http.Request.Cookies[SessionTokens.CookieName];
            // A malformed cookie counts as none: nothing is looked up or ended for it.
            var oldHash = SessionTokens.IsWellFormed(old) ? SessionTokens.Hash(old!) : null;
            // The store is offered only the hash; the token itself leaves only in the cookie
            // below.
            var token = SessionTokens.NewToken();
            var offer = new AccountRules.SessionOffer(SessionTokens.Hash(token), oldHash, ClientAddress(http));
            // The login result wraps its reply, so the Write helper does not fit; the condition is
            // the same, and a reply other than Succeed undoes the login's writes.
            var result = await store.WriteAsync(d => accounts.Login(d, req!, wechat, offer, now),
                r => r.Reply.error_code == (int)ENetCodeType.Succeed, http.RequestAborted);
            var reply = result.Reply;
            if (reply.error_code != (int)ENetCodeType.Succeed)
            {
                if (reply.error_code == (int)ENetCodeType.TooManyRequests) http.Response.Headers.RetryAfter = RefusedLoginRetrySeconds;
                return reply;
            }
            info.UserId = reply.user_id;
            // The session the client presented goes on: its cookie stays as it is and the new
            // token is dropped.
            if (result.KeptPresented) return reply;
            // Only after the write is done: removed earlier, the old session could be read from
            // the store by a parallel request and cached again.
            if (oldHash is not null) _sessions.Remove(oldHash);
            foreach (var ended in result.Ended) _sessions.Remove(ended);
            http.Response.Cookies.Append(SessionTokens.CookieName, token, new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Secure = http.Request.IsHttps,
                // The whole site: a client whose base carries a doubled slash ("//pavro/") would not send a cookie
                // scoped to "/pavro/" back.
                Path = "/",
                // Relative, so a client whose clock differs from ours keeps it as long as we do.
                MaxAge = options.SessionLifetime,
                IsEssential = true,
            });
            return reply;
        }), typeof(PlayerLogin_ReqData), typeof(PlayerLogin_ResData));

    /// <summary>For endpoints that this server does not serve and for unknown paths.</summary>
    public Handler NotServed() => new(http => Run(http, NotFound), null, typeof(HttpResDataBase));

    /// <summary>
    /// Takes no session and no rate-limit token.
    /// </summary>
    private static Task<HttpResDataBase> NotFound(Info _) =>
        Task.FromResult(Fail<HttpResDataBase>(ENetCodeType.NotFound, "no such endpoint"));

    /// <summary>A refused request changes nothing: its writes are undone.</summary>
    private Task<TRes> Write<TRes>(Func<IGameData, TRes> work, CancellationToken cancel) where TRes : HttpResDataBase =>
        store.WriteAsync(work, reply => reply.error_code == (int)ENetCodeType.Succeed, cancel);

    /// <summary>
    /// Null for a missing, malformed, unknown or expired session alike; the caller answers them all
    /// the same way.
    /// </summary>
    private async Task<(long UserId, string Hash)?> ResolveSession(HttpContext http)
    {
        var token = http.Request.Cookies[SessionTokens.CookieName];
        if (!SessionTokens.IsWellFormed(token)) return null;
        var hash = SessionTokens.Hash(token!);
        var session = _sessions.Get(hash);
        if (session is null)
        {
            session = await store.ReadAsync(d => d.FindSession(hash), http.RequestAborted);
            // An unknown hash is not cached, so a session created later under it is found at once.
            if (session is null) return null;
            _sessions.Put(hash, session);
        }
        // Checked for cached and freshly read sessions alike, since the cache time does not follow
        // the session's own end. A session that ends exactly now has expired.
        if (session.ExpiresAt > clock.Now) return (session.UserId, hash);
        _sessions.Remove(hash);
        return null;
    }

    // A login refused for the address's share of new accounts is worth trying again only much later.
    private const string RefusedLoginRetrySeconds = "600";

    /// <summary>
    /// Connections without an address share the "?" bucket.
    /// </summary>
    private static string ClientAddress(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "?";

    private static string AddressKey(HttpContext http) => RequestLimits.ForAddress(ClientAddress(http));

    private async ValueTask<bool> Admit(HttpContext http, string key)
    {
        var (admitted, wait) = await limits.TryAcquireAsync(key, http.RequestAborted);
        if (admitted) return true;
        // The header takes whole seconds: a wait of 2.3 s is sent as 3 and one of 0.2 s as 1, so
        // the client is not called back too early.
        http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return false;
    }

    /// <summary>
    /// Exactly one of body and error is set, which is why callers may use the body once the error
    /// is null. At most max + 1 bytes are read: the extra byte tells a body that just fits from one
    /// that is too large.
    /// </summary>
    private static async Task<(T? body, (ENetCodeType code, string msg)? error)> ReadBody<T>(HttpContext http, int max) where T : class
    {
        // Without a declared length the comparison is false, and the loop below does the counting.
        if (http.Request.ContentLength > max) return (null, (ENetCodeType.PayloadTooLarge, "request body too large"));
        // Bodies are small and short-lived: read into a pooled buffer, given back once the message is read.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(max + 1, (int)(http.Request.ContentLength ?? 1024) + 1));
        try
        {
            var length = 0;
            try
            {
                while (true)
                {
                    if (length == buffer.Length)
                    {
                        if (length > max) return (null, (ENetCodeType.PayloadTooLarge, "request body too large"));
                        // Doubles up to max + 1: with max 5000, a full buffer of 4096 asks for
                        // 5001, not 8192. As length is at most max here, the new buffer is always
                        // larger than the old.
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(max + 1, buffer.Length * 2));
                        buffer.AsSpan(0, length).CopyTo(larger);
                        // The variable moves on to the new buffer at once, so the finally block
                        // returns that one and no buffer goes back twice.
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    // The pool may hand out more than was asked for, so the count is capped at max
                    // + 1 and not at the buffer's end. Once that many bytes are in, a larger
                    // buffer gives a count of 0, the read returns 0 and the check after the loop
                    // refuses the body.
                    var n = await http.Request.Body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, max + 1) - length), http.RequestAborted);
                    if (n == 0) break;
                    length += n;
                }
            }
            catch (BadHttpRequestException)
            {
                // The web server's own body limit throws this from the read; the client gets the
                // same answer as for ours.
                return (null, (ENetCodeType.PayloadTooLarge, "request body too large"));
            }
            if (length > max) return (null, (ENetCodeType.PayloadTooLarge, "request body too large"));

            try
            {
                var body = ProtocolJson.Deserialize<T>(buffer.AsSpan(0, length));
                // The JSON text "null" deserializes to null without an exception.
                return body is null ? (null, (ENetCodeType.BadRequest, "the body must be a JSON object")) : (body, null);
            }
            catch (JsonException)
            {
                return (null, (ENetCodeType.BadRequest, "malformed JSON or a field of the wrong type"));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The endpoint's path pattern, so that unknown paths share one label.</summary>
    private static string Route(HttpContext http) =>
        (http.GetEndpoint() as Microsoft.AspNetCore.Routing.RouteEndpoint)?.RoutePattern.RawText ?? "?";

    private static TRes Fail<TRes>(ENetCodeType code, string msg) where TRes : HttpResDataBase, new() =>
        new() { error_code = (int)code, msg = msg };

    /// <summary>
    /// Codes without a status of their own, Succeed among them, go out as 200, so a client must
    /// read error_code and not rely on the status.
    /// </summary>
    private static int StatusOf(int errorCode) => (ENetCodeType)errorCode switch
    {
        ENetCodeType.BadRequest => StatusCodes.Status400BadRequest,
        ENetCodeType.Unauthorized => StatusCodes.Status401Unauthorized,
        ENetCodeType.Refused or ENetCodeType.RewardsFrozen => StatusCodes.Status403Forbidden,
        ENetCodeType.NotFound => StatusCodes.Status404NotFound,
        ENetCodeType.PayloadTooLarge => StatusCodes.Status413PayloadTooLarge,
        ENetCodeType.TooManyRequests => StatusCodes.Status429TooManyRequests,
        ENetCodeType.InternalError => StatusCodes.Status500InternalServerError,
        ENetCodeType.Unavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status200OK,
    };

    private async Task Run<TRes>(HttpContext http, Func<Info, Task<TRes>> handle) where TRes : HttpResDataBase, new()
    {
        var started = Stopwatch.GetTimestamp();
        var info = new Info();
        TRes reply;
        try
        {
            reply = await handle(info);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client is gone: no reply, metric or log line. A cancellation from any other
            // cause falls through to the general case.
            return;
        }
        catch (RewardsFrozenException)
        {
            // Caught ahead of the general case, so a freeze is answered 403 and not logged as a
            // failure.
            reply = Fail<TRes>(ENetCodeType.RewardsFrozen, "this account's rewards are frozen by the operators");
        }
        catch (Exception e)
        {
            var outage = StoreFailures.OutageKind(e);
            // An outage is one kind whatever the endpoint; other failures are grouped by exception
            // type and route pattern, so one broken endpoint does not hide another in the log.
            failures.Failed(outage ?? e.GetType().Name + " at " + Route(http), http.Request.Path.Value ?? "?", e, outage is not null);
            if (outage is null)
            {
                reply = Fail<TRes>(ENetCodeType.InternalError, "internal error");
            }
            else
            {
                // The store is down or overloaded: the client backs off and tries again, nothing was changed.
                http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(options.OutageRetryAfter.TotalSeconds))
                    .ToString(System.Globalization.CultureInfo.InvariantCulture);
                reply = Fail<TRes>(ENetCodeType.Unavailable, "the server cannot reach its data now; try again shortly");
            }
        }

        var status = StatusOf(reply.error_code);
        if (reply.error_code != 0) metrics.Refused(Route(http), reply.error_code);
        // Serialized in full first, so that the exact Content-Length can be set.
        var bytes = ProtocolJson.SerializeToUtf8(reply);
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.ContentLength = bytes.Length;

        // Logged before the reply goes out: a caller that has its reply finds the line written, and a
        // client gone before the write is still logged.
        if (log.IsEnabled(LogLevel.Debug))
            log.LogDebug("POST {Path} -> {Status} error_code {Code} user {User} in {Ms:0.00} ms",
                http.Request.Path.Value, status, reply.error_code, info.UserId?.ToString() ?? "-",
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        // Outside the try: once sending has begun, no other reply can take this one's place.
        await http.Response.Body.WriteAsync(bytes, http.RequestAborted);
    }
}
