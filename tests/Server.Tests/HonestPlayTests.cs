using System.Net;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Tests;

/// <summary>Claims of a level reached are bounded by how fast honest play gets there; invitations pay only for
/// invitees who play, and only so many a day; an address makes only so many accounts a day.</summary>
public class HonestPlayTests
{
    private static HonestPace Pace(TestServer t) => HonestPace.From(ServerTables.Load(t.ContentDir), 50, HonestPace.DerivedMargin);

    private static Task<FortuneUpResData> LevelUp(GameClient p, int level) =>
        p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = level });

    [Fact]
    public void The_pace_of_the_shipped_tables_rises_with_every_level_and_puts_level_50_months_away()
    {
        var tables = ServerTables.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var pace = HonestPace.From(tables, 50, HonestPace.DerivedMargin);
        var ages = Enumerable.Range(1, 50).Select(pace.EarliestAge).ToArray();
        Assert.Equal(ages.Order(), ages);
        Assert.All(Enumerable.Range(6, 44), l => Assert.True(ages[l] > ages[l - 1], $"level {l + 1}"));
        // Offline income doubled by its video (GAS_DURATION 3), the ranks' +72 % output and 7 % discount, a quarter more.
        Assert.Equal(2 * 3 * 1.72 / 0.93, HonestPace.FastestHonestIncome(tables), 9);
        Assert.Equal(HonestPace.Slack * HonestPace.FastestHonestIncome(tables), pace.IncomeMargin, 9);
        Assert.InRange(ages[9], 60, 300);                     // level 10 within the first minutes
        Assert.InRange(Enumerable.Range(1, 50).Last(l => ages[l - 1] <= 86400), 27, 30); // not 33 on the first day
        Assert.True(ages[49] > 30 * 86400, "level 50");       // level 50 is months of play
        Assert.Equal(long.MaxValue, pace.EarliestAge(51));
        // A smaller margin (a slower quick player) only moves the bound later.
        var slower = HonestPace.From(ServerTables.Load(Path.Combine(AppContext.BaseDirectory, "content")), 50, 5);
        Assert.True(slower.EarliestAge(30) > pace.EarliestAge(30));
    }

    [Theory, BothStores]
    public async Task A_level_50_claim_from_a_minute_old_account_is_refused_with_nothing_changed_and_pays_once_when_plausible(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        t.Clock.Advance(TimeSpan.FromMinutes(5));

        var (status, refused, _) = await p.Send<FortuneUpResData>(ENetProType.fortune_levelup, ProtocolJson.Serialize(new FortuneUpReqData { fortuneLevel = 50 }));
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.True(refused is { error_code: (int)ENetCodeType.Refused, rewardCoin: 0, coinSum: 0 });
        Assert.Empty(await t.Ledger(login.user_id));
        Assert.Equal(0, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).reward_type);

        // Level 10 is plausible after five minutes and pays once; level 50 pays once the account is old enough.
        Assert.True(await LevelUp(p, 10) is { error_code: 0, rewardCoin: 450 });
        Assert.Equal((int)ENetCodeType.FortuneLevelRewarded, (await LevelUp(p, 10)).error_code);
        t.AdvanceTo(TestServer.Start.AddSeconds(Pace(t).EarliestAge(50)));
        await p.Login(); // months later: the session has run out
        Assert.True(await LevelUp(p, 50) is { error_code: 0, rewardCoin: 2450 });
        var flags = (await p.Login()).fortuneLeverRewards;
        Assert.True(flags[10] && flags[50]);
        Assert.Equal(2, (await t.Ledger(login.user_id)).Count);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(40)]
    public async Task A_level_is_refused_one_second_before_its_earliest_age_and_paid_at_it(int level)
    {
        await using var t = await TestServer.StartAsync();
        var (p, _) = await t.Player();
        var earliest = Pace(t).EarliestAge(level);

        t.AdvanceTo(TestServer.Start.AddSeconds(earliest - 1));
        await p.Login(); // the late levels are months away: the session has run out
        Assert.Equal((int)ENetCodeType.Refused, (await LevelUp(p, level)).error_code);
        t.AdvanceTo(TestServer.Start.AddSeconds(earliest));
        Assert.Equal(0, (await LevelUp(p, level)).error_code);
    }

    [Theory, BothStores]
    public async Task A_level_achievement_and_a_level_task_are_bound_the_same_way(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        var earliest = Pace(t).EarliestAge(10);
        t.AdvanceTo(TestServer.Start.AddSeconds(earliest - 1));

        // Achievement 2 is "reach level 10"; spin task 3 is the level-10 task.
        var achievement = await p.Call<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward,
            new AchievementTaskGetReward_ReqData { taskId = 2 });
        Assert.True(achievement is { error_code: (int)ENetCodeType.Refused, currentState: false, coin: 0 });
        Assert.False((await p.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).taskCanFinishState[3]);
        var task = await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 3 });
        Assert.True(task is { error_code: (int)ENetCodeType.Refused, state: false });
        Assert.Empty(await t.Ledger(login.user_id));

        t.AdvanceTo(TestServer.Start.AddSeconds(earliest));
        Assert.True((await p.Call<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward,
            new AchievementTaskGetReward_ReqData { taskId = 2 })).currentState);
        Assert.True((await p.CallWatched<TurnTableTaskFinish_esData>(ENetProType.turntable_taskfinish, new TurnTableTaskFinish_ReqData { taskIndex = 3 })).state);
        // An achievement that is not about a level (the fixture has none) would not be bound; achievement 1 (level 5) is at 0 s.
        Assert.True((await p.Call<AchievementTaskGetReward_ResData>(ENetProType.achievementtask_getreward,
            new AchievementTaskGetReward_ReqData { taskId = 1 })).currentState);
    }

    [Theory, BothStores]
    public async Task An_inviter_is_paid_for_invitees_who_reach_the_level_and_for_no_more_than_the_daily_cap(Store store)
    {
        await using var t = await TestServer.StartAsync(store, o => o.PaidInvitesPerDay = 2);
        var (inviter, login) = await t.Player();
        var invitees = new List<GameClient>();
        for (var i = 0; i < 4; i++)
        {
            var (friend, _) = await t.Player();
            Assert.True((await friend.Call<WithdrawalBeInvited_ResData>(ENetProType.withdrawal_beinvited,
                new WithdrawalBeInvited_ReqData { be_invited_code = login.invite_code })).be_invited);
            invitees.Add(friend);
        }
        // Entering the code pays the invitee only.
        Assert.Equal(0, (await inviter.Login()).coin);
        Assert.False((await inviter.Call<TurnTableOpenPanel_esData>(ENetProType.turntable_openpanel)).taskCanFinishState[2]);

        t.Clock.Advance(TimeSpan.FromMinutes(5));
        foreach (var friend in invitees.Take(3)) await LevelUp(friend, 10);
        // Not yet: an invitee counts once it is a day old and has logged in on two server days.
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 0, inviteCoin: 0 });
        t.Clock.Advance(TimeSpan.FromDays(1));
        foreach (var friend in invitees.Take(3)) await friend.Login();
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 2, inviteCoin: 2000 });

        // The next day the cap is fresh; the invitee over yesterday's cap stays unpaid.
        t.Clock.Advance(TimeSpan.FromDays(1));
        await invitees[3].Login();
        await LevelUp(invitees[3], 10);
        await LevelUp(invitees[2], 11);
        Assert.True(await inviter.Call<WithdrawalOpenPanel_ResData>(ENetProType.withdrawal_inviteopen) is { inviteCount: 3, inviteCoin: 3000 });
        Assert.Equal(3000, (await inviter.Login()).coin);
    }

    [Theory, BothStores]
    public async Task A_farm_of_new_accounts_from_one_address_is_bounded_per_day(Store store)
    {
        await using var t = await TestServer.StartAsync(store, o => o.NewAccountsPerAddressPerDay = 5);
        var known = t.NewClient();
        await known.Login();
        for (var i = 0; i < 4; i++) Assert.Equal(0, (await t.NewClient().Login()).error_code);

        var (status, refused, response) = await t.NewClient().Send<PlayerLogin_ResData>(ENetProType.auth,
            ProtocolJson.Serialize(new PlayerLogin_ReqData { platform = 0, device_id = "farm-6" }));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.True(refused is { error_code: (int)ENetCodeType.TooManyRequests, user_id: 0 });
        Assert.NotNull(response.Headers.RetryAfter);
        // A player who has an account still gets in; the next day new accounts can be made again.
        Assert.Equal(0, (await known.Login()).error_code);
        t.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, (await t.NewClient().Login()).error_code);
    }
}
