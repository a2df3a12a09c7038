/*
 * Checks which rewards come back when the server's day changes and which stay spent. Each test
 * starts its own server with a hand-moved clock, logs one player in and plays through the HTTP
 * calls, once on SQLite and once on PostgreSQL. Steps build on each other: balances add up, claims
 * stay used and the clock moves on, so reordering calls changes the expected numbers. Refusals are
 * asserted as ordinary replies, with a false state and, where checked, an unchanged balance.
 */
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Rules that follow the server's day: sign-in, coin bubbles, daily tasks, achievements.</summary>
public class SignInAndDailyTests
{
    // Midnight in Shanghai is 16:00 UTC.
    private static readonly DateTimeOffset LastSecondOfDay = new(2025, 3, 10, 15, 59, 59, TimeSpan.Zero);

    [Theory, BothStores]
    public async Task Sign_in_pays_once_a_day_resets_at_midnight_in_the_server_zone_and_cycles_after_seven_days(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();

        // The clock starts at 04:00 UTC, noon in Shanghai. Opening the panel only reports: no days
        // signed so far, and today's sign-in still open.
        var panel = await p.Call<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel);
        Assert.True(panel is { state: true, dayCount: 0, signState: true });
        var signed = await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);
        Assert.True(signed is { error_code: 0, state: true, dayCount: 1, rewardCount: 10, coinCount: 10 });

        // A repeat on the same day is refused but still carries the current figures: day 1,
        // nothing paid, balance 10.
        var again = await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);
        Assert.True(again is { state: false, dayCount: 1, rewardCount: 0, coinCount: 10 });
        Assert.Equal((int)ENetCodeType.Refused, again.error_code);
        Assert.True(await p.Call<PlayerSignInOpenPanel_resData>(ENetProType.player_signinopenpanel) is { dayCount: 1, signState: false });

        // These two steps pin the boundary to the second: 15:59:59 UTC is still the first day, and
        // 16:00:00 is the next one, which pays 20 and brings the balance to 30.
        t.AdvanceTo(LastSecondOfDay);
        Assert.False((await p.Call<PlayerSignIn_resData>(ENetProType.player_signin)).state);
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await p.Call<PlayerSignIn_resData>(ENetProType.player_signin) is { state: true, dayCount: 2, rewardCount: 20, coinCount: 30 });

        // Days need not follow each other; after day 7 the next day starts a new cycle.
        for (var day = 3; day <= 7; day++)
        {
            // Steps of two days leave one day unsigned each time, yet the count goes up by just
            // one. The clock stays at 16:00 UTC, the first moment of a server day, and the login
            // made at the start still serves.
            t.Clock.Advance(TimeSpan.FromDays(2));
            Assert.Equal(day, (await p.Call<PlayerSignIn_resData>(ENetProType.player_signin)).dayCount);
        }
        // On the day of the seventh sign-in a login still reports 7; the finished cycle shows as 0
        // only from the next day, before any new sign-in.
        Assert.Equal(7, (await p.Login()).signin_days);
        t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, (await p.Login()).signin_days);
        Assert.True(await p.Call<PlayerSignIn_resData>(ENetProType.player_signin) is { state: true, dayCount: 1, rewardCount: 10 });

        var ledger = await t.Ledger((await p.Login()).user_id);
        // One ledger entry per paid sign-in, in order: the two refused attempts left none. The
        // seven days sum to 280, and the new cycle's first 10 makes the last balance 290.
        Assert.Equal(new long[] { 10, 20, 30, 40, 50, 60, 70, 10 }, ledger.Select(e => e.Amount));
        Assert.All(ledger, e => Assert.Equal("signin", e.Reason));
        Assert.Equal(290, ledger[^1].BalanceAfter);
    }

    [Theory, BothStores]
    public async Task The_day_follows_the_configured_time_zone(Store store)
    {
        // With UTC as the zone, the 16:00 step that opened a new day in the sign-in test must
        // change nothing, and midnight UTC must.
        await using var t = await TestServer.StartAsync(store, o => o.TimeZone = "UTC");
        var (p, _) = await t.Player();
        await p.Call<PlayerSignIn_resData>(ENetProType.player_signin);
        t.AdvanceTo(new DateTimeOffset(2025, 3, 10, 16, 0, 0, TimeSpan.Zero)); // a new day in Shanghai, not in UTC
        Assert.False((await p.Call<PlayerSignIn_resData>(ENetProType.player_signin)).state);
        t.AdvanceTo(new DateTimeOffset(2025, 3, 11, 0, 0, 0, TimeSpan.Zero));
        Assert.True((await p.Call<PlayerSignIn_resData>(ENetProType.player_signin)).state);
    }

    [Theory, BothStores]
    public async Task Coin_bubbles_are_a_daily_set_each_collected_once(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();

        var open = await p.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel);
        Assert.True(open.state);
        Assert.Equal(3, open.coinbubbles.Count);
        Assert.All(open.coinbubbles.Values, v => Assert.InRange(v, 20, 100));
        // The values vary within 20 to 100, so the later checks compare with what this reply
        // offered instead of a fixed amount.
        var (index, value) = open.coinbubbles.First();

        var got = await p.Call<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = index });
        Assert.True(got is { error_code: 0, state: true });
        Assert.Equal(value, got.rewardCount);
        Assert.Equal(value, got.coinSum);
        // Collecting the same bubble again pays nothing and leaves the sum at its value. The next
        // call tries index 7, which is not on offer and is refused too.
        var twice = await p.Call<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = index });
        Assert.True(twice is { state: false, rewardCount: 0 });
        Assert.Equal(value, twice.coinSum);
        Assert.False((await p.Call<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = 7 })).state);

        var left = await p.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel);
        // Just the collected bubble is gone. The comparison is in order, so the other two must
        // keep their indexes, their values and their sequence.
        Assert.Equal(open.coinbubbles.Keys.Skip(1), left.coinbubbles.Keys);
        Assert.Equal(open.coinbubbles.Values.Skip(1), left.coinbubbles.Values);

        // A new day brings a new set; yesterday's bubbles are gone.
        t.Clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = await p.Call<GetCoinBubble_ResData>(ENetProType.coinbubble_openpanel);
        Assert.Equal(3, tomorrow.coinbubbles.Count);
        // Indexes are not reused from one day to the next, so an old index cannot claim one of the
        // new bubbles.
        Assert.Empty(tomorrow.coinbubbles.Keys.Intersect(open.coinbubbles.Keys));
        // The last bubble was never collected, so its refusal comes from the change of day and not
        // from an earlier claim.
        var stale = open.coinbubbles.Keys.Last();
        Assert.False((await p.Call<CoinBubbleGetReward_ResData>(ENetProType.coinbubble_getreward, new CoinBubbleGetReward_ReqData { bubbleIndex = stale })).state);
    }

    [Theory, BothStores]
    public async Task Daily_tasks_pay_once_a_day_and_achievements_once_for_good(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();

        Assert.Equal(new Dictionary<int, bool> { [1] = false, [2] = false, [3] = false },
            (await p.Call<DailyTaskGetTaskInfo_ResData>(ENetProType.dailytask_openpanel)).tasksState);
        // Task 1 can be claimed straight away because the login made by Player() falls on this
        // day. The coin field is the balance after the claim, which is why the refused repeat also
        // shows 30.
        var claim = await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 });
        Assert.True(claim is { error_code: 0, taskId: 1, coin: 30, currentState: true, isDouble: true });
        var again = await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 });
        Assert.True(again is { taskId: 1, coin: 30, currentState: false });
        Assert.True((await p.Call<DailyTaskGetTaskInfo_ResData>(ENetProType.dailytask_openpanel)).tasksState[1]);
        // An id missing from the table is answered with BadRequest, unlike the Refused given for a
        // known task that is not done yet; the balance stays at 30.
        var unknown = await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 99 });
        Assert.True(unknown is { error_code: (int)ENetCodeType.BadRequest, currentState: false, coin: 30 });
        // Asked on the same day, the server sees no need for a reset; the same call after the
        // day's step below says there is one.
        Assert.False((await p.Call<DailyTaskReSetTask_ResData>(ENetProType.dailytask_resettask)).isNeed);

        t.Clock.Advance(TimeSpan.FromMinutes(5)); // old enough for the level-10 achievement
        // The achievement adds 200 to the 30 from the daily task, giving 230.
        Assert.True(await p.Call<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward,
            new AchievementTaskGetReward_ReqData { taskId = 2 }) is { currentState: true, coin: 230, isDouble: false });

        t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True((await p.Call<DailyTaskReSetTask_ResData>(ENetProType.dailytask_resettask)).isNeed);
        Assert.False((await p.Call<DailyTaskGetTaskInfo_ResData>(ENetProType.dailytask_openpanel)).tasksState[1]);
        // "Log in today": yesterday's session does not count for today.
        Assert.False((await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 })).currentState);
        // A new login on the new day is what makes task 1 payable again; the refused try just
        // before did not spend the claim.
        await p.Login();
        Assert.True((await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 })).currentState);
        // The day's change that reopened task 1 does not reopen the achievement.
        Assert.False((await p.Call<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward,
            new AchievementTaskGetReward_ReqData { taskId = 2 })).currentState);
    }

    [Theory, BothStores]
    public async Task Daily_tasks_the_server_counts_pay_only_when_its_own_count_reached_the_goal(Store store)
    {
        // 5: one video the server saw watched to its end; 6: two lottery draws; 4: buying, which only the device sees.
        await using var t = await TestServer.StartAsync(store, tables: tb =>
        {
            // The rows are appended, so the fixture's own tasks stay in the table beside the three
            // new ones.
            tb["dailyTask"] = [.. tb["dailyTask"],
            "4\td4\tT\tCheckBuyCount\t30\t60\t0\t0\t2", "5\td5\tT\tCheckAdShow\t1\t70\t0\t0\t2", "6\td6\tT\tCheckDrawCount\t2\t80\t0\t0\t2"];
            // Two free draws, so no video is needed for them.
            tb["constConfigInfo"] = [.. tb["constConfigInfo"].Select(l => l.StartsWith("FREE_DRAW_TIMES") ? "FREE_DRAW_TIMES\t2" : l)];
        });
        var (p, login) = await t.Player();
        Task<DailyTaskGetReward_ResData> Claim(int id) =>
            p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = id });

        // Neither count has started, so both claims are refused. The empty ledger is checked
        // before task 4 is claimed, since that claim pays.
        foreach (var id in new[] { 5, 6 })
            Assert.True(await Claim(id) is { error_code: (int)ENetCodeType.Refused, currentState: false, coin: 0 });
        Assert.Empty(await t.Ledger(login.user_id));
        // The server has no count of its own for purchases, so it grants this claim with nothing
        // bought.
        Assert.True((await Claim(4)).currentState);

        await p.Call<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData());
        // One draw of the two needed: the claim is refused, and the same claim passes after the
        // second draw.
        Assert.False((await Claim(6)).currentState);
        await p.Call<LotteryPlay_esData>(ENetProType.lottery_play, new LotteryPlay_ReqData());
        Assert.True((await Claim(6)).currentState);
        // A refusal does not use the day's claim up: the task still pays once it is done.
        Assert.False((await p.Call<DailyTaskGetTaskInfo_ResData>(ENetProType.dailytask_openpanel)).tasksState[5]);

        // A video watched to its end counts even when what it paid was the device's own (no server reward took it);
        // one started and never finished does not.
        await p.Call<AdStart_ResData>(ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded });
        Assert.False((await Claim(5)).currentState);
        // Watch() opens a session of its own and finishes it, leaving the one started above
        // unfinished. Its completion is only checked for being there and is not handed to any
        // reward call.
        Assert.NotNull(await p.Watch());
        Assert.True((await Claim(5)).currentState);

        // Yesterday's draws do not count today.
        t.Clock.Advance(TimeSpan.FromDays(1));
        // Claims open again with the new day, so this refusal rests on the count: no draws today
        // against a goal of two.
        Assert.False((await Claim(6)).currentState);
    }
}
