/*
 * Pins the rules of the lucky wheel beneath its panel: the daily reset, the limits on spins and
 * level, how a draw picks a segment, and what the prize kinds pay. Tests that need state build a
 * BoardFixture, pass its host to the static LuckyWheelManager or LuckyWheelPrize, and read the
 * outcome from the fixture's save, preferences and board. The day tests call InitData first
 * because it sets up the day's counters. Draw needs only rows and a number, so it runs without a
 * fixture.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Tests.Activities;

public class LuckyWheelTests
{
    /// <summary>
    /// The cast exposes Advance, which moves the clock that the day check reads.
    /// </summary>
    private static FakeDevice Device(BoardFixture f) => (FakeDevice)f.Host.Device;

    [Fact]
    public void The_day_check_resets_on_a_new_day_only_and_the_prize_sets_cycle_through_five()
    {
        using var f = new BoardFixture();
        var wheel = f.Save.mSaveLuckyWheelData;
        LuckyWheelManager.InitData(f.Host);
        // First use: set 1, level 1, ten spins, ten star videos.
        Assert.Equal((1, 1f, 10, 10), (wheel.RewardIndex, wheel.LuckyWheelLevel, wheel.LuckyWheelLeftCount, wheel.GetStarCount));

        // Uses one spin, one level step and one star video, so that each counter differs from its
        // fresh value and an unwanted reset would show.
        Assert.True(LuckyWheelManager.StartLuckyWheel(f.Host));
        LuckyWheelManager.LevelUp(f.Host);
        LuckyWheelManager.GetStar(f.Host);
        Device(f).Advance(TimeSpan.FromMinutes(1));
        LuckyWheelManager.InitData(f.Host);   // the same day keeps everything
        Assert.Equal((1, 1.5f, 9, 9), (wheel.RewardIndex, wheel.LuckyWheelLevel, wheel.LuckyWheelLeftCount, wheel.GetStarCount));

        var sets = new List<int>();
        for (var day = 0; day < 5; day++)
        {
            // The prize set moves on by one per new day and wraps after 5, so a start at set 1
            // gives 2, 3, 4, 5, 1.
            Device(f).Advance(TimeSpan.FromDays(1));
            LuckyWheelManager.InitData(f.Host);
            sets.Add(wheel.RewardIndex);
        }
        Assert.Equal([2, 3, 4, 5, 1], sets);
        Assert.Equal((1f, 10, 10), (wheel.LuckyWheelLevel, wheel.LuckyWheelLeftCount, wheel.GetStarCount));

        // A clock set back is no new day; the saved values are what the store holds.
        Device(f).Advance(TimeSpan.FromDays(-3));
        // The spin takes the count from 10 to 9. InitData would put it back to 10 if it reset on a
        // different day rather than only on a later one.
        LuckyWheelManager.StartLuckyWheel(f.Host);
        LuckyWheelManager.InitData(f.Host);
        Assert.Equal(9, wheel.LuckyWheelLeftCount);
        Assert.Equal(9, f.Prefs.GetInt(PrefsKeys.LuckyWheelLeftCount));
    }

    [Fact]
    public void Ten_spins_a_day_and_the_level_stops_at_two_and_a_half()
    {
        using var f = new BoardFixture();
        LuckyWheelManager.InitData(f.Host);
        // Twelve attempts are made and ten succeed, since StartLuckyWheel returns false once the
        // day's count is used up.
        Assert.Equal(10, Enumerable.Range(0, 12).Count(_ => LuckyWheelManager.StartLuckyWheel(f.Host)));
        Assert.False(LuckyWheelManager.CanStartLuckyWheel(f.Host));
        for (var i = 0; i < 5; i++) LuckyWheelManager.LevelUp(f.Host);
        Assert.Equal(2.5f, LuckyWheelManager.CurrentLevel(f.Host));
        // At the cap NextLevel gives the current level back instead of a higher one.
        Assert.Equal(2.5f, LuckyWheelManager.NextLevel(f.Host));
        Assert.False(LuckyWheelManager.CanLevelUp(f.Host));
    }

    /// <summary>
    /// The first four rows have running sums 30, 40, 60, 75, 90, 100. Draw 29 is below 30 and gives
    /// segment 0; draw 30 is not, but is below 40, and gives segment 1. A segment of probability 0
    /// adds nothing to the sum and cannot be hit, so the last row passes over five of them.
    /// </summary>
    [Theory]
    // probabilities of the six segments, draw → segment
    [InlineData(new[] { 30, 10, 20, 15, 15, 10 }, 0, 0)]
    [InlineData(new[] { 30, 10, 20, 15, 15, 10 }, 29, 0)]
    [InlineData(new[] { 30, 10, 20, 15, 15, 10 }, 30, 1)]
    [InlineData(new[] { 30, 10, 20, 15, 15, 10 }, 99, 5)]
    [InlineData(new[] { 10, 10, 10, 10, 10, 10 }, 75, 0)]   // below 100 in all: the rest falls on segment 0
    [InlineData(new[] { 0, 0, 0, 0, 0, 100 }, 0, 5)]
    public void A_draw_lands_on_the_first_segment_whose_running_sum_exceeds_it(int[] probabilities, int draw, int segment)
    {
        // Ids start at 1 and segments at 0, so returning an id in place of an index would fail.
        var rows = probabilities.Select((p, i) => new LuckyWheelRewardData { id = i + 1, probability = p }).ToList();
        Assert.Equal(segment, LuckyWheelManager.Draw(rows, draw));
    }

    [Fact]
    public void Every_prize_kind_pays_at_the_wheel_level()
    {
        // Two mechas give the board an income, without which the coin prize would be zero and
        // prove nothing. Coins start at 0 so that the balance equals the prize.
        using var f = new BoardFixture(board: [(0, 3), (1, 3)], coins: 0);
        var income = f.Data.CurAllBattleMechaAk;
        Assert.True(income > 0);
        LuckyWheelPrize.Paid Pay(LuckyWheelRewardType type, int value, float level = 1.5f) =>
            LuckyWheelPrize.Pay(f.Host, new LuckyWheelRewardData { id = 1, type = (int)type, awardValue = value }, level, 0);

        // 1.5 × 3 = 4.5: four whole minutes (or mechas), coins from the whole part too.
        Assert.Equal(new BigInteger(4) * 60 * income, Pay(LuckyWheelRewardType.Coin, 3).Coins);
        Assert.Equal(new BigInteger(4) * 60 * income, f.Coins);

        Pay(LuckyWheelRewardType.Income, 3);
        Pay(LuckyWheelRewardType.Speed, 3);
        Pay(LuckyWheelRewardType.Auto, 3);
        Assert.Equal((240, 240, 240), (f.Data.CurIncomeTimer, f.Data.CurMechaSpeedTimer, f.Data.CurMechaMergeTimer));
        Assert.True(f.Data.ShowSpeedUpEffect);

        Pay(LuckyWheelRewardType.Machine, 3);
        f.Frames(10);
        var level = f.Data.CurAirDropMechaLevel;
        // The cast-off fraction leaves 4 mechas, which take the first free cells, 2 to 5, at the
        // current air-drop level.
        Assert.Equal([3, 3, level, level, level, level, 0, 0, 0, 0, 0, 0], BoardFixture.Levels());

        // Stars are the server's, paid with the spin it drew: landing on them adds nothing here.
        Pay(LuckyWheelRewardType.Star, 4, 2f);
        Assert.Equal(0, f.Save.mPlayerData.playerDiamond);
    }

    [Fact]
    public void A_gift_of_mechas_fills_only_the_free_cells()
    {
        // Ten of the twelve cells are taken, so a gift of five finds room for two.
        using var f = new BoardFixture(board: Enumerable.Range(0, 10).Select(i => (i, 2)).ToArray());
        LuckyWheelPrize.Pay(f.Host, new LuckyWheelRewardData { id = 3, type = (int)LuckyWheelRewardType.Machine, awardValue = 5 }, 1f, 0);
        f.Frames(10);
        Assert.DoesNotContain(0, BoardFixture.Levels());
        // The three mechas without a cell must not lengthen the saved board.
        Assert.Equal(12, f.SavedBoard().Length);
    }
}
