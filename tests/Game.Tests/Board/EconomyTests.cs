/*
 * Checks the money side of the merge game: prices, sale values, production, the level offered for
 * purchase, air drops, boost timers and the rules by which the economy centre changes its state.
 * The price tests compare MechaTool with an independent BigInteger formula built from literal
 * table numbers, so both sides must agree to the last digit. Tests of running state go through
 * SaveOnly, which starts a small host with the economy centre and the save manager on one root
 * object. Where a stored value matters, it is put in the preference store before SaveOnly is
 * built.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Tables;

namespace FortuneMerge.Game.Tests.Board;

public sealed class EconomyTests : IDisposable
{
    // The tables belong to a run: the formulas read them from this host's.
    private readonly FortuneMerge.Engine.Host _host = HeadlessHost.Create(assets: ShippedContent.Assets);

    /// <summary>
    /// xUnit makes a new instance for each test case, so the tables are read again before every
    /// case and the host is disposed after it.
    /// </summary>
    public EconomyTests()
    {
        FormManager.ReadFroms(_host, ShippedContent.Assets);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Prices are cut down, not rounded: level 3 costs 1500 × 1.07^17 = 4738.2, hence 4738, and
    /// after one purchase 5069.9, hence 5069.
    /// </summary>
    [Theory]
    // level, purchases counted, price
    [InlineData(1, 0, "100")]
    [InlineData(2, 0, "1500")]
    [InlineData(3, 0, "4738")]
    [InlineData(5, 0, "47278")]
    [InlineData(10, 0, "14869111")]
    [InlineData(11, 0, "14546251")] // cheaper than level 10: the steeper growth starts from a lower exponent
    [InlineData(12, 0, "40337901")]
    [InlineData(1, 1, "107")]
    [InlineData(1, 10, "196")]
    [InlineData(3, 1, "5069")]
    public void Worked_prices(int level, int bought, string price) =>
        Assert.Equal(BigInteger.Parse(price), MechaTool.PriceAt(level, bought));

    public static IEnumerable<object[]> AllLevels() => Enumerable.Range(1, 50).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_prices_sells_and_produces_exactly(int level)
    {
        foreach (var n in new[] { 0, 1, 25, 400 })
            Assert.Equal(ExpectedPrice(level, n), MechaTool.PriceAt(level, n));
        Assert.Equal(ExpectedPrice(level, 0), MechaTool.GetMechaPrice(_host, level, true));
        // The sale price takes no purchase count: it equals the price at zero purchases, however
        // many have been bought.
        Assert.Equal(ExpectedPrice(level, 0), MechaTool.GetSellMechaPrice(level));
        Assert.Equal(16 * BigInteger.Pow(2, level - 1), MechaTool.GetFortune(level));
        var row = FortuneC.GetInfoByLevel(level)!;
        // Production doubles with each level, so dividing by 2^(level-1) gives the cost per unit
        // of output. The division truncates: level 3 gives 4738 / 4 = 1184.
        Assert.Equal(ExpectedPrice(level, 0) / BigInteger.Pow(2, level - 1), MechaTool.GetValue(_host, row));
    }

    // Straight from the price table: one truncating division of exact powers at the end.
    private static BigInteger ExpectedPrice(int level, int n)
    {
        // Growth is in thousandths and k counts the growth steps: one per purchase, plus 17 per
        // level above 2, or 9 from level 11 on. Level 10 takes 136 steps of 1.07, a factor of
        // about 9912; level 11 takes 81 steps of 1.12, about 9697.
        var (basePrice, growth, k) = level switch
        {
            1 => (100, 1070, n),
            2 => (1500, 1070, n),
            <= 10 => (1500, 1070, 17 * (level - 2) + n),
            _ => (1500, 1120, 9 * (level - 2) + n),
        };
        // Multiplying first and dividing once keeps the fraction until the end; a division at each
        // step would lose some of it every time and drift below the exact price.
        return basePrice * BigInteger.Pow(growth, k) / BigInteger.Pow(1000, k);
    }

    [Fact]
    public void Prices_for_many_purchases_stay_exact()
    {
        // Asked twice: the second answer comes from the cache and must be the same exact number.
        Assert.Equal(ExpectedPrice(50, 10_000), MechaTool.PriceAt(50, 10_000));
        // The exponent here is 9 × 48 + 10,000 = 10,432, far past what a double could hold
        // exactly.
        Assert.Equal(ExpectedPrice(50, 10_000), MechaTool.PriceAt(50, 10_000));

        // Powers are made from the nearest smaller one known: a list built downwards, then the next
        // purchase of each level, then one far below, all still exact.
        MechaTool.ForgetPrices();
        // Going down from level 50, the exponents run 10,432, 10,423 and so on, so no smaller
        // power is at hand from the levels before. The two appended cases ask for exponents 259
        // and 3,432, well under those already known.
        foreach (var (level, n) in Enumerable.Range(1, 50).Reverse().Select(l => (l, 10_000))
                     .Concat(Enumerable.Range(1, 50).Select(l => (l, 10_001)))
                     .Append((30, 7)).Append((50, 3_000)))
            Assert.Equal(ExpectedPrice(level, n), MechaTool.PriceAt(level, n));
    }

    /// <summary>
    /// Level 13 makes 16 × 2^12 = 65536, still written in full; level 14 makes 131072, where the
    /// thousands are cut off and not rounded.
    /// </summary>
    [Theory]
    [InlineData(1, "+16")]
    [InlineData(13, "+65536")]
    [InlineData(14, "+131K")]
    public void Short_production_text(int level, string label) =>
        Assert.Equal(label, "+" + MechaTool.GetStrFortuneNumber(level));

    /// <summary>
    /// Value means price per unit of production. Between levels 13 and 14 that cost rises by 1.12^9
    /// / 2, about 1.39, so the lower one wins at first; five purchases of level 13 raise its price
    /// by 1.12^5, about 1.76, and level 14 wins.
    /// </summary>
    [Theory]
    // highest level reached, purchases of level 13, level offered
    [InlineData(0, 0, 1)]   // a new player
    [InlineData(1, 0, 1)]
    [InlineData(6, 0, 1)]   // window 1..2: level 1 is the better value
    [InlineData(10, 0, 3)]  // window 3..6
    [InlineData(15, 0, 8)]  // window 8..11: level 11's cheap start loses to 8
    [InlineData(20, 0, 13)]
    [InlineData(20, 5, 14)] // five purchases make level 13 the worse value
    [InlineData(50, 0, 43)] // the highest level there is
    public void Offered_level_is_the_best_value_below_the_highest(int highest, int bought13, int offered)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), highest);
        using var run = new SaveOnly(prefs);
        for (var i = 0; i < bought13; i++) run.Save.mSaveMechaData.SetBuyTower(13);
        // The 0 written here is not what is read back: the next line must get a level worked out
        // from the highest level and the purchases made above.
        run.Data.CurBestMechaLevel = 0;
        Assert.Equal(offered, run.Data.CurBestMechaLevel);
    }

    [Fact]
    public void Boost_timers_are_clamped()
    {
        using var run = new SaveOnly(new MemoryPreferenceStore());
        var d = run.Data;
        d.CurMechaSpeedTimer = 5000;
        d.CurMechaMergeTimer = 5000;
        d.CurIncomeTimer = 5000;
        // The speed timer stops at 1080 and the merge timer at 1800, while the income timer keeps
        // the full 5000. Below zero all three settle on -1, whatever the negative number was.
        Assert.Equal((1080, 1800, 5000), (d.CurMechaSpeedTimer, d.CurMechaMergeTimer, d.CurIncomeTimer));
        d.CurMechaSpeedTimer = -7;
        d.CurMechaMergeTimer = -7;
        d.CurIncomeTimer = -7;
        Assert.Equal((-1, -1, -1), (d.CurMechaSpeedTimer, d.CurMechaMergeTimer, d.CurIncomeTimer));
    }

    /// <summary>
    /// The rows agree with one more level for every three reached up to 15, and with the highest
    /// minus 10 from 16 on; the two rules meet without a jump, at 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(13, 5)]
    [InlineData(15, 5)]
    [InlineData(16, 6)]
    [InlineData(20, 10)]
    [InlineData(50, 40)]
    public void Air_drop_level_follows_the_highest(int highest, int airDrop) =>
        Assert.Equal(airDrop, GameDataCenter.AirDropLevelFor(highest));

    [Fact]
    public void Air_drop_level_after_a_start_follows_only_the_first_new_highest()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 20);
        using var run = new SaveOnly(prefs);
        // A stored highest of 20 is restored at start, but the air-drop level still stands at 1,
        // not the 10 that AirDropLevelFor gives. Only the rise to 21 below moves it, to 11.
        Assert.Equal((20, 1), (run.Data.CurMaxMechaLevel, run.Data.CurAirDropMechaLevel));

        run.Data.CurMaxMechaLevel = 21;
        Assert.Equal((21, 11), (run.Data.CurMaxMechaLevel, run.Data.CurAirDropMechaLevel));
        Assert.Equal(21, prefs.GetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel)));
    }

    [Fact]
    public void Highest_level_and_rank_only_rise()
    {
        using var run = new SaveOnly(new MemoryPreferenceStore());
        var d = run.Data;
        d.CurMaxMechaLevel = 8;
        d.CurMaxMechaLevel = 5;
        // The lower value is ignored without an error, and the save manager must hold the same
        // maximum as the centre.
        Assert.Equal((8, 8), (d.CurMaxMechaLevel, run.Save.CurMechaMaxLevel));

        d.CurMaxRankLevel = 4;
        d.CurMaxRankLevel = 2;
        Assert.Equal((4, 4), (d.CurMaxRankLevel, run.Save.mSaveLevelDuanData.LevelDuanMax));
    }

    [Fact]
    public void The_centre_s_state_changes_by_its_rules_and_tells_each_real_change_once()
    {
        using var run = new SaveOnly(new MemoryPreferenceStore());
        var d = run.Data;
        var told = new List<GameDataField>();
        // Subscribed after Init has run, so only the changes made by this test are recorded.
        d.Changed += c => told.Add(c.Field);

        d.SetPlayerGuide(true);
        d.SetPlayerGuide(true);
        d.SetRankClock(-5);
        Assert.Equal(0f, d.CurTimerSpan);
        d.SetRankClock(d.CurDuanLevelExpCanClickTime + 100);
        Assert.Equal(d.CurDuanLevelExpCanClickTime, d.CurTimerSpan);
        Assert.True(d.CanUpDuan);

        // The speed-up's effect is owed once however often it is asked for, and taken once.
        d.AskSpeedUpEffect();
        d.AskSpeedUpEffect();
        // Tuple items are evaluated from left to right, so the first take gets the effect and the
        // second finds nothing left.
        Assert.Equal((true, false), (d.TakeSpeedUpEffect(), d.TakeSpeedUpEffect()));

        d.SetRankOutput(PosManager.ProductionInterval * 7);
        Assert.Equal((PosManager.ProductionInterval * 7, 7), ((int)d.CurEnemyAllHp, (int)d.CurRankUpDps));

        // Repeats leave no trace in this list: two equal guide calls tell once, and two asks plus
        // two takes of the speed-up tell twice, once for the asking and once for the taking.
        Assert.Equal([GameDataField.PlayerGuide, GameDataField.RankClock, GameDataField.RankClock, GameDataField.SpeedUpEffect,
            GameDataField.SpeedUpEffect, GameDataField.RankOutput], told);
    }

    /// <summary>The root object with the economy centre and the save manager, initialised as start-up does.</summary>
    private sealed class SaveOnly : IDisposable
    {
        public readonly FortuneMerge.Engine.Host Host;
        public readonly GameDataCenter Data;
        public readonly SaveManager Save;

        public SaveOnly(IPreferenceStore prefs)
        {
            Host = HeadlessHost.Create(prefs);
            FormManager.ReadFroms(Host, ShippedContent.Assets);
            var root = Host.CreateObject("GameMain");
            root.AddComponent<GameMain>();
            Data = root.AddComponent<GameDataCenter>();
            Save = root.AddComponent<SaveManager>();
            // Init comes last, when the tables are read and the save manager already sits on the
            // same root.
            Data.Init();
        }

        public void Dispose() => Host.Dispose();
    }
}
