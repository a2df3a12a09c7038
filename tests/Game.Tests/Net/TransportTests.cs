/*
 * Drives NetHttpManager against a local canned server and checks addresses, bodies, decoding,
 * failures and timing. Most tests use run.Send, which tells whether the callback ran and what
 * reply it got; those that care about the moment of the callback call Request and step the host
 * themselves. The server's Seen list is the evidence of what really went over the wire. Whether a
 * request is sent or answered locally depends on the static HttpNetController.CurHttpNetState, so
 * the offline test has to bring that state about first.
 */
using FortuneMerge.Game.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Tests.Net;

public class TransportTests
{
    /// <summary>
    /// The initial values differ from the type defaults where it matters: a count still at 7 was
    /// left alone by the decoder, while 0 would mean it was overwritten. The dictionary starts
    /// non-null so its Count can be read when the reply has no flags.
    /// </summary>
    private sealed class Fields_ResData : HttpResDataBase
    {
        public int count = 7;
        public string? name = null;
        public Dictionary<int, bool> flags = new();
    }

    [Fact]
    public void Endpoint_urls_are_the_base_text_and_the_path_built_once_per_endpoint()
    {
        // Declared before the run, so it is disposed after it and the server outlives the client.
        using var wire = new CannedHttpServer();
        // The doubled slash is deliberate input: it has to show up unchanged in the request
        // target, which proves the address is joined as text and not normalised.
        using var run = new NetRun(wire.Root + "//pavro/");

        Assert.True(run.Send<HttpResDataBase>(ENetProType.achievementtask_getreward, new HttpReqDataBase()).called);
        Assert.Equal(wire.Root + "//pavro/achievementtask/getreward", NetHttpManager.CurUrlOf(run.Host));

        // The base is read once per endpoint: a changed setting reaches only endpoints not used yet.
        run.Config.customServerUrl = wire.Root + "/other/";
        // This endpoint was already used, so it still goes to /pavro/; lottery_play is used for
        // the first time and goes to /other/. Only after the cache is cleared does the first
        // endpoint follow the new setting too.
        run.Send<HttpResDataBase>(ENetProType.achievementtask_getreward, new HttpReqDataBase());
        run.Send<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase());
        NetHttpManager.CleraUrlCache(run.Host);
        run.Send<HttpResDataBase>(ENetProType.achievementtask_getreward, new HttpReqDataBase());

