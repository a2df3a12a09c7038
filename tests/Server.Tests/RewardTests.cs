/*
 * Plays the reward endpoints as a game client would and checks the code, payment and balance in
 * the replies. Each test takes the store as a parameter, so the same rules are tried on every
 * store BothStores supplies. Time passes by moving t.Clock forward, never by waiting; daily
 * limits, offers and jobs all depend on it. Balances add up within a test, so expected sums rest
 * on the calls before them: a paying call put in between shifts the later numbers.
 */
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Level-up rewards, reward doubling, the lottery, work shifts and invitations.</summary>
public class RewardTests
{
    [Theory, BothStores]
    public async Task A_level_up_reward_pays_once_per_level(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        t.Clock.Advance(TimeSpan.FromMinutes(5)); // old enough for level 10

        Assert.True(await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 })
            is { error_code: 0, rewardCoin: 100, coinSum: 100 });
        // The second claim has a refusal code of its own and pays 0, but coinSum still reports the
        // balance of 100.
        Assert.True(await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 })
            is { error_code: (int)ENetCodeType.FortuneLevelRewarded, rewardCoin: 0, coinSum: 100 });
        // Levels 4 to 9 were not claimed, and level 10 pays all the same: 100 + 450 = 550.
        Assert.True(await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 10 })
            is { rewardCoin: 450, coinSum: 550 });
        // Levels without a reward get the general Refused code, not the one for a level already
        // paid.
        foreach (var noReward in new[] { 2, 51, -1 })
            Assert.Equal((int)ENetCodeType.Refused,
                (await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = noReward })).error_code);

        // The flags are indexed by level and come from a new login, so they show what was stored.
        // Level 4 was never claimed and stays false.
        var flags = (await p.Login()).fortuneLeverRewards;
        Assert.True(flags[3] && flags[10]);
        Assert.False(flags[4]);
    }

    [Theory, BothStores]
    public async Task Star_bank_videos_pay_ten_stars_ten_times_a_day_and_are_not_doublable(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        // The first video gives a balance of 10 with 9 left, the tenth a balance of 100 with 0
        // left.
        for (var i = 1; i <= 10; i++)
            Assert.True(await p.CallWatched<StarBankVideo_ResData>(ENetProType.starbank_video)
                is { error_code: 0, rewardCount: 10 } r && r.coinSum == 10 * i && r.leftToday == 10 - i);
        // The eleventh video of the day pays nothing and leaves the balance at 100.
        Assert.True(await p.CallWatched<StarBankVideo_ResData>(ENetProType.starbank_video)
            is { error_code: (int)ENetCodeType.Refused, rewardCount: 0, coinSum: 100 });
        Assert.Equal((int)ENetCodeType.Refused, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).error_code);

        // The next day brings a full allowance: 100 + 10 = 110, with 9 videos left.
        t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(await p.CallWatched<StarBankVideo_ResData>(ENetProType.starbank_video) is { error_code: 0, coinSum: 110, leftToday: 9 });
    }

    [Theory, BothStores]
    public async Task Reward_double_pays_the_last_doublable_reward_of_the_session_once(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();

        await p.Call<PlayerSignIn_resData>(ENetProType.player_signin); // 10, doublable
        var doubled = await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double);
        // reward_total is the balance after doubling, not the amount paid: 10 from the sign-in and
        // 10 more.
        Assert.True(doubled is { error_code: 0, reward_type: 1002, reward_total: 20 });
        // The first doubling used up the offer, so the same reward cannot be doubled again.
        var twice = await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double);
        Assert.True(twice is { error_code: (int)ENetCodeType.Refused, reward_type: 0 });

        // The lottery is not doublable; it leaves nothing to double.
        await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play);
        Assert.Equal(0, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).reward_type);

        // Only the last doublable reward counts, only in its session, and only while the offer is open.
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 });
        await p.Call<DailyTaskGetReward_ResData>(ENetProType.dailytask_getreward, new DailyTaskGetReward_ReqData { taskId = 1 });
        var balance = (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).reward_total;
        // In order: sign-in with its doubling, one lottery draw, level 3, daily task, and the
        // task's doubling, 200 in all. Had the level reward been doubled instead, the sum would be
        // 270.
        Assert.Equal(20 + 20 + 100 + 30 + 30, balance);

        // A login from the device without its cookie starts a new session, and the old one ends.
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 4 });
        // The level 4 reward just claimed belongs to the old session. The new client plays the
        // same account but finds nothing to double.
        using (var sameDevice = t.NewClient())
        {
            await sameDevice.Call<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = p.DeviceId });
            Assert.Equal(0, (await sameDevice.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).reward_type);
        }
        // The old cookie now fails as Unauthorized, which is not the same as having no offer.
        Assert.Equal((int)ENetCodeType.Unauthorized, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).error_code);
        // A new login is needed first; without a valid session the level 5 claim would open no
        // offer, and the expiry check would prove nothing.
        await p.Login();
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 5 });
        // Eleven minutes are enough to close the offer; the exact limit is not pinned down here.
        t.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(0, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).reward_type);

        var ledger = await t.Ledger((await p.Login()).user_id);
        // Only the doublings of the sign-in and the daily task were paid. The refused attempts
        // left no row in the ledger.
        Assert.Equal(2, ledger.Count(e => e.Reason == "double"));
    }

    [Theory, BothStores]
    public async Task The_lottery_spends_free_draws_then_video_draws_each_day(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();

        Assert.True(await p.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel) is { state: true, freeCount: 1, rvCount: 2 });
        // The free draw goes first even though this call is a watched one: freeCount falls to 0
        // and rvCount stays at 2.
        Assert.True(await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play)
            is { state: true, rewardCount: 20, totalCount: 20, freeCount: 0, rvCount: 2 });
        Assert.Equal(1, (await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play)).rvCount);
        // Each of the three draws paid 20, so the balance is 60 once both video draws are used.
        Assert.True(await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play) is { state: true, totalCount: 60, rvCount: 0 });
        // With no draws left, the reply carries state false and a refusal, and the balance does
        // not move.
        Assert.True(await p.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play)
            is { state: false, rewardCount: 0, totalCount: 60, error_code: (int)ENetCodeType.Refused });
        // The panel's state tells whether a draw is left today, so it is false now.
        Assert.False((await p.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel)).state);

        t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(await p.Call<LotteryOpenPanel_esData>(ENetProType.lottery_openpanel) is { freeCount: 1, rvCount: 2 });
    }

    [Theory, BothStores]
    public async Task A_server_job_ends_at_the_time_the_server_fixed_and_pays_once(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, _) = await t.Player();
        // Replies are compared with this to the second, which works because t.Clock moves only
        // when the test advances it.
        var start = t.Clock.Now.ToUnixTimeSeconds();

        var open = await p.Call<MakeMoneyGetTaskInfo_ResData>(ENetProType.makemoney_openpanel);
        // Times travel as strings of Unix seconds, and "0" stands for a job that is not running.
        Assert.Equal(new Dictionary<int, string> { [1] = "0", [2] = "0", [3] = "0", [4] = "0" }, open.tasksState);
        Assert.Equal(start.ToString(), open.current_time);

        // Job 1 is listed in the panel, yet beginning it gives state false. Index 9 is not one of
        // the four jobs, and that counts as a bad request.
        Assert.False((await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 1 })).state);
        Assert.Equal((int)ENetCodeType.BadRequest,
            (await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 9 })).error_code);
        Assert.True(await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 3 })
            is { state: true, taskIndex: 3 });
        // Job 3 is still running, and beginning job 4 now is turned down.
        Assert.False((await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 4 })).state);
        // Job 3 lasts 3600 seconds from the moment it was begun. The panel must go on reporting
        // this same end time.
        var end = (start + 3600).ToString();
        Assert.Equal(end, (await p.Call<MakeMoneyGetTaskInfo_ResData>(ENetProType.makemoney_openpanel)).tasksState[3]);

        // One minute short of the end, a claim pays nothing and neither cancels the job nor moves
        // its end.
        t.Clock.Advance(TimeSpan.FromMinutes(59));
        var early = await p.Call<MakeMoneyGetReward_ResData>(ENetProType.makemoney_getreward, new MakeMoneyGetReward_ReqData { taskIndex = 3 });
        Assert.True(early is { state: false, taskIndex: 3, coin: 0 });
        Assert.Equal(end, early.endTime);

        // Now 59 + 1 = 60 minutes have passed, so the clock stands exactly on the end time. That
        // second already counts as finished.
        t.Clock.Advance(TimeSpan.FromMinutes(1));
        var paid = await p.Call<MakeMoneyGetReward_ResData>(ENetProType.makemoney_getreward, new MakeMoneyGetReward_ReqData { taskIndex = 3 });
        Assert.True(paid is { state: true, taskIndex: 3, coin: 80 });
        Assert.Equal(end, paid.endTime);
        Assert.Equal(end, paid.currentTime);
        // The job was cleared when it was paid, so endTime is "0". The coin field holds the
        // balance, which is why it still says 80.
        Assert.True(await p.Call<MakeMoneyGetReward_ResData>(ENetProType.makemoney_getreward, new MakeMoneyGetReward_ReqData { taskIndex = 3 })
            is { state: false, endTime: "0", coin: 80 });
        Assert.Equal("0", (await p.Call<MakeMoneyGetTaskInfo_ResData>(ENetProType.makemoney_openpanel)).tasksState[3]);

        // Job 3 may be worked twice a day.
        Assert.True((await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 3 })).state);
        t.Clock.Advance(TimeSpan.FromHours(1));
        Assert.True((await p.Call<MakeMoneyGetReward_ResData>(ENetProType.makemoney_getreward, new MakeMoneyGetReward_ReqData { taskIndex = 3 })).state);
        // A third start on the same day is turned down, although no job is running.
        Assert.False((await p.Call<MakeMoneyBeginWork_ResData>(ENetProType.makemoney_beginwork, new MakeMoneyBeginWork_ReqData { taskIndex = 3 })).state);
    }

    [Theory, BothStores]
    public async Task An_invitation_code_is_taken_once_and_counts_for_the_inviter(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        // The inviter gives the code, the friend takes it, and the stranger supplies a second
        // valid code and tries the bad ones.
        var (inviter, inviterLogin) = await t.Player();
        var (friend, _) = await t.Player();
        var (stranger, strangerLogin) = await t.Player();

        // The code is sent in lower case with blanks around it and must still be found. The
        // friend's 500 coins are paid at once, unlike the inviter's reward.
        var accepted = await friend.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
            new WithdrawalBeInvited_ReqData { be_invited_code = " " + inviterLogin.invite_code!.ToLowerInvariant() + " " });
        Assert.True(accepted is { error_code: 0, be_invited: true, coin: 500 });
        // The inviter is paid once the friend has reached level 10, and once only.
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 0, inviteCoin: 0 });
        // Lets the account grow old enough for the level claims that follow.
        t.Clock.Advance(TimeSpan.FromMinutes(5));
        // Level 9 is the last one below the condition, so the inviter's balance must still be 0.
        await friend.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 9 });
        Assert.Equal(0, (await inviter.Login()).coin);
        await friend.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 10 });
        await friend.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 11 });
        Assert.Equal(0, (await inviter.Login()).coin); // a day old and a login on a second day first
        t.Clock.Advance(TimeSpan.FromDays(1));
        // The friend must log in after the clock has moved and before the inviter's panel is read,
        // since this login on a second day is the last condition for the inviter's reward.
        await friend.Login();
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 1, inviteCoin: 1000 });
        // The coins shown in the panel must really be in the inviter's balance, and only once,
        // although the friend claimed both level 10 and level 11.
        Assert.Equal(1000, (await inviter.Login()).coin);
        var friendLogin = await friend.Login();
        Assert.True(friendLogin is { be_invited: 1 });
        Assert.Equal(inviterLogin.invite_code, friendLogin.be_invited_code);

        // A player who already has an inviter cannot take another code, even a valid one. The sum
        // is the invitation's 500 plus the rewards for levels 9, 10 and 11, 1850 in all.
        Assert.True(await friend.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
            new WithdrawalBeInvited_ReqData { be_invited_code = strangerLogin.invite_code }) is { be_invited: false, coin: 500 + 400 + 450 + 500 });
        // Two players cannot invite each other: the inviter may not take the code of the friend
        // who took theirs.
        Assert.False((await inviter.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
            new WithdrawalBeInvited_ReqData { be_invited_code = friendLogin.invite_code })).be_invited);
        // The stranger's own code, text that is no code, and null are all answered as bad
        // requests.
        foreach (var bad in new[] { strangerLogin.invite_code, "??", null })
        {
            var refused = await stranger.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
                new WithdrawalBeInvited_ReqData { be_invited_code = bad });
            Assert.True(refused is { be_invited: false, error_code: (int)ENetCodeType.BadRequest });
        }
        // Neither the refused codes nor the friend's further login changed the inviter's count or
        // coins.
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 1, inviteCoin: 1000 });
    }
}
