/*
 * Covers how a device becomes an account and how a session cookie then stands for that account. A
 * client logs in through the auth endpoint with a platform and a device id, and later calls are
 * recognised by the cookie its container holds. Time comes from t.Clock, which moves only when a
 * test advances it, so timestamps can be compared exactly. Refused requests are followed by a
 * check that no account or progress came of them.
 */
using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

public class AccountTests
{
    [Theory, BothStores]
    public async Task A_new_device_gets_an_account_and_a_returning_device_gets_the_same_one_back(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        using var player = t.NewClient();

        var first = await player.Login();
        Assert.Equal(0, first.error_code);
        Assert.True(first.user_id > 0);
        // Eight characters from the digits 2 to 9 and the capitals without I, L and O, so 0 and 1
        // are left out too.
        Assert.Matches("^[2-9A-HJKMNP-Z]{8}$", first.invite_code);
        Assert.Equal(0, first.coin);
        // Times travel as Unix seconds in strings. The clock has not moved since the server
        // started, so creation, login and current time are all the same value.
        Assert.Equal(TestServer.Start.ToUnixTimeSeconds().ToString(), first.create_time);
        Assert.Equal(first.create_time, first.login_time);
        Assert.Equal(first.login_time, first.current_time);
        Assert.Equal("0", first.offline_time);
        Assert.Equal(0, first.signin_days);
        Assert.Equal(0, first.is_bind_wechat);
        Assert.Equal(0, first.be_invited);
        Assert.Equal(player.DeviceId, first.device_id);
        Assert.Equal(1f, first.output_proportion);
        // Every level from 3 to 50 pays a level-up reward (the fixture's fortune table names no prizes).
        Assert.Equal(Enumerable.Range(3, 48), first.fortuneLeverRewards.Keys.Order());
        // False means not yet claimed; a paid level claim turns its level's flag to true.
        Assert.All(first.fortuneLeverRewards.Values, Assert.False);

        // Leaving records the time the next login reports.
        t.Clock.Advance(TimeSpan.FromMinutes(5));
        // Read before the two-hour step, so the reported offline time (start + 5 min) differs from
        // the second login time (start + 2 h 5 min) and a mix-up would show.
        var leftAt = t.Clock.Now.ToUnixTimeSeconds();
        Assert.Equal(0, (await player.Call<PlayerOffline_resData>(ENetProType.player_offline)).error_code);
        t.Clock.Advance(TimeSpan.FromHours(2));

        using var sameDevice = t.NewClient();
        // This client has no cookie from the first one and sends only the first one's device id,
        // so the device id alone must lead back to the account.
        var again = await sameDevice.Call<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = player.DeviceId });
        Assert.Equal(first.user_id, again.user_id);
        Assert.Equal(first.invite_code, again.invite_code);
        Assert.Equal(first.create_time, again.create_time);
        Assert.Equal(leftAt.ToString(), again.offline_time);
        Assert.Equal(t.Clock.Now.ToUnixTimeSeconds().ToString(), again.login_time);

        var other = await t.NewClient().Login();
        Assert.NotEqual(first.user_id, other.user_id);
        Assert.NotEqual(first.invite_code, other.invite_code);
    }

    [Theory, BothStores]
    public async Task Requests_without_a_valid_session_are_refused_and_change_nothing(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        using var player = t.NewClient();

        var (status, reply, _) = await player.Send<PlayerSignIn_resData>(ENetProType.player_signin, "{}");
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal((int)ENetCodeType.Unauthorized, reply.error_code);

        // A forged cookie of the right shape is no better.
        player.Cookies.Add(new Uri(t.Server.BaseUrl), new Cookie("fm_session", new string('A', 43), "/pavro/"));
        (status, reply, _) = await player.Send<PlayerSignIn_resData>(ENetProType.player_signin, "{}");
        Assert.Equal(HttpStatusCode.Unauthorized, status);

        await player.Login();
        var signed = await player.Call<PlayerSignIn_resData>(ENetProType.player_signin);
        Assert.True(signed.state);
        // A day count of 1 shows that the two refused sign-ins above were not counted.
        Assert.Equal(1, signed.dayCount);
    }

    [Theory, BothStores]
    public async Task A_session_expires_and_the_cookie_is_http_only(Store store)
    {
        await using var t = await TestServer.StartAsync(store, o => o.SessionLifetime = TimeSpan.FromHours(1));
        using var player = t.NewClient();
        var (_, _, response) = await player.Send<PlayerLogin_ResData>(ENetProType.auth,
            ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = 0, device_id = player.DeviceId }));
        // Assert.Single also fails if the login sets more than one cookie.
        var setCookie = Assert.Single(response.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        // The added semicolon lets the path match when it is the last attribute, while a longer
        // path such as /x still fails.
        Assert.Contains("path=/;", setCookie + ";", StringComparison.OrdinalIgnoreCase);

        Assert.Equal(0, (await player.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel)).error_code);
        // Advances by exactly the lifetime, so this pins the boundary: a session of one hour is
        // already refused at one hour, not just after it.
        t.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal((int)ENetCodeType.Unauthorized, (await player.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel)).error_code);
    }

    /// <summary>
    /// Platform 0 is the value the successful logins use, so the last two cases fail on the device
    /// id alone and the first on the platform alone.
    /// </summary>
    [Theory]
    [InlineData(2, "dev")]
    [InlineData(0, "")]
    [InlineData(0, null)]
    public async Task A_login_without_a_platform_or_device_id_is_a_bad_request(int platform, string? device)
    {
        await using var t = await TestServer.StartAsync();
        var (status, reply, _) = await t.NewClient().Send<PlayerLogin_ResData>(ENetProType.auth,
            ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = platform, device_id = device }));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal((int)ENetCodeType.BadRequest, reply.error_code);
        // Zero is no account, since real ids are above 0.
        Assert.Equal(0, reply.user_id);
    }
}