        Assert.Equal(new[]
        {
            "//pavro/achievementtask/getreward", "//pavro/achievementtask/getreward",
            "/other/lottery/play", "/other/achievementtask/getreward",
        }, wire.Seen.Select(r => r.Target));
    }

    [Fact]
    public void Bodies_are_posted_as_json_with_the_one_content_type_and_unset_strings_as_null()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");

        run.Send<HttpResDataBase>(ENetProType.reward_double, new HttpReqDataBase());
        run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = "dev-1" });

        var seen = wire.Seen;
        Assert.All(seen, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("application/json;charset=utf-8", r.Headers["Content-Type"]);
        });
        // A request type without fields is sent as an empty object, not as an empty body.
        Assert.Equal("{}", seen[0].Body);
        // The whole text is compared, so the order of the fields and the explicit nulls for openid
        // and token are part of the check.
        Assert.Equal("{\"platform\":0,\"device_id\":\"dev-1\",\"openid\":null,\"token\":null}", seen[1].Body);
        // Nothing names the player but the body (and cookies the server set).
        Assert.DoesNotContain(seen[1].Headers.Keys, k => k.Equals("Authorization", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Neither body mentions count, so it stays 7 in both rows. The second row comes with status
    /// 500, yet its error_code 405 is read from the body like any other.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"error_code\":3,\"name\":\"n\",\"flags\":{\"5\":true},\"unknown\":[1,2]}", 3, "n", 7)]
    [InlineData(500, "{\"error_code\":405}", 405, null, 7)]
    public void A_reply_is_decoded_whatever_its_status_keeping_initial_values_and_ignoring_extra_keys(
        int status, string body, int code, string? name, int count)
    {
        using var wire = new CannedHttpServer { Status = status, ReplyBody = body };
        using var run = new NetRun(wire.Root + "/pavro/");

        var (called, reply) = run.Send<Fields_ResData>(ENetProType.lottery_play, new HttpReqDataBase());

        Assert.True(called);
        Assert.NotNull(reply);
        Assert.Equal(code, reply.error_code);
        Assert.Equal(name, reply.name);
        Assert.Equal(count, reply.count);
        // The name tells the rows apart: only the row that has one also carries a flag, so one
        // entry is expected there and none in the other.
        Assert.Equal(name == null ? 0 : 1, reply.flags.Count);
    }

    /// <summary>
    /// Three different failures: text that is not JSON, JSON whose error_code has the wrong type,
    /// and no text at all.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"error_code\":\"zero\"}")]
    [InlineData("")]
    public void A_body_that_does_not_decode_reaches_the_caller_as_no_reply(string body)
    {
        using var wire = new CannedHttpServer { ReplyBody = body };
        using var run = new NetRun(wire.Root + "/pavro/");

        var (called, reply) = run.Send<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase());

        // The callback runs even on failure, so a caller learns of it only by the null reply and
        // must check for it.
        Assert.True(called);
        Assert.Null(reply);
    }

    [Fact]
    public void A_request_that_times_out_or_finds_no_server_reaches_the_caller_as_no_reply()
    {
        Assert.Equal(TimeSpan.FromSeconds(15), WWWDownload.DefaultTimeout);
        using var wire = new CannedHttpServer { Hang = true };
        using var run = new NetRun(wire.Root + "/pavro/");
        // Shortened from the 15 seconds checked above, so the hanging server does not hold up the
        // test.
        run.Transport.Timeout = TimeSpan.FromMilliseconds(300);

        var (called, reply) = run.Send<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase());
        Assert.True(called);
        Assert.Null(reply);
        Assert.True(run.Log.Contains("请求超时"));

        // Read before the server is disposed, because the second half needs the address of a port
        // where nothing listens any more.
        var port = wire.Port;
        wire.Dispose();
        run.Config.customServerUrl = $"http://127.0.0.1:{port}/pavro/";
        // The first request cached the address of lottery_play; without this the changed setting
        // would not be read.
        NetHttpManager.CleraUrlCache(run.Host);
        (called, reply) = run.Send<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase());
        Assert.True(called);
        Assert.Null(reply);
    }

    [Fact]
    public void Replies_come_back_on_a_later_frame_never_inside_the_request()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        var frameSent = run.Host.Time.FrameCount;
        // Minus one stands for "not called yet", as a real frame count is not negative.
        var frameCalled = -1L;

        NetHttpManager.Request<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase(), _ => frameCalled = run.Host.Time.FrameCount);
        // Checked before any frame is stepped: a callback run inside Request would already have
        // changed the value.
        Assert.Equal(-1L, frameCalled);
        run.Host.RunUntil(() => frameCalled >= 0);

        Assert.True(frameCalled > frameSent);
    }

    [Fact]
    public void Offline_the_reply_is_made_at_once_with_minus_200_and_nothing_is_sent()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        run.Device.Reachability = FortuneMerge.Engine.Platform.Reachability.NotReachable;
        var net = run.CreateHttpNet();
        // The controller needs this step to turn the device's reachability into NoNetwork. Without
        // it the state could still be Non, in which requests are sent.
        run.Host.Step(1 / 60f);
        Assert.Equal(EHttpNetState.NoNetwork, HttpNetController.CurHttpNetState);

        Fields_ResData? reply = null;
        // Request is called directly, with no frame stepped before the asserts, because offline
        // the reply must be there when the call returns.
        NetHttpManager.Request<Fields_ResData>(ENetProType.lottery_play, new HttpReqDataBase(), r => reply = r);
        Assert.NotNull(reply);
        Assert.Equal((int)ENetCodeType.NoNetwork, reply.error_code);
        Assert.Null(reply.msg);
        // The offline reply is a fresh object with only the error code filled in, so the initial 7
        // and the empty dictionary remain.
        Assert.Equal(7, reply.count);
        Assert.Empty(reply.flags);

        // Emptied so that the message found next can only come from the call without a callback.
        run.Log.Clear();
        NetHttpManager.Request<Fields_ResData>(ENetProType.lottery_play, new HttpReqDataBase(), null);
        Assert.True(run.Log.Contains("网络异常！稍后重试！"));
        // Gives a request that was wrongly sent time to reach the server before Seen is read.
        run.Host.RunFrames(10);
        Assert.Empty(wire.Seen);
    }

    [Fact]
    public void Before_the_network_state_is_known_requests_are_sent()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        // No net object was created in this run, so nothing has set the state; Non must count as
        // "go ahead", not as offline.
        Assert.Equal(EHttpNetState.Non, HttpNetController.CurHttpNetState);

        var (_, reply) = run.Send<HttpResDataBase>(ENetProType.lottery_play, new HttpReqDataBase());

        Assert.Equal(0, reply!.error_code);
        Assert.Single(wire.Seen);
    }

    [Fact]
    public void The_debug_log_shows_requests_and_replies_but_never_a_wechat_token()
    {
        using var wire = new CannedHttpServer();
        using var run = new NetRun(wire.Root + "/pavro/");
        run.Config.mDebug = true;

        run.Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 1, device_id = "d", openid = "o1", token = "wx1.secret-token" });

        Assert.True(run.Log.Contains("Http-请求 -url:" + wire.Root + "/pavro/auth"));
        Assert.True(run.Log.Contains("Http-返回 -url:"));
        Assert.False(run.Log.Contains("secret-token"));
        // The token must still reach the server whole; it is only the log that leaves it out.
        Assert.Contains("wx1.secret-token", wire.Seen[0].Body);
    }
}
