/*
 * Checks that stars from the lucky wheel and from ranks are paid by the server, once, and only
 * within its limits. A wheel spin is first bought with stars under a request id, or paid for by a
 * watched video; the spin then names that id and the server draws the prize. Rank rewards are
 * asked for by rank and depend on the age of the account. Replies are compared with the ledger,
 * which shows whether a refused or repeated request moved any stars.
 */
using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Stars of the lucky wheel and of ranks: paid by the server once, bounded by what honest play reaches.</summary>
public class WheelAndRankTests
{
    /// <summary>
    /// The spin id is the request id of an earlier purchase, which is how the server ties a spin to
    /// its payment.
    /// </summary>
    private static Task<LuckyWheelSpin_ResData> Spin(GameClient p, string? spinId) =>
        p.Call<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, new LuckyWheelSpin_ReqData { spinId = spinId });

    /// <summary>
    /// A wheel spin costs 10 stars, the other items bought through this helper 5. The id given here
    /// is used again as the spin id.
    /// </summary>
    private static Task<StarSpend_ResData> Buy(GameClient p, string item, string id) =>
        p.Call<StarSpend_ResData>(ENetProType.star_spend, new StarSpend_ReqData { item = item, cost = StarSpendItems.WheelSpin == item ? 10 : 5, requestId = id });

    /// <summary>One set: a star segment of 4 that always wins, a coin segment that never does; new accounts get 100 stars.</summary>
    private static Task<TestServer> Wheel(Store store = Store.Sqlite, int stars = 100) => TestServer.StartAsync(store, tables: t =>
    {
        // The star segment is row 2 but segment 1, because segments are counted from 0.
        t["luckyWheel"] = ["id\ttype\tprobability\tawardValue\ticon", "1\t1\t0\t5\tcoin_1", "2\t2\t100\t4\tstar_1"];
        // The other constants are kept; the starting balance is taken out and added again with the
        // amount asked for.
        t["constConfigInfo"] = [.. t["constConfigInfo"].Where(l => !l.StartsWith("INIT_COIN")), $"INIT_COIN\t{stars}"];
    });

    private static Task<RankReward_ResData> Rank(GameClient p, int rank) =>
        p.Call<RankReward_ResData>(ENetProType.rank_reward, new RankReward_ReqData { rankLevel = rank });

    [Fact]
    public async Task A_spin_that_was_not_sold_is_refused_with_nothing_paid()
    {
        await using var t = await Wheel(stars: 0);
        var (p, login) = await t.Player();
        // Another item's purchase is no spin either.
        t.Clock.Advance(TimeSpan.FromHours(1));
        // The account starts with no stars, so the star bank has to supply the ones that the next
        // purchase spends.
        await p.CallWatched<StarBankVideo_ResData>(ENetProType.starbank_video);
        // This purchase is genuine, but for another item; its id is tried as a spin id below.
        Assert.Equal(0, (await p.Call<StarSpend_ResData>(ENetProType.star_spend,
            new StarSpend_ReqData { item = StarSpendItems.SpeedUp, cost = 10, requestId = "speed-0001" })).error_code);
        var forged = new LuckyWheelSpin_ReqData { adCompletion = "c1.00.1.rv.0.0.AAAA" };
        // The five bodies cover no payment at all, an id never bought, the id of another item, a
        // very short id and an ad completion that was not issued.
        foreach (var body in new[] { new LuckyWheelSpin_ReqData(), new LuckyWheelSpin_ReqData { spinId = "never-bought" },
                     new LuckyWheelSpin_ReqData { spinId = "speed-0001" }, new LuckyWheelSpin_ReqData { spinId = "short" }, forged })
        {
            var reply = await p.Call<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, body);
            Assert.NotEqual(0, reply.error_code);
            Assert.Equal(0, reply.rewardCount);
        }
        // The ledger lists only the star bank and the speed-up, so none of the five attempts was
        // paid or charged.
        Assert.Equal(["starbank", "spend:speedup"], (await t.Ledger(login.user_id)).Select(e => e.Reason));
    }

    [Theory, BothStores]
    public async Task A_bought_spin_is_drawn_once_under_concurrent_requests_and_pays_the_servers_draw(Store store)
    {
        await using var t = await Wheel(store);
        var (p, login) = await t.Player();
        Assert.Equal(0, (await Buy(p, StarSpendItems.WheelSpin, "spin-0001")).error_code);
        // Fifty simultaneous requests name the same purchase; only one may use it, however they
        // interleave.
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Spin(p, "spin-0001")));
        var won = Assert.Single(replies, r => r.error_code == 0);
        // The balance is 100 - 10 + 4 = 94, and one of the ten daily spins is used, which leaves
        // 9.
        Assert.True(won is { setIndex: 1, segment: 1, rowId: 2, level: 1f, rewardCount: 4, coinSum: 94, leftToday: 9 });
        // The ledger shows the starting stars, the price and one prize, so the 49 refused requests
        // paid nothing.
        Assert.Equal([100, -10, 4], (await t.Ledger(login.user_id)).Select(e => e.Amount));
    }

    [Fact]
    public async Task The_wheel_level_is_what_the_days_level_ups_bought_and_spins_stop_after_ten_a_day()
    {
        await using var t = await Wheel(stars: 1000);
        var (p, _) = await t.Player();
        for (var i = 0; i < 3; i++) Assert.Equal(0, (await Buy(p, StarSpendItems.WheelLevelUp, $"level-000{i}")).error_code);
        var fourth = await Buy(p, StarSpendItems.WheelLevelUp, "level-0003");
        // Three level-ups cost 15 of the 1000 stars. The balance of 985 shows that the refused
        // fourth was not charged.
        Assert.True(fourth is { error_code: (int)ENetCodeType.Refused, coinSum: 985 });
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(0, (await Buy(p, StarSpendItems.WheelSpin, $"spin-000{i}")).error_code);
            // Three level-ups raise the level from 1 to 2.5, so the segment of 4 pays 4 × 2.5 =
            // 10.
            Assert.True(await Spin(p, $"spin-000{i}") is { error_code: 0, level: 2.5f, rewardCount: 10 });
        }
        // The tenth spin paid by a video; then no spin is sold today.
        Assert.True(await p.CallWatched<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, new LuckyWheelSpin_ReqData())
            is { error_code: 0, rewardCount: 10, leftToday: 0 });
        Assert.Equal((int)ENetCodeType.Refused, (await Buy(p, StarSpendItems.WheelSpin, "spin-0010")).error_code);
        // The daily limit holds for spins paid by video too, not just for bought ones.
        Assert.Equal((int)ENetCodeType.Refused, (await p.CallWatched<LuckyWheelSpin_ResData>(ENetProType.luckywheel_spin, new LuckyWheelSpin_ReqData())).error_code);

        t.Clock.Advance(TimeSpan.FromDays(1));
        await p.Login();
        // The id refused yesterday is accepted now, so a refused purchase does not use up its id.
        Assert.Equal(0, (await Buy(p, StarSpendItems.WheelSpin, "spin-0010")).error_code);
        // The level-ups lasted for their day only: the level is back at 1 and the prize at 4.
        Assert.True(await Spin(p, "spin-0010") is { error_code: 0, level: 1f, rewardCount: 4 });
    }

    [Theory, BothStores]
    public async Task Rank_stars_pay_once_per_rank_only_when_the_account_is_old_enough_and_may_be_doubled(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        // Rank 4 needs three rank-ups of at least 32 s each.
        t.Clock.Advance(TimeSpan.FromSeconds(95));
        // Three rank-ups need 3 × 32 = 96 seconds and the account is 95 seconds old, so rank 4 is
        // one second early.
        Assert.Equal((int)ENetCodeType.Refused, (await Rank(p, 4)).error_code);
        // Rank 2 needs a single rank-up, 32 seconds, and is paid even though rank 4 was just
        // refused.
        Assert.True(await Rank(p, 2) is { error_code: 0, rewardCount: 5, coinSum: 5 });
        Assert.Equal((int)ENetCodeType.Refused, (await Rank(p, 2)).error_code);
        Assert.Equal((int)ENetCodeType.Refused, (await Rank(p, 3)).error_code); // a rank without stars
        // Doubling pays the 5 stars of rank 2 once more, which makes 10.
        Assert.Equal(10f, (await p.CallWatched<RV_Double_ResData>(ENetProType.reward_double)).reward_total);
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        // At 96 seconds the bound is met exactly. The balance is 5 + 5 + 8 = 18.
        Assert.True(await Rank(p, 4) is { error_code: 0, rewardCount: 8, coinSum: 18 });
        // The three entries are rank 2, its doubling and rank 4; the refusals left none.
        Assert.Equal(3, (await t.Ledger(login.user_id)).Count);
    }
}
