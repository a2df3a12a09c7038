using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Board.Idle.Panels;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>A returning player's board comes from the local save before the login answers; what the login brings
/// (diamonds, the offline income, the cloud check) applies when it arrives, once, however late, refused or lost.</summary>
public sealed class BoardFirstLoginTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public BoardFirstLoginTests() => Log.AddLocalSink(_log);

    public void Dispose() => Log.RemoveLocalSink(_log);

    private sealed class ShiftedClock : TimeProvider
    {
        public TimeSpan Ahead;
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
    }

    private static readonly TimeSpan Away = TimeSpan.FromHours(2);

    private int OfflineChecks => _log.Lines.Count(l => l.Message.StartsWith("离线分钟"));

    private static int OfflinePanels(LoopbackGame run) => run.Host.AllObjects()
        .Count(o => o.ActiveInHierarchy && o.GetComponent<pkUIOfflineRewardPanel>() != null);

    /// <summary>A player past the guide plays a run through the gate and quits (the server hears them leave),
    /// then stays away two hours of the server's clock.</summary>
    private static MemoryPreferenceStore PlayedAndLeft(LoginGate gate, ShiftedClock clock)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(nameof(ESavePrefsType.AfId), "device-back-" + Guid.NewGuid().ToString("N")[..8]);
        prefs.SetString(nameof(ESavePrefsType.PlayerMoney), "1000000");
        prefs.SetString(nameof(ESavePrefsType.GameGuide), "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r");
        using (var first = LoopbackGame.Start(gate.BaseUrl, prefs))
        {
            Assert.True(first.Past(EGameFSM_Condition.Gaming));
            Assert.True(first.LoggedIn());
            var board = Game.Board.GameDataCenter.Instance!.Board;
            for (var i = 0; i < 3; i++) Assert.Equal(Game.Board.EBuyReturnType.Succeed, board.Buy(1, 1).Result);
            first.Host.RunFrames(60);
        }
        Assert.Contains("player/offline", gate.Seen);
        clock.Ahead += Away;
        return prefs;
    }

    /// <summary>The server behind the gate and a player who has been away; disposing stops both.</summary>
    private sealed class Back(LoopbackServer server, LoginGate gate, MemoryPreferenceStore prefs, int before) : IAsyncDisposable
    {
        public readonly LoginGate Gate = gate;
        public readonly MemoryPreferenceStore Prefs = prefs;

        /// <summary>What the gate saw from the returning run on.</summary>
        public List<string> Seen => Gate.Seen.Skip(before).ToList();

        public async ValueTask DisposeAsync()
        {
            await Gate.DisposeAsync();
            await server.DisposeAsync();
        }
    }

    private async Task<Back> ComeBack()
    {
        var clock = new ShiftedClock();
        var server = await LoopbackServer.StartAsync(o => o.Clock = clock);
        var gate = await LoginGate.StartAsync(server);
        var prefs = PlayedAndLeft(gate, clock);
        _log.Clear();
        return new Back(server, gate, prefs, gate.Seen.Count);
    }

    [Fact]
    public async Task The_board_comes_before_a_late_login_whose_reply_applies_once_and_a_relogin_changes_nothing_twice()
    {
        await using var back = await ComeBack();
        var gate = back.Gate;

        gate.Logins = LoginGate.Mode.Hold;
        using var run = LoopbackGame.Start(gate.BaseUrl, back.Prefs);
        Assert.True(run.Past(EGameFSM_Condition.Gaming));
        run.Host.RunFrames(60);
        // The board plays from the local save; the login is out and nothing of it applied, nothing uploaded.
        Assert.Contains("auth", back.Seen);
        Assert.False(ServerLogin.Settled(run.Host));
        Assert.Equal(0, OfflinePanels(run));
        Assert.Equal(0, OfflineChecks);
        Assert.DoesNotContain("save/put", back.Seen);

        gate.Release();
        Assert.True(run.LoggedIn());
        Assert.True(run.Until(() => OfflinePanels(run) == 1));
        var away = OfflineRewardManager.Of(run.Host).GetOffLineTimer();
        Assert.InRange(away, Away - TimeSpan.FromMinutes(2), Away + TimeSpan.FromMinutes(1));
        var login = SaveManager.Instance!.mPlayerData.loginData!;
        Assert.Equal(login.coin, SaveManager.Instance.mPlayerData.PlayerDiamond);

        // A re-login reports the same absence with a later login time: no second offer, the diamonds as they are.
        var reconnects = 0;
        EventListenerManager.Register(EGameEvet.ResetConnect, (_, _) => reconnects++);
        HttpNetController.Instance!.ChangeState(EHttpNetState.ResetConnect);
        Assert.True(run.Until(() => reconnects == 1 && HttpNetController.CurHttpNetState == EHttpNetState.Connection));
        run.Host.RunFrames(60);
        Assert.Equal(1, OfflineChecks);
        Assert.Equal(1, OfflinePanels(run));
        Assert.Equal(login.coin, SaveManager.Instance.mPlayerData.PlayerDiamond);

        run.Dispose();
        // The quit's upload comes only after this run's cloud check.
        var seen = back.Seen;
        Assert.True(seen.IndexOf("save/get") >= 0 && seen.IndexOf("save/get") < seen.IndexOf("save/put"), string.Join(" ", seen));
    }

    [Theory]
    [InlineData(LoginGate.Mode.Refuse)]
    [InlineData(LoginGate.Mode.Drop)]
    public async Task A_refused_or_lost_login_plays_on_offline_and_the_retry_brings_everything_once(LoginGate.Mode failure)
    {
        await using var back = await ComeBack();
        var gate = back.Gate;

        gate.Logins = failure;
        using var run = LoopbackGame.Start(gate.BaseUrl, back.Prefs);
        Assert.True(run.Past(EGameFSM_Condition.Gaming));
        Assert.True(run.Until(() => _log.Lines.Any(l => l.Message.StartsWith("登录失败"))), string.Join("\n", _log.Lines.Select(l => l.Message)));
        Assert.Equal(EHttpNetState.NoNetwork, HttpNetController.CurHttpNetState);
        var save = SaveManager.Instance!;
        var entities = save.mSaveMechaData.mIdelMechas.Count;
        var coins = save.mPlayerData.PlayerMoney;
        Assert.True(entities > 0);
        Assert.Equal(0, OfflinePanels(run));

        // Five minutes of play offline: the player was back, so they are no absence when the login comes.
        var played = TimeSpan.FromMinutes(5);
        run.Host.RunSeconds((float)played.TotalSeconds);
        gate.Release();
        // The next retry comes within the longest backoff.
        Assert.True(run.Host.RunUntil(() => ServerLogin.Settled(run.Host) && HttpNetController.CurHttpNetState == EHttpNetState.Connection,
            60 * 130, realTimeout: TimeSpan.FromSeconds(60)));
        Assert.True(run.Until(() => OfflinePanels(run) == 1));
        Assert.InRange(OfflineRewardManager.Of(run.Host).GetOffLineTimer(), Away - played - TimeSpan.FromSeconds(130 + 60), Away - played + TimeSpan.FromMinutes(1));
        run.Host.RunFrames(60);
        Assert.Equal(1, OfflineChecks);
        Assert.Equal(entities, save.mSaveMechaData.mIdelMechas.Count);
        Assert.True(save.mPlayerData.PlayerMoney >= coins);
        Assert.Equal(save.mPlayerData.loginData!.coin, save.mPlayerData.PlayerDiamond);
        Assert.True(back.Seen.Count(s => s == "auth") >= 2);
        Assert.Single(_log.Lines, l => l.Message.StartsWith("登录失败"));
    }
}
