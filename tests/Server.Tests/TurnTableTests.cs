/*
 * Plays the turntable through a test server: spinning, earning chances by tasks, exchanging chips,
 * closing after thirty days and keeping prize caps. Each case creates players, moves the server's
 * clock where age or cool-downs matter, and reads the outcome from the replies. The steps within a
 * case build on each other, since balances, remaining chances and finished tasks carry over from
 * one call to the next. An action that is merely unavailable answers with state false, while an
 * unknown index or type answers with a BadRequest error code.
 */
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

public class TurnTableTests
{
    [Theory, BothStores]
    public async Task Spins_pay_the_drawn_prize_until_the_chances_run_out_and_tasks_add_chances(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        t.Clock.Advance(TimeSpan.FromMinutes(5)); // old enough for the level-10 task

        var open = await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel);
        Assert.True(open is { state: true, count: 3 });
        // Task 1 can be finished three times, tasks 2 and 3 once each.
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [2] = 1, [3] = 1 }, open.taskCanFinishCount);
        // Task 2 is not open because this player has invited nobody. Task 3 is open only thanks to
        // the five minutes passed above.
        Assert.Equal(new Dictionary<int, bool> { [1] = true, [2] = false, [3] = true }, open.taskCanFinishState);

        // The fixture makes spin 1 diamonds, spin 2 phone chips and spin 3 coin-bag chips.
        Assert.True(await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play)
            is { state: true, rewardIndex: 1, rewardCount: 100, totalCount: 100, canDouble: true, count: 2 });
        // This spin pays into a different balance from the first, so the total starts from 0 and
        // equals the prize of 0.5.
        Assert.True(await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play) is { rewardIndex: 2, rewardCount: 0.5f, totalCount: 0.5f, count: 1 });
        Assert.True(await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play) is { rewardIndex: 3, totalCount: 5, count: 0 });
        // The video doubles the latest spin: its 5 chips are paid once more, which makes 10.
        Assert.True(await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double) is { reward_type: 1004, reward_total: 10 });
        // With no chances left the reply is a plain state false with no prize, not an error.
        Assert.True(await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play) is { state: false, count: 0, rewardIndex: 0 });

        // The video task pays a chance, then waits for its 30-minute cool-down.
        Assert.True(await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 1 })
            is { state: true, taskIndex: 1, rewardIndex: 1, rewardCount: 1, count: 2 });
        // The count of 2 in the reply above is what is left of task 1 (3 - 1). The chances are a
        // separate number, read from the panel: 0 + 1 = 1.
        Assert.Equal(1, (await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).count);
        // Two finishes are left, yet this one is refused because no time has passed since the
        // first.
        Assert.False((await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 1 })).state);
        // Exactly 30 minutes is enough, so the end of the cool-down counts as finished.
        t.Clock.Advance(TimeSpan.FromMinutes(30));
        Assert.True((await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 1 })).state);

        // The level task pays phone chips once for good.
        Assert.True(await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 3 })
            is { state: true, rewardIndex: 2, rewardCount: 5, totalCount: 5.5f, count: 0 });
        // The total of 5.5 above was 0.5 from spin 2 plus the task's 5. The count has reached 0,
        // so a repeat is turned down.
        Assert.False((await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 3 })).state);
        // There is no task 42, so the request itself is at fault and gets an error code instead of
        // state false.
        Assert.Equal((int)ENetCodeType.BadRequest,
            (await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 42 })).error_code);
    }

    [Theory, BothStores]
    public async Task A_full_set_of_chips_is_exchanged_once_and_a_short_set_not_at_all(Store store)
    {
        // A set reward makes the sum below exact: 100 diamonds from spin 1 plus 250 gives 350.
        await using var t = await TestServer.StartAsync(store, o => o.CoinBagExchangeReward = 250);
        var (p, _) = await t.Player();
        // Three spins in the fixture's order leave 100 diamonds, 0.5 phone chips and 5 coin-bag
        // chips.
        for (var i = 0; i < 3; i++) await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play);
        await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double); // coin-bag chips 5 → 10

        // Type 1 is the phone chips. At 0.5 the set is short, and the reply shows that neither the
        // chips nor the 100 diamonds were touched.
        Assert.True(await p.Call<TurnTableGetReward_esData>(ENetProType.turntable_getreward, new TurnTableGetReward_ReqData { rewardType = 1 })
            is { state: false, rewardType: 1, count: 0.5f, totalCount: 100 });
        // Type 2 is the coin-bag chips. The 10 chips make a full set and are used up, so the count
        // falls to 0 as the reward is paid.
        Assert.True(await p.Call<TurnTableGetReward_esData>(ENetProType.turntable_getreward, new TurnTableGetReward_ReqData { rewardType = 2 })
            is { state: true, rewardType: 2, rewardCount: 250, totalCount: 350, count: 0 });
        // The same request again finds no chips, so the balance stays at 350 and nothing is paid
        // twice.
        Assert.True(await p.Call<TurnTableGetReward_esData>(ENetProType.turntable_getreward, new TurnTableGetReward_ReqData { rewardType = 2 })
            is { state: false, count: 0, totalCount: 350 });
        Assert.Equal((int)ENetCodeType.BadRequest,
            (await p.Call<TurnTableGetReward_esData>(ENetProType.turntable_getreward, new TurnTableGetReward_ReqData { rewardType = 3 })).error_code);
    }

    [Theory, BothStores]
    public async Task The_invite_task_needs_new_friends_and_the_table_closes_after_thirty_days(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        var (friend, _) = await t.Player();
        // The friend enters the player's code, which links the two accounts; the friend's progress
        // from here on decides the player's task 2.
        await friend.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited, new WithdrawalBeInvited_ReqData { be_invited_code = login.invite_code });
        // A friend counts once it has reached the paying level, is a day old and has logged in on a second day.
        Assert.False((await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).taskCanFinishState[2]);
        t.Clock.Advance(TimeSpan.FromMinutes(5));
        // The error code is checked because a refused level would leave the friend below the
        // paying level and make the next assertion pass for the wrong reason.
        Assert.Equal(0, (await friend.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 10 })).error_code);
        // The level is reached, but the friend is only five minutes old, so the level alone must
        // not open the task.
        Assert.False((await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).taskCanFinishState[2]);
        t.Clock.Advance(TimeSpan.FromDays(1));
        await friend.Login();

        Assert.True((await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).taskCanFinishState[2]);
        // This player has not spun, so the 5 phone chips of the task are the whole total.
        Assert.True(await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 2 })
            is { state: true, rewardIndex: 2, totalCount: 5 });
        Assert.False((await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 2 })).state);

        // The clock has already moved 5 minutes and 1 day, so this step brings the account to
        // exactly 30 days: 5 min + 1 d + 29 d - 5 min.
        t.Clock.Advance(TimeSpan.FromDays(29) - TimeSpan.FromMinutes(5));
        await p.Login(); // the session has run its 30 days too
        // At exactly 30 days the table is still open, with its three chances.
        Assert.True(await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel) is { state: true, count: 3 });
        // One second more crosses the limit, so the thirtieth day is included and nothing after
        // it.
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel) is { state: false, count: 0 });
        // Closing applies to playing as well as to the panel, so a client that skips the panel
        // gains nothing.
        Assert.False((await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play)).state);
    }

    [Theory, BothStores]
    public async Task Capped_prizes_are_won_no_more_often_than_their_cap(Store store)
    {
        await using var t = await TestServer.StartAsync(store, tables: x =>
        {
            // The header line of each table is kept and its rows are replaced by two, one capped
            // at a single win and one without a cap, so the split of ten plays is known in
            // advance.
            x["luckySpin"] = [x["luckySpin"][0], "1\tp\tD\t1002\ti\t100\t1\t1000\t1\t0\t0", "2\tp\tD\t1002\ti\t7\t0\t1\t-1\t0\t0"];
            x["lottery"] = [x["lottery"][0], "1\t20\t1000\t1\t2\t0", "2\t5\t1\t-1\t2\t0"];
            // The limits on spins and draws are raised to 10, so that only the prize caps decide
            // the result.
            x["constConfigInfo"] = ["FREE_SPIN_LIMIT\t10", "FREE_DRAW_TIMES\t10", "DAILY_DRAW_LIMIT\t10"];
        });
        var (p, _) = await t.Player();

        var spins = new List<int>();
        for (var i = 0; i < 10; i++) spins.Add((await p.Call<TurnTablePlay_esData>(ENetProType.turntable_play)).rewardIndex);
        Assert.Equal(1, spins.Count(id => id == 1)); // maxAmount 1: once for good
        // After the capped prize is won, the remaining nine spins must all fall to the other row.
        Assert.Equal(9, spins.Count(id => id == 2));

        // Plays the lottery n times, one after another, and returns the amounts won; 20 marks the
        // capped prize and 5 the other.
        async Task<float[]> Draws(int n)
        {
            var won = new float[n];
            for (var i = 0; i < n; i++) won[i] = (await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play)).rewardCount;
            return won;
        }
        Assert.Equal(1, (await Draws(10)).Count(a => a == 20)); // limitCount 1: once a day
        t.Clock.Advance(TimeSpan.FromDays(1));
        // On the next day the cap starts afresh, so the 20 comes up again, and again only once in
        // two draws.
        Assert.Equal(1, (await Draws(2)).Count(a => a == 20));
    }
}
