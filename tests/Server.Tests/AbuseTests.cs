/*
 * Sends broken, oversized, repeated and too frequent requests to a running test server and checks
 * both the answer and what was stored. A test starts a server of its own, tightens a limit through
 * its options where it needs one, and mostly acts as a player who has logged in. The ledger is the
 * witness: after a refused request it must be empty, and after a race it must hold just the
 * entries that were due. Tests marked BothStores take the store as a parameter, since the
 * guarantees must hold for each.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Bad bodies, replays, races and floods: each refused cleanly, none changing anything.</summary>
public class AbuseTests
{
    /// <summary>
    /// Besides broken JSON there are well-formed bodies with the wrong kind of value: a number in
    /// quotes, a fraction, 99999999999 (an int ends at 2147483647) and a boolean.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"bubbleIndex\":\"1\"}")]
    [InlineData("{\"bubbleIndex\":1.5}")]
    [InlineData("{\"bubbleIndex\":99999999999}")]
    [InlineData("{\"bubbleIndex\":true}")]
    public async Task Malformed_bodies_are_a_bad_request_and_change_nothing(string body)
    {
        await using var t = await TestServer.StartAsync();
        var (p, login) = await t.Player();

        var (status, reply, _) = await p.Send<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The refusal is told twice, by the HTTP status and by error_code in a body the client can
        // still read, and the reward fields stay at their defaults.
        Assert.True(reply is { error_code: (int)ENetCodeType.BadRequest, state: false, coinSum: 0 });
        Assert.NotNull(reply.msg);
        Assert.Empty(await t.Ledger(login.user_id));
    }

    [Theory, BothStores]
    public async Task Oversized_bodies_are_refused_with_or_without_a_length(Store store)
    {
        await using var t = await TestServer.StartAsync(store, o => o.MaxBodyBytes = 1024);
        var (p, login) = await t.Player();
        // The padding is blank space inside a valid object, 2,012 bytes against a limit of 1,024,
        // so size is the only ground for refusal.
        var big = "{\"taskId\":1" + new string(' ', 2000) + "}";

        var (status, reply, _) = await p.Send<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal((int)ENetCodeType.PayloadTooLarge, reply.error_code);

        // Chunked, so the server only finds out while reading.
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        // StreamContent sets no content type by itself, so without this the request could be
        // turned away for its type and not its size.
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var (rawStatus, text) = await p.SendRaw(NetPaths.PathOf(ENetProType.dailytask_getreward), chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, rawStatus);
        Assert.Contains("\"error_code\":413", text);

        Assert.Empty(await t.Ledger(login.user_id));
        // Task 1 can still be claimed, so neither refused request used it up.
        Assert.True((await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 })).currentState);
    }

    [Theory, BothStores]
    public async Task Concurrent_claims_pay_once(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        var bubble = (await p.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel)).coinbubbles.Keys.First();
        const int copies = 50;

        // Sends 50 copies at once and counts the replies that paid. The caller supplies the test
        // for that, because the reply types report success in different fields.
        async Task<int> Race<T>(ENetProType type, HttpReqDataBase body, Func<T, bool> paid) =>
            (await Task.WhenAll(Enumerable.Range(0, copies).Select(_ => p.Call<T>(type, body)))).Count(paid);

        Assert.Equal(1, await Race<PlayerSignIn_resData>(ENetProType.player_signin, new PlayerSignIn_ReqData(), r => r.state));
        Assert.Equal(1, await Race<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 }, r => r.error_code == 0));
        // Each copy with a video of its own: the pending reward, not the completion, is what pays once.
        var videos = new List<string?>();
        // The videos are watched one after another beforehand, so only the claims race.
        for (var i = 0; i < copies; i++) videos.Add(await p.Watch());
        Assert.Equal(1, (await Task.WhenAll(videos.Select(v =>
            p.Call<RV_Double_ResData>(ENetProType.reward_double, new VideoReward_ReqData { adCompletion = v })))).Count(r => r.reward_type != 0));
        Assert.Equal(1, await Race<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward,
            new CoinBubbleGetReward_ReqData { bubbleIndex = bubble }, r => r.state));
        Assert.Equal(1, await Race<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 }, r => r.currentState));
        // A new player has three spins, so three of the 50 copies win and 47 get nothing.
        Assert.Equal(3, await Race<TurnTablePlay_esData>(ENetProType.turntable_play, new TurnTablePlay_ReqData(), r => r.state));

        var ledger = await t.Ledger(login.user_id);
        // Each race is over before the next begins, which fixes the order of the reasons: five
        // single payments, then three spins.
        Assert.Equal(new[] { "signin", "levelup", "double", "bubble", "dailytask", "turntable", "turntable", "turntable" }, ledger.Select(e => e.Reason));
        var diamonds = ledger.Where(e => e.Currency == Tables.Currency.Diamond).ToList();
        // The account starts with no diamonds, so the amounts must add up to the last balance; two
        // payments working from the same old balance would break the sum. The login then has to
        // report that same figure.
        Assert.Equal(diamonds.Sum(e => e.Amount), diamonds[^1].BalanceAfter);
        Assert.Equal(diamonds[^1].BalanceAfter, (await p.Login()).coin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_address_limit_sees_the_player_behind_a_trusted_proxy_only(bool trusted)
    {
        await using var t = await TestServer.StartAsync(o =>
        {
            // Three requests may come at once, so the fourth in a row is the first to be refused.
            o.AddressBurst = 3;
            o.AddressRequestsPerSecond = 1;
            if (trusted) o.TrustedProxies = ["127.0.0.1"];
        });
        using var http = new HttpClient();
        async Task<HttpStatusCode> From(string address)
        {
            // A fresh message for each call, because HttpClient refuses to send the same one
            // twice.
            using var request = new HttpRequestMessage(HttpMethod.Post, NetPaths.UrlOf(t.Server.BaseUrl, ENetProType.lottery_openpanel))
            {
                Content = new StringContent("{}"),
            };
            request.Headers.Add("X-Forwarded-For", address);
            return (await http.SendAsync(request)).StatusCode;
        }

        // Unauthorized is the sign of having passed the limit: these requests carry no login, and
        // the address is counted before that is noticed.
        for (var i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.Unauthorized, await From("203.0.113.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await From("203.0.113.1"));
        // Another player behind the same proxy has a bucket of its own; without trust, everyone is the proxy.
        Assert.Equal(trusted ? HttpStatusCode.Unauthorized : HttpStatusCode.TooManyRequests, await From("203.0.113.2"));
    }

    [Theory, BothStores]
    public async Task A_flood_from_one_account_is_answered_429_with_a_retry_time(Store store)
    {
        // Twelve requests meet a burst of five. How many are refused depends on what refills
        // meanwhile, so the test asks only that some are.
        await using var t = await TestServer.StartAsync(store, o => { o.AccountBurst = 5; o.AccountRequestsPerSecond = 1; });
        var (p, _) = await t.Player();
        var replies = new List<(HttpStatusCode status, LotteryOpenPanel_esData reply, HttpResponseMessage response)>();
        for (var i = 0; i < 12; i++) replies.Add(await p.Send<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel, "{}"));

        var limited = replies.Where(r => r.status == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(limited);
        Assert.All(limited, r => Assert.Equal((int)ENetCodeType.TooManyRequests, r.reply.error_code));
        // A wait of zero would invite the client to try again at once.
        Assert.True(limited[0].response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));

        // Another account is not held back by it.
        var (other, _) = await t.Player();
        Assert.Equal(0, (await other.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel)).error_code);
    }

    [Theory, BothStores]
    public async Task A_failure_inside_a_rule_answers_internal_error_without_details(Store store)
    {
        // A prize table with nothing drawable makes the spin fail inside its transaction.
        await using var t = await TestServer.StartAsync(store, tables: x => x["luckySpin"] = [x["luckySpin"][0], "1\tp\tD\t1002\ti\t100\t1\t0\t-1\t0\t0"]);
        var (p, login) = await t.Player();

        // Sent raw so that the whole text of the reply can be searched, not just the fields a type
        // would pick out.
        var (status, text) = await p.SendRaw(NetPaths.PathOf(ENetProType.turntable_play), new StringContent("{}"));
        Assert.Equal(HttpStatusCode.InternalServerError, status);
        // The game's own code for an internal error is 405, unlike the HTTP status of 500 beside
        // it.
        Assert.Contains("\"error_code\":405", text);
        Assert.DoesNotContain("Exception", text);
        // Lines of a .NET stack trace begin with this word, so its absence shows that no trace
        // leaked.
        Assert.DoesNotContain(" at ", text);
        // All three spins are still there: the failed transaction also took back the one it was
        // spending.
        Assert.Equal(3, (await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).count);
        Assert.Empty(await t.Ledger(login.user_id));
    }

    [Theory]
    [InlineData("shop/buy")]
    [InlineData("shop/sell")]
    [InlineData("withdrawal/apply")]
    [InlineData("nothing")]
    public async Task Endpoints_that_nothing_sends_and_unknown_paths_are_not_served(string path)
    {
        await using var t = await TestServer.StartAsync();
        var (p, _) = await t.Player();
        var (status, text) = await p.SendRaw(path, new StringContent("{}"));
        // Paths that look like real features and a nonsense one get the same answer, with a JSON
        // body the client can parse.
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Contains("\"error_code\":404", text);
    }
}
