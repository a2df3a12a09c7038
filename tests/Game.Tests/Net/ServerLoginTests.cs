/*
 * Runs the client's network side against the real server on loopback, covering accounts, sessions,
 * WeChat binding and recovery after an outage. Each test starts a LoopbackServer with its own data
 * folder and points one or more NetRuns at its base URL. NetRun.Send steps frames until the reply
 * is back, so the requests read as plain calls. The runs are disposed before the server they talk
 * to.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>The network side against the real game server on loopback.</summary>
public class ServerLoginTests
{
    [Fact]
    public async Task A_visitor_gets_an_account_its_session_cookie_carries_later_requests_and_the_next_run_finds_it_by_device_id()
    {
        await using var server = await LoopbackServer.StartAsync();
        int userId;
        using (var run = new NetRun(server.BaseUrl))
        {
            var login = run.Login("device-1")!;
            Assert.Equal(0, login.error_code);
            Assert.True(login.user_id > 0);
            // A new account has not been offline yet, so the server reports "0" here.
            Assert.Equal("0", login.offline_time);
            userId = login.user_id;

            // No field names the player after auth: the cookie the server set does.
            var (_, signIn) = run.Send<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel, new PlayerSignInOpenPanel_ReqData());
            Assert.Equal(0, signIn!.error_code);
        }
        // A new run has its own empty preferences and a new device object, so the account can be
        // found again just by the device id the server stored.
        using (var later = new NetRun(server.BaseUrl))
        {
            var again = later.Login("device-1")!;
            Assert.Equal(userId, again.user_id);
        }
    }

    [Fact]
    public async Task A_feature_request_without_a_login_is_refused_cleanly()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = new NetRun(server.BaseUrl);

        var (called, reply) = run.Send<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel, new PlayerSignInOpenPanel_ReqData());

        Assert.True(called);
        // The refusal arrives as a normal reply with an error code, not as a missing one, so
        // callers can read the reason.
        Assert.Equal((int)ENetCodeType.Unauthorized, reply!.error_code);
    }

    [Fact]
    public async Task A_wechat_login_through_the_stand_in_binds_the_account_the_server_verifies()
    {
        // The WeChat host signs with the same secret that LoopbackServer gives the server; with
        // different secrets the server could not verify the token.
        await using var server = await LoopbackServer.StartAsync();
        using var run = new NetRun(server.BaseUrl, withUi: true,
            platform: p => p.MakeActivity = h => new DesktopWechatHost(h, new WechatStandInSettings { TokenSecret = LoopbackServer.Secret, Nickname = "小明" }));
        // The visitor account comes first on this device id, so that the WeChat login has
        // something to bind to.
        var visitor = run.Login("device-w")!;
        var wechat = run.CreateSdkObject();
        (bool ok, string info)? done = null;

        wechat.Login((ok, info) => done = (ok, info));
        Assert.True(run.Until(() => UITestDriver.Find(run.Host, WechatAuthDialog.AllowButton) != null, 10));
        // The callback must stay silent until the player has answered the dialog.
        Assert.Null(done);
        Assert.True(UITestDriver.Click(run.Host, WechatAuthDialog.AllowButton));
        Assert.True(run.Until(() => done != null));

        Assert.Equal((true, WechatManager.LoginSucceeded), done!.Value);
        Assert.Equal("小明", wechat.wechatUserInfo!.nickname);
        // The access token works as a credential and must not show up in the log.
        Assert.False(run.Log.Contains(wechat.wechatInfo!.access_token!));
        var bound = run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData
        {
            platform = 1, device_id = "device-w", openid = wechat.wechatInfo.openid, token = wechat.wechatInfo.access_token,
        }).reply!;
        Assert.Equal(0, bound.error_code);
        // Same id as the visitor's: binding keeps the existing account and its progress instead of
        // making a second one.
        Assert.Equal(visitor.user_id, bound.user_id);
        Assert.Equal(1, bound.is_bind_wechat);
        Assert.Equal("小明", bound.user_name);

        // A token the stand-in did not sign is no way in.
        var forged = run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData
        {
            platform = 1, device_id = "device-w", openid = wechat.wechatInfo.openid, token = "wx1.forged.token",
        }).reply!;
        // Device id and openid are the valid ones, so the token alone causes the refusal.
        Assert.Equal((int)ENetCodeType.Unauthorized, forged.error_code);
    }

    [Fact]
    public async Task The_server_going_away_reads_as_no_network_and_coming_back_logs_in_again()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = new NetRun(server.BaseUrl);
        // The automatic re-login uses the stored id, so it must equal the one passed to Login
        // below for the user ids to match.
        run.Player.SetAfId("device-s");
        // Writes what the probe finds into the fake device, which is where the state machine looks
        // for the network.
        using var reach = new ServerReachability(server.BaseUrl, TimeSpan.FromMilliseconds(50))
            .Drive(r => run.Device.Reachability = r);
        reach.Start();
        var reconnects = 0;
        EventListenerManager.Register(EGameEvet.ResetConnect, (_, _) => reconnects++);
        run.CreateHttpNet();
        var first = run.Login("device-s")!;
        Assert.True(run.Until(() => HttpNetController.CurHttpNetState == EHttpNetState.Connection));

        await server.StopAsync();
        // The probe runs in real time, the frames in game time: wait for it to have looked.
        Assert.Equal(Reachability.NotReachable, await reach.CheckNowAsync());
        Assert.True(run.Until(() => HttpNetController.CurHttpNetState == EHttpNetState.NoNetwork));
        var (_, offline) = run.Send<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel, new PlayerSignInOpenPanel_ReqData());
        // While offline the caller still gets a reply, carrying the NoNetwork code, instead of
        // null.
        Assert.Equal((int)ENetCodeType.NoNetwork, offline!.error_code);

        // Port and data folder are kept, so the run's base URL stays valid and the account is
        // still there for the re-login.
        await server.RestartAsync();
        Assert.Equal(Reachability.ViaLocalArea, await reach.CheckNowAsync());
        // The next 5-second check finds the server, the device id logs in again and the panels hear it.
        Assert.True(run.Until(() => reconnects == 1, frames: 60 * 8));
        Assert.Equal(EHttpNetState.Connection, HttpNetController.CurHttpNetState);
        Assert.Equal(first.user_id, run.Player.loginData!.user_id);
        // A feature request succeeds again, which shows that the re-login also renewed the session
        // and not just the state.
        var (_, online) = run.Send<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel, new PlayerSignInOpenPanel_ReqData());
        Assert.Equal(0, online!.error_code);
    }
}
