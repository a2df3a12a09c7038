/*
 * Runs a real test server for each case and talks to it over HTTP, checking who may log in, how
 * long a session lives and what is cleaned up. Most cases start a server with the options they
 * need, log in through its clients, then compare the replies with the server's store, files or row
 * counts. Tokens are signed by hand here, so a case can choose the secret and the expiry freely.
 * Time moves only where a case advances the server's clock, and cases marked for both stores run
 * once per store.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;

namespace FortuneMerge.Server.Tests;

/// <summary>Secrets, invitation codes, token times, the release base, sessions and housekeeping.</summary>
public class TrustTests
{
    /// <summary>
    /// Builds "wx1.", the payload, a dot and the signature, both parts in unpadded URL-safe Base64.
    /// The HMAC covers the "wx1." prefix and the encoded payload, not the raw JSON, so the two
    /// steps must keep this order. The expiry is in Unix seconds.
    /// </summary>
    private static string Token(string secret, string openId, long exp)
    {
        // Made by hand, so that an expiry no date can hold is still signed properly.
        static string B64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var body = "wx1." + B64(JsonSerializer.SerializeToUtf8Bytes(new { openid = openId, exp }));
        return body + "." + B64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>
    /// A platform 1 login. The device id is derived from the open id, so two open ids never share a
    /// device within a test.
    /// </summary>
    private static PlayerLogin_ReqData Wechat(string openId, string token) =>
        new() { platform = 1, device_id = "device-" + openId, openid = openId, token = token };

    [Fact]
    public async Task A_fresh_data_folder_gets_its_own_secret_and_the_repository_default_opens_nothing()
    {
        // With no secret configured, each server has to write one into its own data folder; two
        // servers are needed to show that the secrets differ.
        await using var a = await TestServer.StartAsync(o => o.WechatTokenSecret = null);
        await using var b = await TestServer.StartAsync(o => o.WechatTokenSecret = null);
        var fileA = Path.Combine(a.DataDir, WechatSecret.FileName);
        var secretA = (await File.ReadAllTextAsync(fileA)).Trim();
        Assert.NotEqual(secretA, (await File.ReadAllTextAsync(Path.Combine(b.DataDir, WechatSecret.FileName))).Trim());
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws, so the owner-only
        // check is made elsewhere.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(fileA));

        // An expiry one hour after the server's start keeps the token in date, so the 401 below
        // can come only from the signing secret.
        var exp = TestServer.Start.AddHours(1).ToUnixTimeSeconds();
        var (status, _, _) = await a.NewClient().Send<PlayerLogin_ResData>(ENetProType.auth,
            ProtocolJson.Serialize(Wechat("o1", Token(WechatTokenSigner.DevelopmentSecret, "o1", exp))));
        Assert.Equal(HttpStatusCode.Unauthorized, status);

        // The folder's own secret opens it, and is kept across a restart.
        await a.RestartAsync();
        // Comparing the file first shows that the restart did not write a new secret; the login
        // after it shows that the running server uses that one.
        Assert.Equal(secretA, (await File.ReadAllTextAsync(fileA)).Trim());
        Assert.Equal(0, (await a.NewClient().Call<PlayerLogin_ResData>(ENetProType.auth, Wechat("o1", Token(secretA, "o1", exp)))).error_code);
    }

    [Fact]
    public async Task A_development_server_says_so_on_health_and_takes_the_development_secret()
    {
        // The tuple assignment sets both options in a single expression, with no configured secret
        // and development mode on.
        await using var t = await TestServer.StartAsync(o => (o.WechatTokenSecret, o.WechatDevelopmentMode) = (null, true));
        Assert.True(t.Server.WechatDevelopmentMode);
        using var http = new HttpClient();
        using var health = JsonDocument.Parse(await http.GetStringAsync(t.Server.Address + "/health"));
        Assert.Equal("development", health.RootElement.GetProperty("wechat_stand_in").GetString());
        var token = Token(WechatTokenSigner.DevelopmentSecret, "o2", TestServer.Start.AddHours(1).ToUnixTimeSeconds());
        Assert.Equal(0, (await t.NewClient().Call<PlayerLogin_ResData>(ENetProType.auth, Wechat("o2", token))).error_code);
    }

    /// <summary>
    /// DateTimeOffset takes Unix seconds from about -62 billion to 253 billion. Both values lie
    /// outside that, one on each side, so turning them into a date without a range check would
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(-99_999_999_999_999)]
    public async Task A_signed_token_whose_expiry_is_out_of_range_is_a_bad_request(long exp)
    {
        await using var t = await TestServer.StartAsync();
        var (status, reply, _) = await t.NewClient().Send<PlayerLogin_ResData>(ENetProType.auth,
            ProtocolJson.Serialize(Wechat("o3", Token(TestServer.Secret, "o3", exp))));
        // The signature is valid, so the expected answer is 400 for a malformed expiry rather than
        // 401 for a bad signature.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal((int)ENetCodeType.BadRequest, reply.error_code);
    }

    [Theory, BothStores]
    public async Task Many_accounts_get_unique_eight_character_codes_and_old_four_character_codes_keep_working(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        // The 300 logins run at once, each from a new client, so codes are handed out under
        // contention and a clash would show up as an error or a duplicate.
        var logins = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => t.NewClient().Login()));
        Assert.All(logins, l => Assert.Equal(0, l.error_code));
        // The alphabet has 31 characters: 0, 1, I, L and O are left out because they are easily
        // confused when read aloud or typed.
        Assert.All(logins, l => Assert.Matches("^[23456789ABCDEFGHJKMNPQRSTUVWXYZ]{8}$", l.invite_code));
        Assert.Equal(logins.Length, logins.Select(l => l.invite_code).Distinct().Count());

        // The account goes straight into the store because a login no longer yields such a code:
        // "A1O0" has four characters, three of them outside the new alphabet. A null result means
        // that the insert was refused.
        var oldId = await t.Server.Store.WriteAsync(d => d.TryInsertAccount(new NewAccount("old-device", null, null, null, null, "A1O0", 0)));
        Assert.NotNull(oldId);
        var (p, _) = await t.Player();
        // The code is sent in lower case although it is stored in upper case, so the lookup must
        // ignore case as well as accept the short form.
        Assert.True((await p.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
            new WithdrawalBeInvited_ReqData { be_invited_code = "a1o0" })).be_invited);
        // The database refuses a second account with a code that is taken.
        Assert.Null(await t.Server.Store.WriteAsync(d => d.TryInsertAccount(new NewAccount("other", null, null, null, null, "A1O0", 0))));
    }

    [Theory, BothStores]
    public async Task The_release_base_with_a_doubled_slash_reaches_the_login_endpoint(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        // The handler keeps the session cookie from the login and sends it with the sign-in
        // request; without it the second call would have no session.
        using var cookies = new HttpClientHandler { CookieContainer = new CookieContainer() };
        using var http = new HttpClient(cookies);
        var body = ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = 0, device_id = "release-base" });
        // Appending "auth" gives a path of "//pavro/auth". The server has to route it despite the
        // empty first segment.
        var releaseBase = t.Server.Address + "//pavro/";
        var login = await http.PostAsync(releaseBase + "auth", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        Assert.True(JsonSerializer.Deserialize<PlayerLogin_ResData>(await login.Content.ReadAsStringAsync(), ProtocolJson.Options)!.user_id > 0);
        // Its cookie comes back on the same base.
        var signIn = await http.PostAsync(NetPaths.UrlOf(releaseBase, ENetProType.player_signin), new StringContent("{}", Encoding.UTF8, "application/json"));
        // An OK here shows two things: the cookie's path matches the doubled slash, and
        // NetPaths.UrlOf builds a working address from the same base.
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
    }

    [Theory, BothStores]
    public async Task A_device_with_a_live_session_keeps_it_and_a_login_without_its_cookie_replaces_it(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        using var p = t.NewClient();
        // The third item returned by Send is the raw response, needed here because the cookie
        // header is not part of the reply body.
        var (_, _, first) = await p.Send<PlayerLogin_ResData>(ENetProType.auth, ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = 0, device_id = p.DeviceId }));
        Assert.True(first.Headers.Contains("Set-Cookie"));
        var (_, again, second) = await p.Send<PlayerLogin_ResData>(ENetProType.auth, ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = 0, device_id = p.DeviceId }));
        Assert.Equal(0, again.error_code);
        // The second login carried the cookie of a live session, so that session is kept and no
        // new cookie is issued.
        Assert.False(second.Headers.Contains("Set-Cookie"));

        // Each pass uses a new client that has no cookie but names the same device, so each login
        // replaces the session before it.
        for (var i = 0; i < 3; i++)
        {
            using var cookieless = t.NewClient();
            await cookieless.Call<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = p.DeviceId });
        }
        // The first client still sends its old cookie, but that session was replaced, so the call
        // is unauthorized.
        Assert.Equal((int)ENetCodeType.Unauthorized, (await p.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel)).error_code);
        // Five logins for one device leave one row, so replaced sessions are deleted and do not
        // pile up.
        Assert.Equal(1, t.Rows("sessions"));
    }

    [Theory, BothStores]
    public async Task Housekeeping_removes_expired_sessions_and_per_day_rows_past_their_use(Store store)
    {
        // A lifetime of one day makes the session expire well before the clock jump below.
        await using var t = await TestServer.StartAsync(store, o => o.SessionLifetime = TimeSpan.FromDays(1));
        var (p, login) = await t.Player();
        await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play);
        await p.CallWatched<StarBankVideo_ResData>(ENetProType.starbank_video);
        await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);
        Assert.Single(await t.Server.Store.ReadAsync(d => d.ClaimKeys(login.user_id, "adcompletion")));
        // The key of a sign-in claim is the day number as text. It is kept so that the same day's
        // counter can be looked up after the cleanup.
        var day = (await t.Server.Store.ReadAsync(d => d.ClaimKeys(login.user_id, "signin"))).Single();

        // Nothing is out of date yet, so a run now must remove no rows; this guards against
        // cleaning too eagerly.
        Assert.Equal(0, await t.Server.Housekeeping.RunOnceAsync());
        // One day past the kept period puts the per-day rows out of use, and the session has
        // expired by then too.
        t.Clock.Advance(TimeSpan.FromDays(Housekeeping.KeptDays + 1));
        // At least three rows must go: the session, the sign-in claim and the ad completion claim,
        // each checked below.
        Assert.True(await t.Server.Housekeeping.RunOnceAsync() >= 3);
        Assert.Equal(0, t.Rows("sessions"));
        Assert.Empty(await t.Server.Store.ReadAsync(d => d.ClaimKeys(login.user_id, "signin")));
        Assert.Empty(await t.Server.Store.ReadAsync(d => d.ClaimKeys(login.user_id, "adcompletion")));
        Assert.Equal(0, await t.Server.Store.ReadAsync(d => d.GetValue(login.user_id, "lottery.free", int.Parse(day))));
        // What lasts for good stays: the ledger and the sign-in cycle.
        Assert.Single(await t.Ledger(login.user_id), e => e.Reason == "signin");
        // The old session is gone, so the player logs in again; the count of 1 must come from data
        // that housekeeping leaves alone.
        Assert.Equal(1, (await p.Login()).signin_days);
    }

    [Theory, BothStores]
    public async Task Logins_are_limited_per_device_while_players_behind_one_address_still_get_in(Store store)
    {
        // One login per second with a burst of 3 per device is tight enough to hit at once, while
        // the address burst of 300 leaves room for all the logins of this test.
        await using var t = await TestServer.StartAsync(store, o => (o.DeviceLoginsPerSecond, o.DeviceLoginBurst, o.AddressBurst) = (1, 3, 300));
        using var p = t.NewClient();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
            statuses.Add((await p.Send<PlayerLogin_ResData>(ENetProType.auth,
                ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = 0, device_id = p.DeviceId }))).status);
        // Of five quick logins the first three use up the burst. At least one of the others must
        // be refused with 429 specifically.
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);

        // 150 new devices plus the 5 logins above make 155 from one address, under its burst of
        // 300, so the device limit must not spill over to them.
        var café = await Task.WhenAll(Enumerable.Range(0, 150).Select(_ => t.NewClient().Login()));
        Assert.All(café, l => Assert.Equal(0, l.error_code));
    }
}
