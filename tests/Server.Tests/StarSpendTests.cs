/*
 * Plays star purchases through a real server over HTTP and checks what they do to the balance.
 * WithStartingStars starts a server whose new accounts open with a chosen number of stars, and
 * Spend builds the request. The tests log a player in, send spends in order or at once, and
 * compare the replies with the ledger rows or with the balance that a fresh login reports. The
 * steps within a test build on each other, since a charge lowers the balance that the next one
 * expects.
 */
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>Spending stars: the server's price, never below zero, once per request id, always in the ledger.</summary>
public class StarSpendTests
{
    /// <summary>
    /// Drops the fixture's own INIT_COIN line before adding the new one. Key-value tables keep the
    /// first of two equal names, so an appended second line would not take effect.
    /// </summary>
    private static Task<TestServer> WithStartingStars(int stars) =>
        TestServer.StartAsync(tables: x => x["constConfigInfo"] = [.. x["constConfigInfo"].Where(l => !l.StartsWith("INIT_COIN")), $"INIT_COIN\t{stars}"]);

    /// <summary>
    /// Without an id the request gets a fresh one and counts as a new purchase. To replay a
    /// purchase, pass the same id or send the same object again.
    /// </summary>
    private static StarSpend_ReqData Spend(string item, int cost, string? id = null) =>
        new() { item = item, cost = cost, requestId = id ?? Guid.NewGuid().ToString("N") };

    [Fact]
    public async Task A_spend_takes_the_price_into_the_ledger_and_is_refused_below_it()
    {
        await using var t = await WithStartingStars(25);
        var (p, login) = await t.Player();

        Assert.True(await p.Call<StarSpend_ResData>(ENetProType.star_spend, Spend(StarSpendItems.SpeedUp, 10)) is { error_code: 0, cost: 10, coinSum: 15 });
        Assert.True(await p.Call<StarSpend_ResData>(ENetProType.star_spend, Spend(StarSpendItems.WheelLevelUp, 5)) is { error_code: 0, coinSum: 10 });
        Assert.True(await p.Call<StarSpend_ResData>(ENetProType.star_spend, Spend(StarSpendItems.AutoMerge, 10)) is { error_code: 0, coinSum: 0 });
        // The balance stands at exactly 0 after 25 - 10 - 5 - 10. Spending down to zero is
        // allowed; the next 10 is refused and reported with cost 0.
        var broke = await p.Call<StarSpend_ResData>(ENetProType.star_spend, Spend(StarSpendItems.AutoMerge, 10));
        Assert.True(broke is { error_code: (int)ENetCodeType.Refused, cost: 0, coinSum: 0 });

        var ledger = await t.Ledger(login.user_id);
        // The L suffixes make the array's tuples long, like the ledger's amounts. Four rows stand
        // for the opening grant and three paid spends; the refused one leaves none.
        Assert.Equal(new[] { ("new_account", 25L, 25L), ("spend:speedup", -10, 15), ("spend:wheel_levelup", -5, 10), ("spend:automerge", -10, 0) },
            ledger.Select(e => (e.Reason, e.Amount, e.BalanceAfter)));
        Assert.Equal(0, (await p.Login()).coin);
    }

    [Theory]
    // item, cost, request id, expected code
    [InlineData("speedup", 9, "request-0001", (int)ENetCodeType.Refused)]     // not the price shown
    [InlineData("speedup", -10, "request-0001", (int)ENetCodeType.Refused)]
    [InlineData("gold", 10, "request-0001", (int)ENetCodeType.BadRequest)]    // no such item
    [InlineData(null, 10, "request-0001", (int)ENetCodeType.BadRequest)]
    [InlineData("speedup", 10, "short", (int)ENetCodeType.BadRequest)]        // an id that identifies nothing
    [InlineData("speedup", 10, "request 0001", (int)ENetCodeType.BadRequest)]
    [InlineData("speedup", 10, null, (int)ENetCodeType.BadRequest)]
    public async Task A_spend_that_names_no_price_or_no_request_changes_nothing(string? item, int cost, string? id, int code)
    {
        await using var t = await WithStartingStars(50);
        var (p, login) = await t.Player();
        // Built directly and not with Spend, which would replace the null id of the last case with
        // a valid one.
        var reply = await p.Call<StarSpend_ResData>(ENetProType.star_spend, new StarSpend_ReqData { item = item, cost = cost, requestId = id });
        Assert.True(reply.error_code == code && reply is { cost: 0, coinSum: 50 }, $"{reply.error_code} {reply.msg}");
        // The one row is the opening grant, so the refusal wrote nothing.
        Assert.Single(await t.Ledger(login.user_id));
    }

    [Fact]
    public async Task A_request_id_is_charged_once_however_often_and_however_fast_it_comes()
    {
        await using var t = await WithStartingStars(100);
        var (p, login) = await t.Player();

        var again = Spend(StarSpendItems.SpeedUp, 10, "retry-after-a-lost-reply");
        Assert.True(await p.Call<StarSpend_ResData>(ENetProType.star_spend, again) is { error_code: 0, cost: 10, coinSum: 90 });
        // The repeat gets the first answer again, cost 10 and 90 left. A second charge would show
        // 80.
        Assert.True(await p.Call<StarSpend_ResData>(ENetProType.star_spend, again) is { error_code: 0, cost: 10, coinSum: 90 });
        // An id belongs to the purchase it first paid for: the same id with another item is
        // refused and not answered with the stored reply.
        var otherItem = await p.Call<StarSpend_ResData>(ENetProType.star_spend, Spend(StarSpendItems.WheelSpin, 10, "retry-after-a-lost-reply"));
        Assert.True(otherItem is { error_code: (int)ENetCodeType.Refused, coinSum: 90 });

        var racing = Spend(StarSpendItems.AutoMerge, 10, "sixteen-taps-at-once");
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => p.Call<StarSpend_ResData>(ENetProType.star_spend, racing)));
        // The sixteen calls share one id, so 90 drops to 80 once and the fifteen repeats report
        // that same result.
        Assert.All(replies, r => Assert.True(r is { error_code: 0, cost: 10, coinSum: 80 }));

        // Sixteen different requests against 80 stars: eight are paid, the balance ends at zero, never below.
        var many = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => p.Call<StarSpend_ResData>(ENetProType.star_spend, Spend(StarSpendItems.SpeedUp, 10))));
        Assert.Equal(8, many.Count(r => r.error_code == 0));
        var ledger = await t.Ledger(login.user_id);
        // One opening grant, two charges for the two reused ids, and eight of the sixteen separate
        // spends.
        Assert.Equal(1 + 2 + 8, ledger.Count);
        Assert.Equal(0, ledger[^1].BalanceAfter);
        Assert.Equal(0, (await p.Login()).coin);
    }

    [Fact]
    public async Task A_refused_request_id_may_be_used_again_once_the_stars_are_there()
    {
        await using var t = await WithStartingStars(0);
        var (p, _) = await t.Player();
        var spend = Spend(StarSpendItems.SpeedUp, 10, "first-try-too-poor");
        Assert.Equal((int)ENetCodeType.Refused, (await p.Call<StarSpend_ResData>(ENetProType.star_spend, spend)).error_code);
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 });
        // The refusal did not use up the id. Level 3 brings 100 stars, and the same request then
        // takes 10 of them, leaving 90.
        Assert.True(await p.Call<StarSpend_ResData>(ENetProType.star_spend, spend) is { error_code: 0, coinSum: 90 });
    }
}
