/*
 * Plays short scripted sessions, compares the statistics with what was done, and restarts on the
 * same store to see them read back. The second test also sends the charts through an export and
 * then damages one of them. A restart replaces the fixture, so the statistics must be fetched
 * again each time, and an object kept from before belongs to the old run.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Board;

namespace FortuneMerge.Game.Tests.Save;

public sealed class PlayerStatisticsTests
{
    [Fact]
    public void The_counts_of_a_played_session_match_what_was_played_and_survive_a_restart()
    {
        // Not a using declaration, because f is reassigned on restart; the finally block disposes
        // whichever fixture is current.
        var f = new BoardFixture(coins: 5000);
        try
        {
            f.Frames(2);
            var stats = PlayerStatistics.Instance!;
            var coinsBefore = f.Coins;
            f.Buy(1);
            f.Buy(1);
            f.Buy(1);
            // Merging two of the three level-1 entities gives the level 2 expected below. After
            // its sale the third is left to go on producing.
            f.Drag(0, 1);
            f.DragTo(1, f.SellButtonCenter);
            f.Seconds(12);

            Assert.Equal(3, stats.Purchases);
            Assert.Equal(1, stats.Merges);
            Assert.Equal(1, stats.Sales);
            Assert.Equal(2, stats.HighestLevel);
            Assert.NotNull(stats.HighestLevelAt);
            // Twelve seconds are played on purpose; the margin covers the frames taken by buying
            // and dragging.
            Assert.InRange(stats.PlaySeconds, 12, 15);
            // Earned: the sale and every production payment; what went out for purchases is not "earned".
            var earned = stats.CoinsEarned;
            Assert.True(earned >= MechaTool.GetSellMechaPrice(2), earned.ToString());
            // The balance moved by earnings minus purchases, so adding the purchases back gives
            // the earnings: a balance down by 100 after paying 300 means 200 earned.
            Assert.Equal(f.Coins - coinsBefore + PaidForThree(f), earned);

            f = f.Restart();
            var again = PlayerStatistics.Instance!;
            Assert.Equal((3, 1, 1), (again.Purchases, again.Merges, again.Sales));
            Assert.Equal(earned, again.CoinsEarned);
            Assert.InRange(again.PlaySeconds, 12, 16);
        }
        finally
        {
            f.Dispose();
        }
    }

    [Fact]
    public void The_charts_survive_a_restart_and_an_export_and_a_damaged_one_starts_empty_losing_nothing_else()
    {
        var f = new BoardFixture(board: [(0, 1), (1, 1)], coins: 0);
        try
        {
            f.Frames(2);
            // With the 11 seconds after the merge this makes about 76 of play, which is to give
            // two minute entries.
            f.Seconds(65);
            f.Drag(0, 1);
            f.Seconds(11);
            var stats = PlayerStatistics.Of(f.Host)!;
            // Copied to text and lists now, so the later comparison is with these values and not
            // with a live series.
            var (minutes, days, levels) = (Text(stats.Series.Minutes), stats.Series.Days.ToList(), stats.Series.Levels.ToList());
            Assert.Equal(2, stats.Series.Minutes.Count);
            // Level 1 comes from the starting board, level 2 from the merge.
            Assert.Equal([1, 2], levels.Select(l => l.Level));
            Assert.Equal(stats.CoinsEarned, days.Single().Coins);

            f = f.Restart();
            stats = PlayerStatistics.Of(f.Host)!;
            Assert.Equal(minutes, Text(stats.Series.Minutes));
            Assert.Equal(days, stats.Series.Days);
            Assert.Equal(levels, stats.Series.Levels);

            // An export carries them, and a store given the file holds them as they were.
            var export = SaveTransfer.Export(f.Prefs, DateTime.UtcNow);
            Assert.Empty(SaveTransfer.Check(export));
            var keys = new[] { PlayerStatistics.IncomeMinutesKey, PlayerStatistics.IncomeDaysKey, PlayerStatistics.LevelStepsKey, PlayerStatistics.CoinsProductionKey };
            // Starts empty, so whatever is found in it came from the export.
            var copy = new MemoryPreferenceStore();
            SaveTransfer.Apply(copy, export);
            Assert.All(keys, k => Assert.Equal(f.Prefs.GetString(k), copy.GetString(k)));

            // A damaged series: set aside at the start (kept, and the player told), its chart empty, the rest as it was.
            var earned = stats.CoinsEarned;
            // Ended before the bad value is written, so nothing this run saves can overwrite it.
            f.Dispose();
            // Month 13 and day 40 make this no date, so the record cannot be read.
            f.Prefs.SetString(PlayerStatistics.IncomeDaysKey, "2026-13-40,5,5");
            f = new BoardFixture(f.Prefs);
            stats = PlayerStatistics.Of(f.Host)!;
            Assert.Contains("2026-13-40,5,5", f.Prefs.GetString(Protocol.SaveSchema.DamagedRecordsKey));
            Assert.True(f.Log.Contains(PlayerStatistics.IncomeDaysKey + ": "));
            // Only the damaged chart is lost; the minutes, level steps and total below must equal
            // those from before.
            Assert.Empty(stats.Series.Days);
            Assert.Equal(minutes, Text(stats.Series.Minutes));
            Assert.Equal(levels, stats.Series.Levels);
            Assert.Equal(earned, stats.CoinsEarned);
        }
        finally
        {
            f.Dispose();
        }
    }

    /// <summary>
    /// Joins the values so that two series compare by content and a mismatch is readable.
    /// </summary>
    private static string Text(IEnumerable<BigInteger> values) => string.Join(",", values);

    // Prices of the three level-1 purchases: the first, then raised by each purchase.
    private static BigInteger PaidForThree(BoardFixture f)
    {
        // GetMechaPrice reads the purchase count from the save, so the count is set to 0, 1 and 2
        // in turn to get the three prices paid. It is put back afterwards, otherwise the session
        // would go on, and be saved, with a count of 2.
        var saved = f.Save.mSaveMechaData.mShopBuyCount[1];
        BigInteger sum = 0;
        for (var n = 0; n < 3; n++)
        {
            f.Save.mSaveMechaData.mShopBuyCount[1] = n;
            sum += MechaTool.GetMechaPrice(f.Host, 1, false);
        }
        f.Save.mSaveMechaData.mShopBuyCount[1] = saved;
        return sum;
    }
}
