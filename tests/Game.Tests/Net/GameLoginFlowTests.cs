/*
 * Starts the whole game headless against a server on loopback and checks how start-up, login and
 * re-login go. A test prepares a preference store, starts the game on it, then steps frames until
 * a state or condition is reached and reads the outcome from the game's static managers and its
 * log. The store decides the path: an empty one stops at the login panel, one that holds a device
 * id goes past it. Where a test makes several runs, they share one store and each run is disposed
 * before the next starts.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Platform.Wechat;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>The whole game's start-up against the real server on loopback, run after run on one store.</summary>
public sealed class GameLoginFlowTests : IDisposable
{
    /// <summary>
    /// Tests count requests and tell login paths apart by these lines, so the sink has to be in
    /// place before a run starts.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each begins with an empty log.
    /// </summary>
    public GameLoginFlowTests() => Log.AddLocalSink(_log);

    /// <summary>
    /// Without the removal this sink would go on collecting the lines of later tests.
    /// </summary>
    public void Dispose() => Log.RemoveLocalSink(_log);

    private static LoopbackGame Start(LoopbackServer server, IPreferenceStore prefs, FakeDevice? device = null) =>
        LoopbackGame.Start(server, prefs, device);

    /// <summary>
    /// Counts since the last Clear, by the prefix of the log text; a changed prefix would make the
    /// zero checks pass for nothing.
    /// </summary>
    private int Requests => _log.Lines.Count(l => l.Message.StartsWith("Http-请求"));

    [Fact]
    public async Task First_run_waits_for_a_choice_a_visitor_gets_an_account_and_later_runs_use_the_device_id()
    {
        await using var server = await LoopbackServer.StartAsync();
        var prefs = new MemoryPreferenceStore();
        int userId;
        using (var run = Start(server, prefs))
        {
            // Nobody touches the panel during these frames, so the game must still be waiting in
            // Login with no request logged.
            run.Host.RunFrames(60);
            var panel = run.Panel;
            Assert.NotNull(panel);
            Assert.Equal(EGameFSM_Condition.Login, run.Main.CurGameStateType);
            Assert.Equal(0, Requests);

            Assert.True(UITestDriver.Click(run.Host, panel.mToggle.GameObject));
            Assert.True(UITestDriver.Click(run.Host, panel.mBeginGameButton.GameObject));
            Assert.True(run.Past(EGameFSM_Condition.BattleLoadBegin));
            Assert.True(run.UserId > 0);
            userId = run.UserId!.Value;
            Assert.Null(run.Panel);
        }

        // Drops the first run's lines, so that the log checks below speak of the second run alone.
        _log.Clear();
        using (var run = Start(server, prefs))
        {
            Assert.True(run.Past(EGameFSM_Condition.BattleLoadBegin));
            Assert.True(_log.Contains("有网 - UID登录"));
            // The load state can be reached while the login is still out, so the user id is
            // compared only after this wait.
            Assert.True(run.LoggedIn());
            Assert.Equal(userId, run.UserId);
            Assert.Null(run.Panel);
        }

        _log.Clear();
        // The server is still up; only the device reports no network, so zero requests shows that
        // the client goes by the device's word.
        using (var run = Start(server, prefs, new FakeDevice { Reachability = Reachability.NotReachable }))
        {
            Assert.True(run.Past(EGameFSM_Condition.BattleLoadBegin));
            Assert.True(_log.Contains("无网，直接进入游戏。"));
            Assert.Equal(0, Requests);
        }
    }

    [Fact]
    public async Task First_run_with_wechat_through_the_stand_in_binds_the_new_account()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var run = Start(server, new MemoryPreferenceStore());
        Assert.True(run.Host.RunUntil(() => run.Panel != null, 60));
        var panel = run.Panel!;

        UITestDriver.Click(run.Host, panel.mToggle.GameObject);
        Assert.True(UITestDriver.Click(run.Host, panel.mWeChat.GameObject));
        // The allow button belongs to a dialog that opens after the click above, so it gets up to
        // ten frames to appear.
        Assert.True(run.Host.RunUntil(() => UITestDriver.Find(run.Host, WechatAuthDialog.AllowButton) != null, 10));
        Assert.True(UITestDriver.Click(run.Host, WechatAuthDialog.AllowButton));

        Assert.True(run.Past(EGameFSM_Condition.BattleLoadBegin));
        var login = SaveManager.Instance!.mPlayerData.loginData!;
        Assert.Equal(1, login.is_bind_wechat);
        Assert.Equal("微信用户", login.user_name);
    }

    /// <summary>
    /// Turns a callback request into a plain call by stepping frames until the callback has run, at
    /// most 600. The wait is on a separate flag because a reply may be null, which must not be
    /// taken for no answer yet.
    /// </summary>
    private static T? Ask<T>(LoopbackGame run, ENetProType type) where T : HttpResDataBase
    {
        T? reply = null;
        var done = false;
        NetHttpManager.Request<T>(type, new HttpReqDataBase(), r => (reply, done) = (r, true));
        Assert.True(run.Host.RunUntil(() => done, 600));
        return reply;
    }

    [Fact]
    public async Task A_login_refused_with_429_is_no_login_and_the_client_tries_again_until_it_has_a_session()
    {
        // One login per device in five seconds: the test spends it, so the game's first login gets 429 even on a
        // busy machine, and a retry gets through once the period has passed.
        await using var server = await LoopbackServer.StartAsync(o =>
            (o.DeviceLoginsPerSecond, o.DeviceLoginBurst, o.LimitPeriod) = (1, 1, TimeSpan.FromSeconds(5)));
        using (var http = new HttpClient())
            await http.PostAsync(server.BaseUrl + "auth", new StringContent("{\"platform\":0,\"device_id\":\"device-busy\"}"));
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "device-busy");

        using var run = Start(server, prefs);
        // The game moves on to loading although its login is refused; the session is waited for
        // separately below.
        Assert.True(run.Past(EGameFSM_Condition.BattleLoadBegin));
        // Headless frames outrun the clock, and how far depends on the machine: the retries (timed in game time)
        // go on until the refill (in real time) lets one through, within half a minute of real time.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Both parts are needed: the state says the client counts itself connected, the positive
        // id that a login reply was applied.
        bool LoggedIn() => HttpNetController.CurHttpNetState == EHttpNetState.Connection && run.UserId > 0;
        while (!LoggedIn() && DateTime.UtcNow < deadline) run.Host.RunUntil(LoggedIn, 60 * 60, realTimeout: TimeSpan.FromSeconds(30));
        Assert.True(LoggedIn());
        // However many retries were refused, the failure is logged once.
        Assert.Single(_log.Lines, l => l.Message.StartsWith("登录失败"));
        // Zero shows that the server accepts the session. A missing reply gives null, which is not
        // 0 and fails as well.
        Assert.Equal(0, Ask<PlayerSignInOpenPanel_resData>(run, ENetProType.player_signinopenpanel)?.error_code);
    }

    [Fact]
    public async Task A_401_mid_game_leads_to_a_new_login_and_the_feature_works_again()
    {
        await using var server = await LoopbackServer.StartAsync();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "device-lost-session");
        using var run = Start(server, prefs);
        Assert.True(run.Past(EGameFSM_Condition.Gaming));
        Assert.True(run.LoggedIn());
        var reconnects = 0;
        // Registered after the first login has finished, so the count covers only the re-login.
        EventListenerManager.Register(EGameEvet.ResetConnect, (_, _) => reconnects++);

        // The server no longer knows the session (a cookie it never issued stands in for one it dropped).
        NetHttpManager.TransportOf(run.Host)!.Cookies.Add(new Uri(server.BaseUrl), new System.Net.Cookie("fm_session", new string('A', 43), "/"));
        // The refusal arrives as an ordinary reply with an error code, and it is what sets off the
        // new login awaited next.
        Assert.Equal((int)ENetCodeType.Unauthorized, Ask<PlayerSignInOpenPanel_resData>(run, ENetProType.player_signinopenpanel)?.error_code);
        Assert.True(run.Host.RunUntil(() => reconnects == 1 && HttpNetController.CurHttpNetState == EHttpNetState.Connection,
            600));
        // The same request as before the re-login, now answered with 0, so the new cookie has
        // replaced the unknown one.
        Assert.Equal(0, Ask<PlayerSignInOpenPanel_resData>(run, ENetProType.player_signinopenpanel)?.error_code);
    }

    [Fact]
    public async Task Pulling_the_server_away_and_back_mid_game_is_survived_with_a_relogin()
    {
        await using var server = await LoopbackServer.StartAsync();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "device-mid-game");
        prefs.SetString(nameof(ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        var device = new FakeDevice();
        // Ties the fake device's network state to real probes of the server, every 50
        // milliseconds, so stopping the server looks to the game like losing the network.
        using var reach = new ServerReachability(server.BaseUrl, TimeSpan.FromMilliseconds(50)).Drive(r => device.Reachability = r);
        reach.Start();
        using var run = Start(server, prefs, device);
        Assert.True(run.Past(EGameFSM_Condition.Gaming));
        Assert.True(run.LoggedIn());
        var userId = run.UserId;
        var reconnects = 0;
        EventListenerManager.Register(EGameEvet.ResetConnect, (_, _) => reconnects++);

        await server.StopAsync();
        // Probes at once, so the device state has changed before the next frames run and ten
        // frames are enough below.
        await reach.CheckNowAsync();
        Assert.True(run.Host.RunUntil(() => HttpNetController.CurHttpNetState == EHttpNetState.NoNetwork, 10));
        run.Host.RunSeconds(12);

        await server.RestartAsync();
        await reach.CheckNowAsync();
        // 480 frames are eight seconds of game time at 60 frames a second, the longest the client
        // may take to reconnect.
        Assert.True(run.Host.RunUntil(() => reconnects == 1, 60 * 8));
        Assert.Equal(EHttpNetState.Connection, HttpNetController.CurHttpNetState);
        Assert.Equal(userId, run.UserId);
        // The re-login happens under the running game and must not send the player back to an
        // earlier state.
        Assert.Equal(EGameFSM_Condition.Gaming, run.Main.CurGameStateType);
    }
}
