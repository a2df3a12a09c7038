/*
 * Follows a rewarded video from ad_start, which gives a session, through ad_finish, which trades
 * the session for a signed completion, to the reward request that spends it. Servers started
 * through Timed have instant adverts off, and the tests move the server's clock by hand instead of
 * waiting. Where only the payment matters, Watch gets a completion in one step. StarVideo is the
 * usual way to spend one, and the ledger shows how often it really paid.
 */
using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Rewarded videos the server verifies: a reward a video pays takes the signed completion of an ad session
/// that ran its advert's length, once, soon after, for the account that watched it.</summary>
public class AdSessionTests
{
    /// <summary>
    /// Instant adverts are switched off before the caller's own options run, so a test can still
    /// override any of them.
    /// </summary>
    private static Task<TestServer> Timed(Store store = Store.Sqlite, Action<GameServerOptions>? more = null) =>
        TestServer.StartAsync(store, o =>
        {
            o.InstantAds = false;
            more?.Invoke(o);
        });

    private static Task<AdStart_ResData> Open(GameClient p) =>
        p.Call<AdStart_ResData>(ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded });

    private static Task<AdFinish_ResData> Finish(GameClient p, string? session) =>
        p.Call<AdFinish_ResData>(ENetProType.ad_finish, new AdFinish_ReqData { session = session });

    /// <summary>
    /// The completion may be null, which stands for a player who claims without having watched.
    /// </summary>
    private static Task<StarBankVideo_ResData> StarVideo(GameClient p, string? completion) =>
        p.Call<StarBankVideo_ResData>(ENetProType.starbank_video, new VideoReward_ReqData { adCompletion = completion });

    [Fact]
    public async Task A_completion_comes_only_after_the_adverts_length_and_pays_once_soon_after_for_its_account()
    {
        await using var t = await Timed();
        var (p, login) = await t.Player();
        var (other, _) = await t.Player();
        Assert.Equal((int)ENetCodeType.Refused, (await StarVideo(p, null)).error_code);

        var session = await Open(p);
        Assert.Equal(15f, session.seconds);
        // One second short of the 15, finishing is refused, but the session is not spent: the same
        // one succeeds a second later.
        t.Clock.Advance(TimeSpan.FromSeconds(14));
        Assert.True(await Finish(p, session.session) is { error_code: (int)ENetCodeType.Refused, completion: null });
        // Another account cannot finish it.
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        // By now the full length has run, so the account is the only ground for refusal, and the
        // stranger's attempt must leave the session usable for its owner.
        Assert.Null((await Finish(other, session.session)).completion);
        var completion = (await Finish(p, session.session)).completion;
        Assert.NotNull(completion);

        // Tampered, another account's, then the real one once.
        var tampered = completion!.Replace($".{login.user_id}.", $".{login.user_id + 1}.");
        Assert.Equal((int)ENetCodeType.Refused, (await StarVideo(p, tampered)).error_code);
        Assert.Equal((int)ENetCodeType.Refused, (await StarVideo(other, completion)).error_code);
        // Neither refused attempt has spent the completion. It pays 10 now and nothing the second
        // time.
        Assert.True(await StarVideo(p, completion) is { error_code: 0, rewardCount: 10 });
        Assert.Equal((int)ENetCodeType.Refused, (await StarVideo(p, completion)).error_code);

        // A completion left more than five minutes pays nothing.
        var late = await Open(p);
        t.Clock.Advance(TimeSpan.FromSeconds(15));
        var stale = (await Finish(p, late.session)).completion;
        // One second past the five minutes, so the age alone decides.
        t.Clock.Advance(TimeSpan.FromMinutes(5).Add(TimeSpan.FromSeconds(1)));
        Assert.Equal((int)ENetCodeType.Refused, (await StarVideo(p, stale)).error_code);
        // Of all the claims above, just the one good one reached the ledger.
        Assert.Single(await t.Ledger(login.user_id));
    }

    [Theory, BothStores]
    public async Task Sessions_opened_side_by_side_finish_one_at_a_time_so_videos_come_no_faster_than_watching(Store store)
    {
        await using var t = await Timed(store);
        var (p, _) = await t.Player();
        // All five sessions start at the same moment, so 15 seconds would be enough for each on
        // its own. Only one may finish, or a player could watch five adverts in the time of one.
        var sessions = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => Open(p)));
        t.Clock.Advance(TimeSpan.FromSeconds(15));
        var finished = await Task.WhenAll(sessions.Select(s => Finish(p, s.session)));
        Assert.Single(finished, f => f.completion is not null);
        // The next one counts from the last finish; fifty finishes of it at once give one completion.
        var next = await Open(p);
        t.Clock.Advance(TimeSpan.FromSeconds(15));
        // Here the same session is finished 50 times at once, so spending it has to be atomic; a
        // check followed by a separate write could let two through.
        var raced = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Finish(p, next.session)));
        Assert.Single(raced, f => f.completion is not null);
    }

    [Theory, BothStores]
    public async Task Fifty_rewards_claimed_at_once_with_one_completion_pay_once(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        var completion = await p.Watch();
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => StarVideo(p, completion)));
        Assert.Single(replies, r => r.error_code == 0);
        // The replies say what players were told, the ledger what was paid, and both must come to
        // one.
        Assert.Single(await t.Ledger(login.user_id));
    }

    [Fact]
    public async Task Malformed_sessions_and_completions_are_refused_without_a_server_error()
    {
        await using var t = await Timed();
        var (p, login) = await t.Player();
        // Covers missing fields, wrong JSON types, too few or too many dotted parts and numbers
        // out of range: 99999999999999999999 does not fit a long, so parsing it must fail quietly
        // and not throw.
        var bodies = new (ENetProType type, string json)[]
        {
            (ENetProType.ad_start, "{}"), (ENetProType.ad_start, """{"slot":"inter"}"""), (ENetProType.ad_start, """{"slot":5}"""),
            (ENetProType.ad_finish, "{}"), (ENetProType.ad_finish, """{"session":"s1.x.1.rv.0.0.mac"}"""),
            (ENetProType.ad_finish, """{"session":"s1.a.-1.rv.-5.99999999999999999999.x"}"""),
            (ENetProType.ad_finish, "{\"session\":\"" + new string('.', 5000) + "\"}"),
            (ENetProType.starbank_video, """{"adCompletion":""}"""), (ENetProType.starbank_video, """{"adCompletion":"c1......"}"""),
            (ENetProType.starbank_video, """{"adCompletion":["x"]}"""), (ENetProType.reward_double, """{"adCompletion":"c1.a.b.c.d.e.f"}"""),
            (ENetProType.luckywheel_spin, """{"spinId":null,"adCompletion":"c1.1.1.rv.1.1.1"}"""), (ENetProType.luckywheel_spin, "[]"),
        };
        foreach (var (type, json) in bodies)
        {
            // Read as the common base type, since only error_code is needed and the replies differ
            // by endpoint.
            var (status, reply, _) = await p.Send<HttpResDataBase>(type, json);
            // The exact code is left open, because unreadable JSON and a failed check need not be
            // refused alike. What counts is a refusal that is not a server error.
            Assert.True((int)status < 500 && reply.error_code != 0, $"{type} {json}: {status}");
        }
        Assert.Empty(await t.Ledger(login.user_id));
    }

    [Fact]
    public async Task The_signing_key_is_made_in_the_data_folder_and_kept_and_instant_adverts_stay_on_loopback()
    {
        // With no key given, the server has to make one and keep it in its data folder.
        await using var t = await Timed(more: o => o.AdSigningKey = null);
        var file = Path.Combine(t.DataDir, AdSigningKey.FileName);
        // Only the owner may read or write the key, as whoever has it can sign completions.
        // GetUnixFileMode is not supported on Windows, hence the condition.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var (p, _) = await t.Player();
        var session = await Open(p);
        t.Clock.Advance(TimeSpan.FromSeconds(15));
        var completion = (await Finish(p, session.session)).completion;
        // A completion signed before a restart still pays after it.
        await t.RestartAsync();
        // The restarted server must read the key back from its file; a newly made one would not
        // match the old signature.
        Assert.Equal(0, (await StarVideo(p, completion)).error_code);

        // Remote access is allowed and both secrets are given, which leaves instant adverts on an
        // outside address as the thing to refuse.
        var remote = new GameServerOptions
        {
            DataDir = t.DataDir + "-remote", ContentDir = t.ContentDir, WechatTokenSecret = TestServer.Secret, AdSigningKey = TestServer.AdKey,
            Urls = "http://0.0.0.0:0", AllowRemote = true, InstantAds = true,
        };
        Assert.Contains("loopback", (await Assert.ThrowsAsync<ArgumentException>(() => GameServer.StartAsync(remote))).Message);
        // Leaves out the signing key while using a database that several servers could share. Keys
        // each server made for itself would not verify one another's completions.
        var shared = new GameServerOptions
        {
            ContentDir = t.ContentDir, WechatTokenSecret = TestServer.Secret, Database = await (await PostgresCluster.Get()).NewSchema(),
        };
        Assert.Contains("ad signing key", (await Assert.ThrowsAsync<ArgumentException>(() => GameServer.StartAsync(shared))).Message);
    }

    [Fact]
    public async Task Every_reward_a_video_pays_is_refused_without_a_completion()
    {
        // Swaps the FREE_DRAW_TIMES row for one with 0, so that a lottery draw has no free turn to
        // fall back on and needs a video.
        await using var t = await TestServer.StartAsync(tables: x =>
            x["constConfigInfo"] = [.. x["constConfigInfo"].Where(l => !l.StartsWith("FREE_DRAW_TIMES")), "FREE_DRAW_TIMES\t0"]);
        var (p, login) = await t.Player();
        // Claims a bubble first so that there is a reward waiting to be doubled; without one, the
        // double could be refused for that reason and prove nothing about the video.
        await p.Call<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData
        {
            bubbleIndex = (await p.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel)).coinbubbles.Keys.Min(),
        });
        // The bubble has already been entered, so the refusals are measured against this count and
        // not against an empty ledger.
        var before = (await t.Ledger(login.user_id)).Count;
        Assert.Equal((int)ENetCodeType.Refused, (await p.Call<RV_Double_ResData>(ENetProType.reward_double, new VideoReward_ReqData())).error_code);
        Assert.Equal((int)ENetCodeType.Refused, (await p.Call<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData())).error_code);
        Assert.Equal((int)ENetCodeType.Refused, (await StarVideo(p, null)).error_code);
        Assert.Equal((int)ENetCodeType.Refused,
            (await p.Call<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, new LuckyWheelSpin_ReqData { adCompletion = "" })).error_code);
        var task = await p.Call<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 1 });
        // This reply reports its outcome in state, where the others are judged by error_code.
        Assert.False(task.state);
        Assert.Equal(before, (await t.Ledger(login.user_id)).Count);
        // With a watched video each pays.
        Assert.Equal(0, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).error_code);
        // The same task index that was refused above now succeeds, so the missing video was what
        // held it back.
        Assert.True((await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 1 })).state);
    }
}
