/*
 * Checks star rewards from the lucky wheel and from ranks against a started test server, reading
 * both the replies and the account's ledger. The two helpers send one claim each; the tests then
 * vary the spin id, the row and level, or the rank. Limits that depend on time are reached by
 * advancing the server's test clock, so no test waits. Running sums in the replies must agree with
 * the ledger entries, which show whether a claim was really paid.
 */
using System.Net;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Stars of the lucky wheel and of ranks: paid by the server once, bounded by what honest play reaches.</summary>
public class WheelAndRankTests
{
    /// <summary>
    /// The defaults are a payable claim worth 4 stars, as the daily test's totals show.
    /// </summary>
    private static Task<LuckyWheelStar_ResData> Star(GameClient p, string spinId, int row = 2, float level = 1f) =>
        p.Call<LuckyWheelStar_ResData>(ENetProType.luckywheel_star, new LuckyWheelStar_ReqData { rowId = row, level = level, spinId = spinId });

    private static Task<RankReward_ResData> Rank(GameClient p, int rank) =>
        p.Call<RankReward_ResData>(ENetProType.rank_reward, new RankReward_ReqData { rankLevel = rank });

    [Theory, BothStores]
    public async Task A_star_prize_is_paid_once_per_spin_id_under_concurrent_requests(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        // Eight requests race with the same id. Level 2.5 on row 2 pays 10, and a repeat is
        // answered with the same reward, not an error, so only the balance and the ledger can
        // reveal a double payment.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Star(p, "spin-0001", level: 2.5f)));
        Assert.All(replies, r => Assert.True(r is { error_code: 0, rewardCount: 10 }));
        Assert.Equal(10, replies.Max(r => r.coinSum));
        var ledger = await t.Ledger(login.user_id);
        Assert.Equal(10, Assert.Single(ledger).Amount);
    }

    [Theory]
    // row, level, id: a coin row, a level off the wheel's steps, above the top, a missing or short id
    [InlineData(1, 1f, "spin-0001")]
    [InlineData(2, 1.25f, "spin-0001")]
    [InlineData(2, 3f, "spin-0001")]
    [InlineData(2, 1f, "")]
    [InlineData(2, 1f, "short")]
    public async Task A_star_prize_the_wheel_cannot_give_is_refused_and_pays_nothing(int row, float level, string id)
    {
        await using var t = await TestServer.StartAsync();
        var (p, login) = await t.Player();
        // Send is used because it also returns the HTTP status, which the test needs; the exact
        // refusal code is left open.
        var (status, reply, _) = await p.Send<LuckyWheelStar_ResData>(ENetProType.luckywheel_star,
            ProtocolJson.Serialize(new LuckyWheelStar_ReqData { rowId = row, level = level, spinId = id }));
        Assert.NotEqual(HttpStatusCode.OK, status);
        Assert.Equal(0, reply.rewardCount);
        Assert.Empty(await t.Ledger(login.user_id));
    }

    [Theory, BothStores]
    public async Task Star_prizes_stop_after_the_wheels_spins_of_a_day_and_come_back_the_next_day(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        // Each spin needs its own id, because a repeated id is answered without paying again. Ten
        // spins at 4 stars give the 40 expected below.
        for (var i = 0; i < 10; i++) Assert.Equal(0, (await Star(p, $"spin-day1-{i}")).error_code);
        var over = await Star(p, "spin-day1-10");
        Assert.Equal((int)ENetCodeType.Refused, over.error_code);
        Assert.Equal(40, over.coinSum);
        t.Clock.Advance(TimeSpan.FromDays(1));
        await p.Login();
        // The refused id was rolled back with its refusal: it pays on the new day.
        Assert.True(await Star(p, "spin-day1-10") is { error_code: 0, coinSum: 44 });
        // Ten entries from the first day and one from the second; the refused claim left none.
        Assert.Equal(11, (await t.Ledger(login.user_id)).Count);
    }

    [Theory, BothStores]
    public async Task Rank_stars_pay_once_per_rank_only_when_the_account_is_old_enough_and_may_be_doubled(Store store)
    {
        await using var t = await TestServer.StartAsync(store);
        var (p, login) = await t.Player();
        // Rank 4 needs three rank-ups of at least 32 s each.
        t.Clock.Advance(TimeSpan.FromSeconds(95));
        // 95 seconds is one short of the 3 × 32 = 96 that rank 4 needs. The extra second added
        // further down makes the same claim succeed.
        Assert.Equal((int)ENetCodeType.Refused, (await Rank(p, 4)).error_code);
        Assert.True(await Rank(p, 2) is { error_code: 0, rewardCount: 5, coinSum: 5 });
        Assert.Equal((int)ENetCodeType.Refused, (await Rank(p, 2)).error_code);
        Assert.Equal((int)ENetCodeType.Refused, (await Rank(p, 3)).error_code); // a rank without stars
        // Doubling adds another 5 to the 5 paid for rank 2, and the refused claims in between
        // don't disturb it. The later sum is therefore 5 + 5 + 8 = 18, in three ledger entries.
        Assert.Equal(10f, (await p.Call<RV_Double_ResData>(ENetProType.reward_double)).reward_total);
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await Rank(p, 4) is { error_code: 0, rewardCount: 8, coinSum: 18 });
        Assert.Equal(3, (await t.Ledger(login.user_id)).Count);
    }
}
