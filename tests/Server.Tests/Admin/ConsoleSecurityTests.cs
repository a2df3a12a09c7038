using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests.Admin;

/// <summary>What keeps the console to its operators: a session for every page of data and every change, the
/// CSRF token on every change, a cookie of its own, limited sign-in tries, and a listener apart from the players'.</summary>
public class ConsoleSecurityTests
{
    private static readonly string[] Reads = ["overview", "economy", "players?q=1", "players/1", "tables", "tables/DailyReward", "health", "audit"];
    private static readonly string[] Changes = ["signout", "players/1/revoke", "players/1/freeze", "players/1/unfreeze", "tables/DailyReward"];

    [Fact]
    public async Task Nothing_answers_without_an_operator_session_and_no_change_without_the_csrf_token()
    {
        await using var server = await TestServer.StartAsync(o => o.AdminUrls = "http://127.0.0.1:0");
        var (player, _) = await server.Player();
        var address = server.Server.ConsoleAddress!;

        // No session, and a player's session cookie sent along: neither is an operator.
        using var stranger = new ConsoleClient(address);
        await stranger.State();
        var playerCookie = player.Cookies.GetCookies(new Uri(server.Server.Address)).Single();
        stranger.Cookies.Add(new Uri(address), new Cookie(playerCookie.Name, playerCookie.Value, "/"));
        foreach (var path in Reads) Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.Get(path)).status);
        foreach (var path in Changes) Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.Post(path, new { text = "x" })).status);

        using var ops = new ConsoleClient(address);
        await ops.SignIn(server.DataDir);
        foreach (var path in Reads) Assert.Equal(HttpStatusCode.OK, (await ops.Get(path)).status);
        // Signed in but without the token (what a forged cross-site form sends): refused, nothing changed.
        foreach (var path in Changes) Assert.Equal(HttpStatusCode.BadRequest, (await ops.Post(path, new { text = "x" }, csrf: false)).status);
        Assert.Equal(HttpStatusCode.OK, (await ops.Post("players/1/freeze")).status);
        var audit = (await ops.Get("audit")).body.EnumerateArray().Select(e => e.GetProperty("action").GetString()).ToList();
        Assert.Equal(["player.freeze", "operator.signin", "operator.create"], audit);

        // The console's cookie: its own name and port, its own path, never readable by scripts nor sent cross-site.
        var cookie = ops.Cookies.GetCookies(new Uri(address + "/console/")).Single(c => c.Name.StartsWith("fm_console_", StringComparison.Ordinal) && c.Name != "fm_console_csrf");
        Assert.Equal("fm_console_" + new Uri(address).Port, cookie.Name);
        Assert.Equal("/console", cookie.Path);
        Assert.True(cookie.HttpOnly);
        Assert.DoesNotContain(ops.Cookies.GetCookies(new Uri(address + "/")), c => c.Name == cookie.Name);

        // The players' listener knows nothing of the console.
        using var direct = new HttpClient();
        foreach (var path in new[] { "/console/", "/console/api/state", "/console/api/overview" })
            Assert.Equal(HttpStatusCode.NotFound, (await direct.GetAsync(server.Server.Address + path)).StatusCode);

        // Signed out, the cookie is worth nothing, even replayed.
        var replay = new ConsoleClient(address);
        replay.Cookies.Add(new Uri(address + "/console/"), new Cookie(cookie.Name, cookie.Value, "/console"));
        Assert.Equal(HttpStatusCode.OK, (await ops.Post("signout")).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await replay.Get("overview")).status);
    }

    [Fact]
    public async Task Wrong_passwords_are_rate_limited_and_the_token_file_is_its_users_alone()
    {
        await using var server = await TestServer.StartAsync(o => o.AdminUrls = "http://127.0.0.1:0");
        var tokenFile = Path.Combine(server.DataDir, "console-bootstrap.token");
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        using var ops = new ConsoleClient(server.Server.ConsoleAddress!);
        await ops.State();
        // A wrong token makes no operator; the right one does, once, and is used up.
        Assert.Equal(HttpStatusCode.Unauthorized, (await ops.Post("signin", new { name = "ops", password = ConsoleClient.Password, token = "guess" })).status);
        await ops.SignIn(server.DataDir);
        Assert.False(File.Exists(tokenFile));

        using var guesser = new ConsoleClient(server.Server.ConsoleAddress!);
        await guesser.State();
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 7; i++) answers.Add((await guesser.Post("signin", new { name = "ops", password = "wrong password " + i })).status);
        // Five wrong tries from this address (the wrong token was one), then a wait.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, 4), answers.Take(4));
        Assert.Equal(HttpStatusCode.TooManyRequests, answers[^1]);
        // Even the right password waits now.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await guesser.Post("signin", new { name = "ops", password = ConsoleClient.Password })).status);
    }

    [Fact]
    public async Task The_console_is_off_unless_asked_for_and_never_on_the_players_listener()
    {
        await using (var plain = await TestServer.StartAsync())
        {
            Assert.Null(plain.Server.ConsoleAddress);
            Assert.False(File.Exists(Path.Combine(plain.DataDir, "console-bootstrap.token")));
        }
        var shared = await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(o =>
        {
            o.Urls = "http://127.0.0.1:9431";
            o.AdminUrls = "http://127.0.0.1:9431";
        }));
        Assert.Contains("players' address", shared.Message);
        await Assert.ThrowsAsync<ArgumentException>(() => TestServer.StartAsync(o => o.AdminUrls = "http://0.0.0.0:0"));
    }
}
