/*
 * Checks what the host passes to the game when it is paused, closed or sent a message from
 * outside. The tests build a NetRun on a base address, mostly create the SDK object that takes the
 * activity calls, then call HostLifecycle or HostBridge directly and read the log, the canned
 * server's requests or the object's fields. The closing tests send a request from the Quitting
 * event, because Quit waits for what is sent there, up to sendTimeout.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Net;

public class HostLifecycleTests
{
    [Fact]
    public void Focus_changes_reach_the_activity_receiver_and_the_game_once_each()
    {
        using var run = new NetRun("http://127.0.0.1:1/pavro/");
        run.CreateSdkObject();
        var notices = new List<bool>();
        run.Host.PauseChanged += notices.Add;

        HostLifecycle.SetPaused(run.Host, true);
        // A repeated pause must change nothing: three calls give two notices, true then false.
        HostLifecycle.SetPaused(run.Host, true);
        HostLifecycle.SetPaused(run.Host, false);

        Assert.Equal(new[] { true, false }, notices);
        Assert.Equal(new[] { "AndroidCall OnPause", "AndroidCall OnResume" },
            run.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("AndroidCall On")));
    }

    [Fact]
    public void Closing_stops_the_activity_tells_the_game_and_lets_what_it_sent_reach_the_server()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        run.CreateSdkObject();
        run.Host.Quitting += () =>
            NetHttpManager.Request<HttpResDataBase>(ENetProType.player_offline, new PlayerOffline_ReqData(), null);

        // The window's moment is too short for a loaded test machine; the wait itself is what is tested. What runs
        // once the request is answered does not wait for what runs meanwhile on the main thread (the window's closing).
        var answered = new ManualResetEventSlim();
        // Stays -1 if whenSent never runs, while 0 would mean it ran before the request reached
        // the server.
        var seenWhenAnswered = -1;
        // whileSending blocks until whenSent sets the event. If whenSent had to wait for
        // whileSending, the two would stall for 30 seconds and the assertion would fail with its
        // message.
        HostLifecycle.Quit(run.Host, sendTimeout: TimeSpan.FromSeconds(30),
            whileSending: () => Assert.True(answered.Wait(TimeSpan.FromSeconds(30)), "whenSent waited for whileSending"),
            whenSent: () =>
            {
                seenWhenAnswered = wire.Seen.Count;
                answered.Set();
            });

        Assert.Equal(1, seenWhenAnswered);
        Assert.Equal("/pavro/player/offline", Assert.Single(wire.Seen).Target);
        Assert.True(run.Log.Contains("AndroidCall OnStop"));
        Assert.True(run.Log.Contains("AndroidCall OnDestroy"));
    }

    [Fact]
    public void Closing_waits_for_an_unanswered_request_only_its_moment_and_says_so()
    {
        // Hang leaves the request unanswered, so only the timeout can end the wait.
        using var wire = new CannedHttpServer { Hang = true };
        using var run = new NetRun(wire.Root + "/pavro/");
        run.CreateSdkObject();
        run.Host.Quitting += () =>
            NetHttpManager.Request<HttpResDataBase>(ENetProType.player_offline, new PlayerOffline_ReqData(), null);

        HostLifecycle.Quit(run.Host, sendTimeout: TimeSpan.FromMilliseconds(200));

        Assert.True(run.Log.Contains("退出时仍有请求未完成"));
    }

    [Fact]
    public void Closing_waits_for_what_it_sent_not_for_a_request_already_under_way()
    {
        // Two servers keep the requests apart: the older one hangs on its own server, and the
        // quit's request is alone on the other.
        using var hanging = new CannedHttpServer { Hang = true };
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        run.CreateSdkObject();
        NetHttpManager.Request<HttpResDataBase>(run.Host, hanging.Root + "/pavro/auth", new PlayerLogin_ReqData(), null);
        // The older request must have arrived before Quit is called, or it would not count as
        // under way.
        Assert.True(SpinWait.SpinUntil(() => hanging.Seen.Count == 1, TimeSpan.FromSeconds(10)));
        run.Host.Quitting += () =>
            NetHttpManager.Request<HttpResDataBase>(ENetProType.player_offline, new PlayerOffline_ReqData(), null);

        HostLifecycle.Quit(run.Host, sendTimeout: TimeSpan.FromSeconds(30));

        Assert.Equal("/pavro/player/offline", Assert.Single(wire.Seen).Target);
        // Had Quit waited for the hanging request too, it would have used up its 30 seconds and
        // logged this line.
        Assert.False(run.Log.Contains("退出时仍有请求未完成"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_fails_on_the_way_out_is_logged_though_no_callback_runs_any_more(bool serverAnswers)
    {
        using var wire = new CannedHttpServer { Status = 500, ReplyBody = "{\"error_code\":500}" };
        // Covers two kinds of failure: a server that answers with 500, and an address where no
        // connection is made.
        var root = serverAnswers ? wire.Root : "http://127.0.0.1:1";
        using var run = new NetRun(root + "/pavro/");
        run.CreateSdkObject();
        run.Host.Quitting += () =>
            NetHttpManager.Request<HttpResDataBase>(ENetProType.player_offline, new PlayerOffline_ReqData(), null);

        HostLifecycle.Quit(run.Host, sendTimeout: TimeSpan.FromSeconds(30));

        Assert.Contains(run.Log.Lines, l => l.Message.StartsWith("Http-退出时失败 -url:" + root + "/pavro/player/offline"));
        // A failed request counts as finished, so it is logged as a failure and not as still
        // pending.
        Assert.False(run.Log.Contains("退出时仍有请求未完成"));
    }

    [Fact]
    public void Host_messages_from_any_thread_arrive_on_the_main_thread_at_the_next_frame()
    {
        using var run = new NetRun("http://127.0.0.1:1/pavro/");
        var wechat = run.CreateSdkObject();
        var json = GameJson.Serialize(new WechatUserModel { openid = "o1", nickname = "n" });

        var other = new Thread(() => HostBridge.SendMessage(run.Host, HostLifecycle.SdkObjectName, "json_UserInfo", json));
        other.Start();
        // Joining makes sure the message has been sent before the check, so the null below means
        // that it is waiting for a frame, not that the thread was slow.
        other.Join();
        Assert.Null(wechat.wechatUserInfo);
        run.Host.Step(1 / 60f);
        Assert.Equal("n", wechat.wechatUserInfo!.nickname);

        // Deliver answers at once on the calling thread and returns false when the method or the
        // object does not exist.
        Assert.False(HostBridge.Deliver(run.Host, HostLifecycle.SdkObjectName, "NoSuchMethod", ""));
        Assert.False(HostBridge.Deliver(run.Host, "NoSuchObject", "json_UserInfo", json));
        Assert.True(run.Log.Contains("宿主消息无此方法: pkSoloGameSdk.NoSuchMethod"));
    }
}
