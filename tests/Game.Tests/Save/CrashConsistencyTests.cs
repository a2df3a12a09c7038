using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Testing;

namespace FortuneMerge.Game.Tests.Save;

public sealed class CrashConsistencyTests
{
    /// <summary>
    /// After each board change, what a hard stop leaves on disk (no quit save, no periodic coin write) must hold
    /// the coins that go with that board: a bought entity with its price paid, a sold one with its income.
    /// </summary>
    [Fact]
    public void A_hard_stop_after_a_purchase_a_merge_or_a_sale_leaves_the_board_and_its_coins_together()
    {
        var store = new CrashCopyStore();
        using var f = new BoardFixture(store, coins: 5000);
        f.Frames(1);

        void AssertDiskMatches(string after)
        {
            var saved = BigInteger.Parse(store.DiskString(nameof(ESavePrefsType.PlayerMoney)), CultureInfo.InvariantCulture);
            Assert.True(f.Coins == saved, $"after {after}: {f.Coins} coins in play, {saved} on disk");
            Assert.Equal(f.Prefs.GetString(nameof(ESavePrefsType.IdelMecha)), store.DiskString(nameof(ESavePrefsType.IdelMecha)));
        }

        f.Buy(1);
        AssertDiskMatches("the first purchase");
        f.Buy(1);
        AssertDiskMatches("the second purchase");
        f.Drag(0, 1);
        AssertDiskMatches("the merge");
        f.DragTo(1, f.SellButtonCenter);
        AssertDiskMatches("the sale");
        Assert.Empty(f.SavedBoard());
    }
}
