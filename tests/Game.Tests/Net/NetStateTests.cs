/*
 * Checks the client's network state machine: going online, polling while offline, and logging in
 * again after a loss. A CannedHttpServer gives fixed replies and records requests in Seen, while
 * NetRun supplies the host, player data and log. Each test creates the controller, steps frames by
 * hand and reads the static CurHttpNetState. State changes take effect as frames are stepped, so
 * the number and length of the steps are part of what is tested.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Net;

public class NetStateTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void With_network_the_machine_goes_online_and_sends_nothing()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        var net = run.CreateHttpNet();

        run.Host.Step(Frame);
        Assert.Equal(EHttpNetState.Connection, HttpNetController.CurHttpNetState);
        run.Host.RunFrames(3);
        Assert.Equal((int)EHttpNetState.Connection, net.Machine!.CurrentValue);
        Assert.True(run.Log.Contains("《HttpNet》 当前网络状态：Connection------网络连接中……"));
        // Going online is a local decision from the device's reachability; no request is made for
        // it.
        Assert.Empty(wire.Seen);
    }

    [Fact]
    public void Without_network_it_checks_at_entry_and_then_every_five_seconds_of_summed_frame_time()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        // Set before the controller exists, so that the machine's first state is the offline one.
        run.Device.Reachability = Reachability.NotReachable;
        run.CreateHttpNet();

        // Steps of 0.1 s make five seconds come to 50 frames. The first step enters the state, the
        // second runs its entry check.
        run.Host.Step(0.1f);
        Assert.Equal(EHttpNetState.NoNetwork, HttpNetController.CurHttpNetState);
        run.Host.Step(0.1f);
        Assert.Equal(1, Checks(run));
        Assert.True(run.Log.Contains("进入无网状态。每5秒检测一次网络状态。"));

        // The entry frame already counted 0.1 s; after that each check comes on the 50th frame after the last.
        run.Host.RunFrames(48, 0.1f);
        Assert.Equal(1, Checks(run));
        // 0.1 s from the entry frame and 48 more frames make about 4.9 s; this frame reaches 5 s
        // and brings the second check.
        run.Host.Step(0.1f);
        Assert.Equal(2, Checks(run));
        run.Host.RunFrames(49, 0.1f);
        Assert.Equal(2, Checks(run));
        run.Host.Step(0.1f);
        Assert.Equal(3, Checks(run));
        Assert.Equal(EHttpNetState.NoNetwork, HttpNetController.CurHttpNetState);
        Assert.Empty(wire.Seen);
    }

    /// <summary>
    /// Matches the end of the line, so any prefix is allowed. The message logged on entering the
    /// state has other words before its ending and is not counted.
    /// </summary>
    private static int Checks(NetRun run) => run.Log.Lines.Count(l => l.Message.EndsWith("检测网络状态。"));

    [Fact]
    public void Offline_while_the_network_is_there_goes_to_the_relogin_at_once()
    {
        using var wire = new CannedHttpServer { ReplyBody = "{\"error_code\":1}" };
        using var run = new NetRun(wire.Root + "/pavro/");
        var net = run.CreateHttpNet();
        run.Host.Step(Frame);

        // Forces the offline state while the device still reports a network, so the entry check
        // succeeds and one frame leads to the re-login without a five-second wait.
        net.ChangeState(EHttpNetState.NoNetwork);
        run.Host.Step(Frame);
        Assert.Equal(EHttpNetState.ResetConnect, HttpNetController.CurHttpNetState);
        run.Host.Step(Frame);
        Assert.True(run.Log.Contains("尝试断线重连……"));

        // A refused re-login goes back to offline, which finds the network and tries again: one auth per round.
        Assert.True(run.Host.RunUntil(() => wire.Seen.Count >= 3, maxFrames: 20_000));
        Assert.All(wire.Seen, r => Assert.EndsWith("/pavro/auth", r.Target));
    }

    [Fact]
    public void A_blip_online_leads_to_a_full_relogin_by_device_id_that_reloads_the_player_and_tells_the_panels()
    {
        using var wire = new CannedHttpServer
        {
            ReplyBody = "{\"error_code\":0,\"user_id\":42,\"coin\":300,\"invite_code\":\"AB12CD\",\"offline_time\":\"1700000000\"," +
                        "\"login_time\":\"1700000100\",\"create_time\":\"1690000000\",\"fortuneLeverRewards\":{\"3\":true,\"4\":false}}",
        };
        using var run = new NetRun(wire.Root + "/pavro/");
        run.Player.SetAfId("device-abc");
        // The player has a WeChat id, yet the body expected below has platform 0 and a null
        // openid: the re-login goes by device id alone.
        run.Player.SetWeChatOpenId("o-wechat");
        var bubbles = run.Host.CreateObject("pk_BubbleManager").AddComponent<BubbleManager>();
        var raised = new List<object?>();
        EventListenerManager.Register(EGameEvet.ResetConnect, (sender, _) => raised.Add(sender));
        run.CreateHttpNet();
        run.Host.Step(Frame);

        run.Device.Reachability = Reachability.NotReachable;
        run.Host.Step(Frame);
        run.Device.Reachability = Reachability.ViaCarrier;
        // The event is the signal to wait for: once it has been raised, the state, the player data
        // and the lever rewards must already be updated.
        Assert.True(run.Host.RunUntil(() => raised.Count > 0));

        Assert.Equal(EHttpNetState.Connection, HttpNetController.CurHttpNetState);
        // Filtered by target, because the bubbles may already have sent their own request by now.
        Assert.Equal("{\"platform\":0,\"device_id\":\"device-abc\",\"openid\":null,\"token\":null}", Assert.Single(wire.Seen, r => r.Target.EndsWith("/pavro/auth", StringComparison.Ordinal)).Body);
        Assert.Equal(42, run.Player.loginData!.user_id);
        Assert.Equal(300, run.Player.PlayerDiamond);
        Assert.Equal(new Dictionary<int, bool> { [3] = true, [4] = false }, GameDataCenter.Of(run.Host)!.FortuneLeverRewards);
        // The bubbles ask the server for the day's set again.
        Assert.True(bubbles.IsStarted);
        Assert.True(run.Host.RunUntil(() => wire.Seen.Any(r => r.Target.EndsWith("/pavro/coinbubble/openpanel", StringComparison.Ordinal)), 600,
            realTimeout: TimeSpan.FromSeconds(10)));
        // Raised once, with the re-login state itself as the sender.
        Assert.IsType<HttpNetFsm_resetConnect>(Assert.Single(raised));
        Assert.True(run.Log.Contains("用户ID:42"));
    }

    [Fact]
    public void During_the_relogin_requests_are_still_sent()
    {
        // The server takes requests but never answers, so the re-login stays pending and the
        // machine stays in ResetConnect.
        using var wire = new CannedHttpServer { Hang = true };
        using var run = new NetRun(wire.Root + "/pavro/");
        var net = run.CreateHttpNet();
        run.Host.Step(Frame);
        net.ChangeState(EHttpNetState.ResetConnect);
        run.Host.Step(Frame);

        NetHttpManager.Request<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase(), null);

        // Two requests: the pending auth and the lottery call, which was neither dropped nor held
        // until the login ended.
        Assert.True(run.Host.RunUntil(() => wire.Seen.Count == 2, maxFrames: 20_000));
        Assert.Equal(EHttpNetState.ResetConnect, HttpNetController.CurHttpNetState);
    }
}
