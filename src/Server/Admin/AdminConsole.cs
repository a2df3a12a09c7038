using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Threading.RateLimiting;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Http;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Admin;

/// <summary>The operators' console: a page and its JSON API on a listener of its own (never the players'),
/// behind operator sign-in. Every change it makes is written to the audit log in the same transaction.</summary>
internal sealed class AdminConsole : IAsyncDisposable
{
    public const string BasePath = "/console";
    public const string BootstrapFileName = "console-bootstrap.token";
    private const string BootstrapMeta = "console_bootstrap:";
    private const string CsrfHeader = "X-CSRF-TOKEN";
    private const string OperatorItem = "operator";
    private const int LedgerRows = 200, TopEarners = 20, EconomyDays = 7;

    public sealed record Parts(IGameStore Store, ServerClock Clock, ServerMetrics Metrics, RuleServices Services, LiveTables Tables,
        ServerBeat Beat, RequestPipeline Pipeline, GameServerOptions Options);

    private readonly WebApplication _app;
    private readonly Parts _p;
    private readonly ILogger _log;
    private readonly PartitionedRateLimiter<string> _signIns;
    // The day's sums read the whole day's ledger: computed at most once per interval however often the page opens.
    private readonly Recent<EconomyReply> _economy = new(EconomyInterval);
    private static readonly TimeSpan EconomyInterval = TimeSpan.FromSeconds(10);

    private AdminConsole(WebApplication app, Parts parts, ILogger log, PartitionedRateLimiter<string> signIns)
    {
        _app = app;
        _p = parts;
        _log = log;
        _signIns = signIns;
    }

    public string Address { get; private set; } = "";

