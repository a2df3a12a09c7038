/*
 * Runs the real start-up through GameBoot on a headless host and follows it from login to play.
 * The flow advances only as the tests step frames, and they judge it by the game state, the
 * components on the root object, the preference store and the captured log lines. A stored AfId
 * makes a run count as a later one, and the device's reachability then decides between a login
 * request and going straight into the game. Reusing one preference store across two hosts stands
 * for closing and reopening the game.
 */
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.Flow;

/// <summary>The start-up flow on a headless host with the shipped content.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Added before a test builds its host, so that lines logged during start-up are captured too.
    /// </summary>
    public GameFlowTests() => Log.AddLocalSink(_log);

    public void Dispose() => Log.RemoveLocalSink(_log);

    /// <summary>
    /// Each call makes a new FakeDevice unless one is given, but preferences always come from the
    /// caller, who can fill them beforehand or inspect them afterwards.
    /// </summary>
    private static Host NewHost(IPreferenceStore prefs, FakeDevice? device = null) =>
        HeadlessHost.Create(prefs, new DirectoryTextAssets(DirectoryTextAssets.FindContentRoot()), device ?? new FakeDevice());

    private static GameMain Boot(Host host, string? serverUrl = "http://127.0.0.1:9/pavro/") =>
        GameBoot.Start(host, new GameLaunchOptions
        {
            // Nothing listens on port 9: a request fails in transport.
            ConfigureConfig = c =>
            {
                c.serverType = ServerType.Custom;
                c.customServerUrl = serverUrl ?? "";
            },
        });

    /// <summary>
    /// Gives the position of the first line containing the fragment, or -1. The explicit fallback
    /// matters: a plain default tuple would carry 0, which reads as a match on the first line.
    /// </summary>
    private int IndexOfLine(string fragment) =>
        _log.Lines.Select((l, i) => (l, i)).FirstOrDefault(x => x.l.Message.Contains(fragment, StringComparison.Ordinal), (default, -1)).Item2;

    [Fact]
    public void Pictures_registered_before_the_run_are_the_ones_the_run_draws()
    {
        // A window paints the first screens' pictures before the host exists: the run must keep those very sprites.
        var early = new Engine.Rendering.SpriteLibrary();
        // Art is registered here without a host; Boot later runs with the same library and must
        // not replace what is in it.
        GameBoot.RegisterArt(early);
        var first = GameBoot.FirstPictures.Select(early.Get).ToList();
        Assert.All(first, Assert.NotNull);

        using var host = HeadlessHost.Create(new MemoryPreferenceStore(),
            new DirectoryTextAssets(DirectoryTextAssets.FindContentRoot()), new FakeDevice(), sprites: early);
        Boot(host);
        Assert.Same(early, host.Sprites);
        Assert.Equal(first, GameBoot.FirstPictures.Select(host.Sprites.Get));
    }

    /// <summary>
    /// Each assertion pair checks that one step has happened and the next has not, so merging,
    /// reordering or delaying steps breaks the test.
    /// </summary>
    [Fact]
    public void Four_start_up_steps_run_on_four_consecutive_frames()
    {
        using var host = NewHost(new MemoryPreferenceStore());
        var main = Boot(host);
        var root = main.GameObject;

        host.Step(1 / 60f); // Login entered, first step: the network controller from the pool
        Assert.NotNull(PoolManager.Instance.GetPool(PoolManager.Instance.GetFullName(EPrefabType.Logic, "pkHttpNet")));
        Assert.Null(root.GetComponent<SaveManager>());

        host.Step(1 / 60f); // tables, transport, services
        Assert.NotNull(root.GetComponent<SaveManager>());
        Assert.NotNull(NetHttpManager.TransportOf(host));
        Assert.Null(root.GetComponent<GameCenterLogic>());

        host.Step(1 / 60f); // scripts
        Assert.NotNull(root.GetComponent<MainTaskProcessor>());
        Assert.NotNull(root.GetComponent<GameCenterLogic>());
        // This line belongs to the fourth step, so it must still be missing after the third frame.
        Assert.Equal(-1, IndexOfLine("创建 - deviceUniqueIdentifier"));

        host.Step(1 / 60f); // SDK object, ad flow, login decision
        Assert.True(IndexOfLine("创建 - deviceUniqueIdentifier") >= 0);
        Assert.Equal(0, main.LoginState.PendingSteps);
        // Start-up replaces the component's default of 30 seconds with 18.
        Assert.Equal(18, Config.Instance!.mPrefabLifeTimer);
    }

    [Fact]
    public void First_run_opens_the_login_panel_and_sends_nothing_until_a_choice()
    {
        // An empty store has no AfId, which makes this a first run: the flow stops at the login
        // panel although the network is available.
        var prefs = new MemoryPreferenceStore();
        using var host = NewHost(prefs);
        var main = Boot(host);
        // Far more than the four start-up frames, so a login sent without the player's choice
        // would have shown up by now.
        host.RunFrames(30);

        Assert.Equal(EGameFSM_Condition.Login, main.CurGameStateType);
        Assert.True(IndexOfLine("创建 - 登录界面") >= 0);
        Assert.Equal(-1, IndexOfLine("有网 - UID登录"));
        // The id is stored even though no login was sent.
        Assert.Equal("test-device-0001", prefs.GetString(nameof(ESavePrefsType.AfId)));
        // Looks at the expected path first, then falls back to any active object whose name ends
        // with the panel's name.
        Assert.NotNull(host.Find("UIManager/WidthCanvas/Prefabs/UI/pkUILoginPanel")
                       ?? host.AllObjects().FirstOrDefault(o => o.Name.EndsWith("pkUILoginPanel") && o.ActiveInHierarchy));
        Assert.DoesNotContain(_log.Errors, e => !e.Contains("无网链接"));
    }

    [Fact]
    public void A_later_run_without_network_enters_the_game_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "known-device");
        // The guide's four steps, 0 to 3, are saved as done. The text is a small table with tabs
        // between cells and a carriage return after each row; with the guide finished, the run can
        // reach Gaming.
        prefs.SetString(nameof(ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        var device = new FakeDevice { Reachability = Reachability.NotReachable };
        using var host = NewHost(prefs, device);
        var main = Boot(host);
        // Four frames cover the four start-up steps; the login decision falls in the last one.
        host.RunFrames(4);
        Assert.True(IndexOfLine("无网，直接进入游戏。") >= 0);
        Assert.Equal(-1, IndexOfLine("有网 - UID登录"));
        Assert.True(host.RunUntil(() => main.CurGameStateType == EGameFSM_Condition.Gaming, 600));
    }

    [Fact]
    public void A_later_run_with_network_logs_in_by_device_id_and_enters_even_when_the_server_is_away()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "known-device");
        using var host = NewHost(prefs);
        var main = Boot(host);
        host.RunFrames(4);
        Assert.True(IndexOfLine("有网 - UID登录") >= 0);
        // Compares with >= because the state may already have moved past BattleLoadBegin when it
        // is checked. The request itself fails, since nothing answers at the configured address,
        // and that must not keep the player out.
        Assert.True(host.RunUntil(() => main.CurGameStateType >= EGameFSM_Condition.BattleLoadBegin, 3000));
    }

    public static TheoryData<int?, bool, bool> ReplyCases => new()
    {
        // error code (null = no reply), loads the reply, logs "无网链接"
        { null, false, false },
        { 0, true, false },
        { 405, false, true },
        { -200, false, true },
        { 1, false, false },
    };

    /// <summary>
    /// Whatever the reply, the player goes on to BattleLoadBegin. Only code 0 loads the reply's
    /// data, and only 405 and -200 report a lost connection; a missing reply or code 1 does
    /// neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReplyCases))]
    public void Login_reply_table(int? code, bool loads, bool lostConnection)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "known-device");
        using var host = NewHost(prefs, new FakeDevice { Reachability = Reachability.NotReachable });
        var main = Boot(host);
        // The fourth frame would take the offline path into the game by itself. Stopping at three
        // leaves the callback as the only cause of the state change.
        host.RunFrames(3); // services in place, decision not made yet
        var reply = code == null ? null : new PlayerLogin_ResData
        {
            error_code = code.Value,
            user_id = 4242,
            fortuneLeverRewards = new Dictionary<int, bool> { [3] = false },
        };
        GameFSM_Login.PlayerLoginCallBack(host, reply);

        Assert.Equal(EGameFSM_Condition.BattleLoadBegin, main.CurGameStateType);
        // The logged user id and the reward under key 3 both come from the reply, so together they
        // show whether its contents were taken over.
        Assert.Equal(loads, IndexOfLine("用户ID:4242") >= 0);
        Assert.Equal(loads, FortuneMerge.Game.Board.GameDataCenter.Of(host)!.FortuneLeverRewards.ContainsKey(3));
        Assert.Equal(lostConnection, _log.Errors.Contains("无网链接"));
    }

    [Fact]
    public void A_late_second_login_reply_does_not_load_the_game_again()
    {
        // A visitor login sent after a failed WeChat attempt leaves the panel up; a second start press sends another.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "known-device");
        prefs.SetString(nameof(ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        using var host = NewHost(prefs, new FakeDevice { Reachability = Reachability.NotReachable });
        var main = Boot(host);
        Assert.True(host.RunUntil(() => main.CurGameStateType == EGameFSM_Condition.Gaming, 600));
        var mode = main.CurModelBase;

        // Tries both a missing and a successful reply, since each would start loading if the state
        // were still Login.
        GameFSM_Login.PlayerLoginCallBack(host, null);
        GameFSM_Login.PlayerLoginCallBack(host, new PlayerLogin_ResData { error_code = 0, user_id = 7 });
        host.RunFrames(60);

        Assert.Equal(EGameFSM_Condition.Gaming, main.CurGameStateType);
        Assert.Same(mode, main.CurModelBase);
        // A second load would leave another active game model or a different one; the 60 frames
        // before this give it time to appear.
        Assert.Single(host.AllObjects(), o => o.ActiveInHierarchy && o.GetComponent<FortuneMerge.Game.Board.GameModelBase>() != null);
    }

    [Fact]
    public void Empty_data_walks_login_to_play_writes_the_keys_and_a_second_start_reads_them_back()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "known-device");
        // The guide done, so the run reaches play (the guide has its own tests).
        prefs.SetString(nameof(ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        var device = new FakeDevice { Reachability = Reachability.NotReachable };
        // The first host is disposed before the second is created, so only the preference store
        // carries data from one run to the other.
        using (var host = NewHost(prefs, device))
        {
            var main = Boot(host);
            Assert.True(host.RunUntil(() => main.CurGameStateType == EGameFSM_Condition.Gaming, 600));
            host.RunFrames(10);
            Assert.Empty(_log.Errors);
        }
        Assert.True(prefs.HasKey(nameof(ESavePrefsType.PlayerMoney)));
        Assert.Equal("false", prefs.GetString(nameof(ESavePrefsType.IsNewPlayer)));
        // The timer line has to come before the offline line. The positions go into the failure
        // message, where -1 marks a line that was never logged.
        var order = new[] { "Clear timer: 18", "无网，直接进入游戏。" }.Select(IndexOfLine).ToArray();
        Assert.True(order.All(i => i >= 0) && order[0] < order[1], string.Join(",", order));

        _log.Clear();
        using (var host = NewHost(prefs, device))
        {
            var main = Boot(host);
            Assert.True(host.RunUntil(() => main.CurGameStateType == EGameFSM_Condition.Gaming, 600));
            // The first run stored "false" for this key; reading it here shows that the saved
            // value is loaded and not set anew.
            Assert.False(SaveManager.Instance!.mPlayerData.IsNewPlayer);
            Assert.Equal("known-device", SaveManager.Instance.mPlayerData.AfId);
        }
    }
}
