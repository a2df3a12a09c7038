using System.Numerics;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Board;

namespace FortuneMerge.Game.Tests.Save;

public sealed class PlayerStatisticsTests
{
    [Fact]
    public void The_counts_of_a_played_session_match_what_was_played_and_survive_a_restart()
    {
        var f = new BoardFixture(coins: 5000);
        try
        {
            f.Frames(2);
            var stats = PlayerStatistics.Instance!;
            var coinsBefore = f.Coins;
            f.Buy(1);
            f.Buy(1);
            f.Buy(1);
            f.Drag(0, 1);
            f.DragTo(1, f.SellButtonCenter);
            f.Seconds(12);

            Assert.Equal(3, stats.Purchases);
            Assert.Equal(1, stats.Merges);
            Assert.Equal(1, stats.Sales);
            Assert.Equal(2, stats.HighestLevel);
            Assert.NotNull(stats.HighestLevelAt);
            Assert.InRange(stats.PlaySeconds, 12, 15);
            // Earned: the sale and every production payment; what went out for purchases is not "earned".
            var earned = stats.CoinsEarned;
            Assert.True(earned >= MechaTool.GetSellMechaPrice(2), earned.ToString());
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

    // Prices of the three level-1 purchases: the first, then raised by each purchase.
    private static BigInteger PaidForThree(BoardFixture f)
    {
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