    public static async Task<AdminConsole> StartAsync(Parts p, string[] urls, Action<ILoggingBuilder> logging, CancellationToken cancel)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(AdminConsole).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A table's text is the largest body.
            k.Limits.MaxRequestBodySize = 2 * 1024 * 1024;
        });
        builder.Logging.ClearProviders();
        logging(builder.Logging);
        // Antiforgery's keys live as long as the process: a restarted console asks the page for a new token.
        builder.Services.AddSingleton<IDataProtectionProvider>(new EphemeralDataProtectionProvider());
        builder.Services.AddAntiforgery(o =>
        {
            o.HeaderName = CsrfHeader;
            o.Cookie.Name = "fm_console_csrf";
            o.Cookie.Path = BasePath;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.HttpOnly = true;
            o.Cookie.SecurePolicy = Microsoft.AspNetCore.Http.CookieSecurePolicy.SameAsRequest;
        });
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("FortuneMerge.Server.Console");
        // Five tries at once per operator name and per address, then one every 12 s.
        var signIns = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = 5, TokensPerPeriod = 1, ReplenishmentPeriod = TimeSpan.FromSeconds(12), QueueLimit = 0, AutoReplenishment = true,
        }));
        var console = new AdminConsole(app, p, log, signIns);
        console.Map();
        try
        {
            await console.OfferBootstrap(cancel);
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            await signIns.DisposeAsync();
            throw;
        }
        console.Address = GameServer.ListenAddress(app.Services.GetRequiredService<IServer>());
        log.LogInformation("Operators' console listening on {Address}{Base}/", console.Address, BasePath);
        return console;
    }

    /// <summary>Without any operator, a one-time token is written to the data folder (readable by its user only)
    /// for the first sign-in, which makes the first operator account.</summary>
    private async Task OfferBootstrap(CancellationToken cancel)
    {
        if (await _p.Store.ReadAsync(d => d.Admin().OperatorCount(), cancel) > 0) return;
        Directory.CreateDirectory(_p.Options.DataDir);
        var path = Path.GetFullPath(Path.Combine(_p.Options.DataDir, BootstrapFileName));
        if (File.Exists(path))
        {
            _log.LogWarning("No operator yet: sign in to the console with the token in {Path}", path);
            return;
        }
        var token = OperatorPasswords.NewToken();
        await _p.Store.WriteAsync(d =>
        {
            d.SetMeta(BootstrapMeta + OperatorPasswords.TokenHash(token), "1");
            return 0;
        }, cancel);
        var file = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) file.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using (var stream = new FileStream(path, file))
        await using (var writer = new StreamWriter(stream))
            await writer.WriteAsync(token);
        _log.LogWarning("No operator yet: a one-time sign-in token for the console was written to {Path}", path);
    }

    private void Map()
    {
        _app.Use(async (http, next) =>
        {
            var h = http.Response.Headers;
            h["Content-Security-Policy"] = "default-src 'self'; img-src 'self' data:; style-src 'self'; script-src 'self'; frame-ancestors 'none'; form-action 'self'";
            h["X-Content-Type-Options"] = "nosniff";
            h["Referrer-Policy"] = "no-referrer";
            // Antiforgery sets its own (stricter) cache headers where it hands out a token.
            http.Response.OnStarting(() =>
            {
                if (string.IsNullOrEmpty(http.Response.Headers.CacheControl)) http.Response.Headers.CacheControl = "no-store";
                return Task.CompletedTask;
            });
            await next(http);
        });
        _app.MapGet("/", (HttpContext http) => Results.Redirect(BasePath + "/"));
        Asset("/", "index.html", "text/html; charset=utf-8");
        Asset("/console.js", "console.js", "text/javascript; charset=utf-8");
        Asset("/console.css", "console.css", "text/css; charset=utf-8");

        Open("GET", "/api/state", State);
        Open("POST", "/api/signin", SignIn);
        Guarded("POST", "/api/signout", SignOut);
        Guarded("GET", "/api/overview", Overview);
        Guarded("GET", "/api/economy", Economy);
        Guarded("GET", "/api/players", Search);
        Guarded("GET", "/api/players/{id}", Player);
        Guarded("POST", "/api/players/{id}/revoke", http => PlayerAction(http, "player.revoke"));
        Guarded("POST", "/api/players/{id}/freeze", http => PlayerAction(http, "player.freeze"));
        Guarded("POST", "/api/players/{id}/unfreeze", http => PlayerAction(http, "player.unfreeze"));
        Guarded("GET", "/api/tables", Tables);
        Guarded("GET", "/api/tables/{name}", Table);
        Guarded("POST", "/api/tables/{name}", LoadTable);
        Guarded("GET", "/api/health", Health);
        Guarded("GET", "/api/audit", Audit);
        _app.MapFallback((HttpContext http) => Results.Json(new ErrorReply("no such page"), AdminJson.Default.ErrorReply, statusCode: 404));
    }

    private void Asset(string path, string resource, string type)
    {
        var bytes = ReadResource(resource);
        _app.MapGet(BasePath + path, (HttpContext http) => Results.Bytes(bytes, type));
    }

    private static byte[] ReadResource(string name)
    {
        using var stream = typeof(AdminConsole).Assembly.GetManifestResourceStream("FortuneMerge.Server.Admin.Page." + name)
                           ?? throw new InvalidOperationException($"The console's {name} is not in the build.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Answers without a session (the sign-in itself); a change still needs the CSRF token.</summary>
    private void Open(string method, string path, Func<HttpContext, Task<IResult>> handle) =>
        _app.MapMethods(BasePath + path, [method], async (HttpContext http) =>
        {
            if (method == "POST" && await CsrfProblem(http) is { } refused) return refused;
            return await Guard(http, handle);
        });

    /// <summary>Answers only an operator's session; a change also needs the CSRF token.</summary>
    private void Guarded(string method, string path, Func<HttpContext, Task<IResult>> handle) =>
        _app.MapMethods(BasePath + path, [method], async (HttpContext http) =>
        {
            if (await OperatorOf(http) is not { } name) return Error(401, "sign in first");
            http.Items[OperatorItem] = name;
            if (method == "POST" && await CsrfProblem(http) is { } refused) return refused;
            return await Guard(http, handle);
        });

    private async Task<IResult> Guard(HttpContext http, Func<HttpContext, Task<IResult>> handle)
    {
        try
        {
            return await handle(http);
        }
        catch (JsonException)
        {
            return Error(400, "the body is not the JSON this call takes");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.LogError(e, "Console request {Path} failed", http.Request.Path.Value);
            return Error(500, "internal error; see the server's log");
        }
    }

    private async Task<IResult?> CsrfProblem(HttpContext http)
    {
        try
        {
            await http.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(http);
            return null;
        }
        catch (AntiforgeryValidationException)
        {
            return Error(400, "missing or stale CSRF token; reload the page");
        }
    }

    private static IResult Error(int status, string message) => Results.Json(new ErrorReply(message), AdminJson.Default.ErrorReply, statusCode: status);

    private static IResult Json<T>(T value, JsonTypeInfo<T> type) => Results.Json(value, type);

    private static string CookieName(HttpContext http) =>
        // Cookies are kept per host, not per port: two consoles on one machine each keep their own.
        "fm_console_" + http.Connection.LocalPort.ToString(CultureInfo.InvariantCulture);

    private async Task<string?> OperatorOf(HttpContext http)
    {
        var token = http.Request.Cookies[CookieName(http)];
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        var hash = OperatorPasswords.TokenHash(token);
        var session = await _p.Store.ReadAsync(d => d.Admin().FindOperatorSession(hash), http.RequestAborted);
        return session is { } s && s.ExpiresAt > _p.Clock.Now ? s.Operator : null;
    }

    private static string Operator(HttpContext http) => (string)http.Items[OperatorItem]!;

    private static async Task<T> Body<T>(HttpContext http, JsonTypeInfo<T> type) where T : class =>
        await JsonSerializer.DeserializeAsync(http.Request.Body, type, http.RequestAborted) ?? throw new JsonException("null body");

    private async Task<IResult> State(HttpContext http)
    {
        var tokens = http.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(http);
        var name = await OperatorOf(http);
        var bootstrap = name is null && await _p.Store.ReadAsync(d => d.Admin().OperatorCount(), http.RequestAborted) == 0;
        return Json(new ConsoleState(name is not null, name, bootstrap, tokens.RequestToken!), AdminJson.Default.ConsoleState);
    }

    private async Task<IResult> SignIn(HttpContext http)
    {
        var req = await Body(http, AdminJson.Default.SignInRequest);
        var name = (req.Name ?? "").Trim();
        var password = req.Password ?? "";
        if (name.Length is 0 or > 64 || password.Length is 0 or > 200) return Error(400, "name and password are needed");
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "?";
        // Only failures spend the tries of the name and of the address; with none left, even the right password waits.
        string[] keys = ["n:" + name, "a:" + address];
        if (keys.Any(k => _signIns.GetStatistics(k) is { CurrentAvailablePermits: <= 0 }))
        {
            http.Response.Headers.RetryAfter = "12";
            _log.LogWarning("Console sign-in of {Name} from {Address} refused: too many wrong tries", name, address);
            return Error(429, "too many wrong sign-in tries; wait a little");
        }
        IResult Wrong(string message)
        {
            foreach (var key in keys) _signIns.AttemptAcquire(key).Dispose();
            _log.LogWarning("Console sign-in of {Name} from {Address} refused: {Reason}", name, address, message);
            return Error(401, message);
        }
        var now = _p.Clock.Now;
        string? created = null;
        if (!string.IsNullOrEmpty(req.Token))
        {
            // The first operator, made with the one-time token from the data folder.
            if (password.Length < OperatorPasswords.MinLength) return Error(400, $"a password needs at least {OperatorPasswords.MinLength} characters");
            var tokenHash = OperatorPasswords.TokenHash(req.Token.Trim());
            var hash = OperatorPasswords.Hash(password);
            var made = await _p.Store.WriteAsync(d =>
            {
                var a = d.Admin();
                if (a.OperatorCount() > 0 || d.GetMeta(BootstrapMeta + tokenHash) is null || !a.TryAddOperator(name, hash, now)) return false;
                a.Audit(now, name, "operator.create", name, "first operator, made with the one-time token");
                return true;
            }, ok => ok, http.RequestAborted);
            if (!made) return Wrong("the token is not valid (or an operator exists already)");
            created = name;
            try { File.Delete(Path.Combine(_p.Options.DataDir, BootstrapFileName)); }
            catch (IOException) { /* used up in the database already */ }
        }
        else
        {
            var stored = await _p.Store.ReadAsync(d => d.Admin().OperatorPasswordHash(name), http.RequestAborted);
            if (!OperatorPasswords.Verify(password, stored)) return Wrong("wrong name or password");
        }
        var token = OperatorPasswords.NewToken();
        var lifetime = _p.Options.ConsoleSessionLifetime;
        await _p.Store.WriteAsync(d =>
        {
            var a = d.Admin();
            a.DeleteExpiredOperatorSessions(now);
            a.InsertOperatorSession(OperatorPasswords.TokenHash(token), name, now, now + (long)lifetime.TotalSeconds);
            a.Audit(now, name, "operator.signin", name, "from " + address);
            return 0;
        }, http.RequestAborted);
        http.Response.Cookies.Append(CookieName(http), token, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = http.Request.IsHttps,
            Path = BasePath,
            MaxAge = lifetime,
            IsEssential = true,
        });
        return Json(new ActionReply(created is null ? "signed in" : "operator made and signed in"), AdminJson.Default.ActionReply);
    }

    private async Task<IResult> SignOut(HttpContext http)
    {
        var hash = OperatorPasswords.TokenHash(http.Request.Cookies[CookieName(http)]!);
        var now = _p.Clock.Now;
        var name = Operator(http);
        await _p.Store.WriteAsync(d =>
        {
            d.Admin().DeleteOperatorSession(hash);
            d.Admin().Audit(now, name, "operator.signout", name, "");
            return 0;
        }, http.RequestAborted);
        http.Response.Cookies.Delete(CookieName(http), new CookieOptions { Path = BasePath });
        return Json(new ActionReply("signed out"), AdminJson.Default.ActionReply);
    }

    /// <summary>Unix time of local midnight, <paramref name="daysBack"/> days before today, in the server's zone.</summary>
    private long MidnightBefore(int daysBack)
    {
        var zone = _p.Clock.Zone;
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(_p.Clock.Now), zone).Date.AddDays(-daysBack);
        return new DateTimeOffset(local, zone.GetUtcOffset(local)).ToUnixTimeSeconds();
    }

    private string LocalLabel(long unix, string format) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unix), _p.Clock.Zone).ToString(format, CultureInfo.InvariantCulture);

    private async Task<IResult> Overview(HttpContext http)
    {
        const int days = 14, hours = 24;
        var today = MidnightBefore(0);
        var week = MidnightBefore(6);
        var firstDay = MidnightBefore(days - 1);
        var now = _p.Clock.Now;
        var firstHour = now - now % 3600 - (hours - 1) * 3600;
        var (accounts, playersToday, playersWeek, perDay, perHour) = await _p.Store.ReadAsync(d =>
        {
            var a = d.Admin();
            return (a.AccountCount(), a.PlayersSince(today), a.PlayersSince(week), a.NewAccountsPerBucket(firstDay, 86_400),
                a.LoginsPerBucket(firstHour, 3600));
        }, http.RequestAborted);
        var (endpoints, store) = await MetricsReading.ReadAsync(_p.Metrics, http.RequestAborted);
        var dayLabels = Enumerable.Range(0, days).Select(i => LocalLabel(firstDay + i * 86_400L + 43_200, "MM-dd")).ToArray();
        var hourLabels = Enumerable.Range(0, hours).Select(i => LocalLabel(firstHour + i * 3600L, "HH:00")).ToArray();
        return Json(new OverviewReply(accounts, playersToday, playersWeek,
            new Series(dayLabels, Enumerable.Range(0, days).Select(i => perDay.GetValueOrDefault(i)).ToArray()),
            new Series(hourLabels, Enumerable.Range(0, hours).Select(i => perHour.GetValueOrDefault(i)).ToArray()),
            endpoints, store), AdminJson.Default.OverviewReply);
    }

    private async Task<IResult> Economy(HttpContext http) =>
        Json(await _economy.GetAsync(() => ReadEconomy(CancellationToken.None)), AdminJson.Default.EconomyReply);

    private async Task<EconomyReply> ReadEconomy(CancellationToken cancel)
    {
        var starts = Enumerable.Range(0, EconomyDays + 1).Select(i => MidnightBefore(EconomyDays - 1 - i)).ToArray();
        starts[^1] = Math.Max(starts[^1], _p.Clock.Now + 1);
        var (perDay, top, names, frozen) = await _p.Store.ReadAsync(d =>
        {
            var a = d.Admin();
            var days = Enumerable.Range(0, EconomyDays).Select(i => a.PaidByReason(starts[i], starts[i + 1])).ToArray();
            var earners = a.TopEarners(starts[^2], starts[^1], TopEarners);
            var who = earners.ToDictionary(e => e.UserId, e => d.FindAccount(e.UserId)?.UserName);
            var held = earners.Where(e => a.Frozen(e.UserId) is not null).Select(e => e.UserId).ToHashSet();
            return (days, earners, who, held);
        }, cancel);
        var caps = HonestDay.Caps(_p.Services);
        var honestDay = caps.Values.Sum();
        var rows = perDay.SelectMany(d => d).Select(r => (r.Currency, r.Reason)).Distinct()
            .OrderBy(k => k.Currency).ThenBy(k => k.Reason)
            .Select(k =>
            {
                var values = perDay.Select(d => d.FirstOrDefault(r => r.Currency == k.Currency && r.Reason == k.Reason)).ToArray();
                var last = values[^1];
                var scale = k.Currency == Currency.Diamond ? 1 : Wallet.MilliPerChip;
                long? cap = k.Currency == Currency.Diamond && caps.TryGetValue(k.Reason, out var c) ? c : null;
                return new ReasonRow(k.Reason, CurrencyName(k.Currency), values.Select(v => (v?.Total ?? 0) / scale).ToArray(), last?.Players ?? 0,
                    last is { Players: > 0 } ? (double)last.Total / scale / last.Players : 0, cap);
            }).ToArray();
        var earners = top.Select(e => new EarnerRow(e.UserId, names.GetValueOrDefault(e.UserId), e.Total,
            honestDay > 0 ? (double)e.Total / honestDay : 0, frozen.Contains(e.UserId))).ToArray();
        var labels = starts[..^1].Select(s => LocalLabel(s + 43_200, "MM-dd")).ToArray();
        return new EconomyReply(labels, rows, earners, honestDay, _p.Clock.Now);
    }

    private static string CurrencyName(Currency c) => c switch
    {
        Currency.Diamond => "diamond",
        Currency.IphoneChip => "phone chip",
        Currency.CoinBagChip => "coin-bag chip",
        _ => c.ToString(),
    };

    private static PlayerSummary Summary(Account a) => new(a.UserId, a.UserName, a.InviteCode, a.DeviceId, a.CreateTime, a.LoginTime);

    private async Task<IResult> Search(HttpContext http)
    {
        var q = (http.Request.Query["q"].ToString() ?? "").Trim();
        if (q.Length is 0 or > 200) return Error(400, "search by user id, invitation code or device id");
        var found = await _p.Store.ReadAsync(d =>
        {
            var list = new List<Account>();
            if (long.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && d.FindAccount(id) is { } byId) list.Add(byId);
            if (d.FindAccountByInviteCode(q.ToUpperInvariant()) is { } byCode) list.Add(byCode);
            if (d.FindAccountByDevice(q) is { } byDevice) list.Add(byDevice);
            return list.DistinctBy(a => a.UserId).Select(Summary).ToArray();
        }, http.RequestAborted);
        return Json(found, AdminJson.Default.PlayerSummaryArray);
    }

    private static bool TryId(HttpContext http, out long id) =>
        long.TryParse(http.Request.RouteValues["id"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    private async Task<IResult> Player(HttpContext http)
    {
        if (!TryId(http, out var id)) return Error(400, "a user id is a number");
        var reply = await _p.Store.ReadAsync(d =>
        {
            if (d.FindAccount(id) is not { } a) return null;
            var admin = d.Admin();
            var ledger = admin.LedgerTail(id, LedgerRows).Select(e => new LedgerRow(e.EntryId, CurrencyName(e.Currency), e.Reason,
                Wallet.Display(e.Currency, e.Amount), Wallet.Display(e.Currency, e.BalanceAfter), e.CreatedAt)).ToArray();
            return new PlayerReply(Summary(a), a.Diamond, Wallet.Display(Currency.IphoneChip, a.IphoneChipMilli),
                Wallet.Display(Currency.CoinBagChip, a.CoinBagChipMilli), admin.Frozen(id), ledger, admin.Sessions(id).ToArray(),
                a.InvitedBy, a.BeInvitedCode, a.InviteCount, admin.Invitees(id).ToArray(), SaveOf(d.GetCloudSave(id)));
        }, http.RequestAborted);
        return reply is null ? Error(404, "no such player") : Json(reply, AdminJson.Default.PlayerReply);
    }

    /// <summary>What the cloud copy says of the game: its counter and time, the highest level and the coins.</summary>
    private static SaveSummary? SaveOf(CloudSave? save)
    {
        if (save is null) return null;
        var (file, _) = SaveFile.Parse(save.Body);
        var entries = file?.Entries.ToDictionary(e => e.Key) ?? [];
        int? level = entries.TryGetValue("PlayerMechaMaxLevel", out var l) ? l.Kind == SaveFileEntry.KindInt ? l.Int : int.TryParse(l.Text, out var n) ? n : null : null;
        var coins = entries.TryGetValue("PlayerMoney", out var m) ? m.Kind == SaveFileEntry.KindString ? m.Text : m.Kind == SaveFileEntry.KindInt
            ? m.Int.ToString(CultureInfo.InvariantCulture) : m.Float.ToString(CultureInfo.InvariantCulture) : null;
        return new SaveSummary(save.Counter, save.SavedAt, level, coins, save.Body.Length);
    }

    private async Task<IResult> PlayerAction(HttpContext http, string action)
    {
        if (!TryId(http, out var id)) return Error(400, "a user id is a number");
        var name = Operator(http);
        var now = _p.Clock.Now;
        var (found, detail, ended) = await _p.Store.WriteAsync(d =>
        {
            d.LockAccount(id);
            if (d.FindAccount(id) is null) return (false, "", (IReadOnlyList<string>)[]);
            var a = d.Admin();
            IReadOnlyList<string> hashes = [];
            var text = action switch
            {
                "player.revoke" => $"{(hashes = a.DeleteSessions(id)).Count} session(s) ended",
                "player.freeze" => a.Freeze(id, now, name) ? "rewards frozen" : "rewards were frozen already",
                _ => a.Unfreeze(id) ? "rewards unfrozen" : "rewards were not frozen",
            };
            a.Audit(now, name, action, id.ToString(CultureInfo.InvariantCulture), text);
            return (true, text, hashes);
        }, http.RequestAborted);
        if (!found) return Error(404, "no such player");
        _p.Pipeline.ForgetSessions(ended);
        _log.LogInformation("Operator {Operator}: {Action} of player {User}: {Detail}", name, action, id, detail);
        return Json(new ActionReply(detail), AdminJson.Default.ActionReply);
    }

    private async Task<IResult> Tables(HttpContext http)
    {
        var stored = (await _p.Store.ReadAsync(d => d.Admin().LatestTableVersions(), http.RequestAborted)).ToDictionary(v => v.Name);
        var rows = LiveTables.Names.Select(n =>
        {
            var v = _p.Tables.VersionOf(n);
            var s = stored.GetValueOrDefault(n);
            return s is not null && s.Version == v ? new TableRow(n, v, s.LoadedAt, s.LoadedBy) : new TableRow(n, v, null, null);
        }).ToArray();
        return Json(rows, AdminJson.Default.TableRowArray);
    }

    private Task<IResult> Table(HttpContext http)
    {
        var name = http.Request.RouteValues["name"] as string ?? "";
        if (!LiveTables.Names.Contains(name)) return Task.FromResult(Error(404, "no such table"));
        return Task.FromResult(Json(new TableTextReply(name, _p.Tables.VersionOf(name), _p.Tables.TextOf(name)), AdminJson.Default.TableTextReply));
    }

    private async Task<IResult> LoadTable(HttpContext http)
    {
        var name = http.Request.RouteValues["name"] as string ?? "";
        if (!LiveTables.Names.Contains(name)) return Error(404, "no such table");
        var req = await Body(http, AdminJson.Default.TableLoadRequest);
        var (version, problem) = await _p.Tables.LoadAsync(name, req.Text ?? "", Operator(http), _p.Clock.Now, http.RequestAborted);
        if (problem is not null)
        {
            _log.LogWarning("Operator {Operator}: table {Table} refused: line {Line}: {Reason}", Operator(http), name, problem.Line, problem.Reason);
            return Results.Json(new TableLoadReply(false, 0, problem.Line, problem.Reason), AdminJson.Default.TableLoadReply, statusCode: 422);
        }
        return Json(new TableLoadReply(true, version, 0, null), AdminJson.Default.TableLoadReply);
    }

    private async Task<IResult> Health(HttpContext http)
    {
        var now = _p.Clock.Now;
        string status;
        IReadOnlyList<Heartbeat> beats = [];
        try
        {
            await _p.Beat.BeatAsync(http.RequestAborted);
            beats = await _p.Store.ReadAsync(d => d.Admin().HeartbeatsSince(now - 60), http.RequestAborted);
            status = "ok";
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            status = "unavailable: " + e.GetBaseException().GetType().Name;
        }
        return Json(new HealthPage(status, _p.Store.SchemaVersion, _p.Beat.ServerId, ServerBeat.Version, now, beats.ToArray()), AdminJson.Default.HealthPage);
    }

    private async Task<IResult> Audit(HttpContext http) =>
        Json((await _p.Store.ReadAsync(d => d.Admin().AuditLog(200), http.RequestAborted)).ToArray(), AdminJson.Default.AuditEntryArray);

    /// <summary>A value read at most once per <paramref name="interval"/>; callers at once share one read.</summary>
    private sealed class Recent<T>(TimeSpan interval) where T : class
    {
        private readonly SemaphoreSlim _gate = new(1, 1);
        private (T Value, long At)? _kept;

        public async Task<T> GetAsync(Func<Task<T>> read)
        {
            if (_kept is { } k && System.Diagnostics.Stopwatch.GetElapsedTime(k.At) < interval) return k.Value;
            await _gate.WaitAsync();
            try
            {
                if (_kept is { } again && System.Diagnostics.Stopwatch.GetElapsedTime(again.At) < interval) return again.Value;
                var value = await read();
                _kept = (value, System.Diagnostics.Stopwatch.GetTimestamp());
                return value;
            }
            finally
            {
                _gate.Release();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _signIns.DisposeAsync();
    }
}
