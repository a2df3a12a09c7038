/*
 * Covers what happens to a save when things go wrong. The first class compares the coins and board
 * in play with what the store has on disk after each change. The second starts or runs the game on
 * a store with reported damage, failing writes or bad records, lets some seconds pass and reads
 * the notices on screen. ScriptedStore makes this possible by keeping the disk content readable
 * and letting a test set the damage and the write failure.
 */
using FortuneMerge.Protocol;
using System.Globalization;
using System.Numerics;
using FortuneMerge.Game.Save;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Testing;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Save.Panels;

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
        var store = new ScriptedStore();
        using var f = new BoardFixture(store, coins: 5000);
        f.Frames(1);

        // Run after each step and not only at the end, because a later write could hide that an
        // earlier one left board and coins apart.
        void AssertDiskMatches(string after)
        {
            // Coins are stored as text and may outgrow the integer types, hence BigInteger and a
            // culture-independent parse.
            var saved = BigInteger.Parse(store.DiskString(nameof(ESavePrefsType.PlayerMoney)), CultureInfo.InvariantCulture);
            Assert.True(f.Coins == saved, $"after {after}: {f.Coins} coins in play, {saved} on disk");
            Assert.Equal(f.Prefs.GetString(nameof(ESavePrefsType.IdelMecha)), store.DiskString(nameof(ESavePrefsType.IdelMecha)));
        }

        f.Buy(1);
        AssertDiskMatches("the first purchase");
        f.Buy(1);
        AssertDiskMatches("the second purchase");
        // Dropping place 0 on place 1 leaves the merged entity at 1, which is why the sale drags
        // from 1 and the board ends up empty.
        f.Drag(0, 1);
        AssertDiskMatches("the merge");
        f.DragTo(1, f.SellButtonCenter);
        AssertDiskMatches("the sale");
        Assert.Empty(f.SavedBoard());
    }
}

public sealed class SaveNoticeTests
{
    /// <summary>
    /// Gives one text for each notice panel that is active now, so Assert.Single on the result also
    /// proves that no second notice is open beside it.
    /// </summary>
    private static List<string> Notices(Host host) =>
        host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUISaveNoticePanel>())
            .OfType<pkUISaveNoticePanel>().Select(p => p.BodyText.Text).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_found_damaged_is_told_once_with_where_the_old_one_went_and_what_came_back(bool restored)
    {
        // The damage is set before the fixture starts, as a store reports it from opening. Backup
        // path and backup time are given together or both left null.
        var store = new ScriptedStore
        {
            Damage = new PreferenceStoreDamage("/data/prefs.db", "/data/prefs.damaged-20261225-080000.db", "不是数据库文件", DateTime.Now,
                restored ? "/data/backups/prefs-20261224-100000.db" : null, restored ? new DateTime(2026, 12, 24, 10, 0, 0) : null),
        };
        using var f = new ScreenFixture(coins: 100, prefs: store);
        f.Board.Seconds(3);
        var told = Assert.Single(Notices(f.Host));
        Assert.Contains("/data/prefs.damaged-20261225-080000.db", told);
        // Works both ways: the backup's time must be told when there was one and must not appear
        // when there was none.
        Assert.Equal(restored, told.Contains("2026-12-24 10:00"));
    }

    [Fact]
    public void Failing_writes_are_told_with_the_folder_and_their_return_is_told_too()
    {
        var store = new ScriptedStore();
        using var f = new ScreenFixture(coins: 100, prefs: store);
        f.Board.Seconds(2);
        // A healthy store shows no notice, so the one found later comes from the failure set
        // below.
        Assert.Empty(Notices(f.Host));

        store.WriteFailure = new PreferenceStoreWriteFailure("/data", StoreWriteProblem.NoSpace, "disk full", DateTime.Now);
        f.Board.Seconds(3);
        var failing = Assert.Single(Notices(f.Host));
        Assert.Contains("/data", failing);
        Assert.Contains(StrUtil.GetText("SAVE_PROBLEM_NO_SPACE"), failing);

        // Null means that writes succeed again; the running game has to notice the change by
        // itself.
        store.WriteFailure = null;
        f.Board.Seconds(2);
        // Contains and not Single, so the earlier notice may still be open.
        Assert.Contains(StrUtil.GetText("SAVE_NOTICE_RESUMED"), Notices(f.Host));
    }

    [Fact]
    public void Records_out_of_their_range_in_the_store_are_set_aside_once_start_from_their_defaults_and_are_told()
    {
        var store = new MemoryPreferenceStore();
        // The first of four bad records, a purchase count of 2147483647; the others are NaN, a
        // negative proportion and an unknown word. They are stored before the fixture is built
        // because records are checked at the start.
        store.SetString(nameof(ESavePrefsType.ShopBuyTime), "mTowerLevel\tmShopBuyCount\t\r1\t2147483647\t\r");
        store.SetFloat(PrefsKeys.LuckyWheelLevel, float.NaN);
        store.SetFloat(nameof(ESavePrefsType.Proportion), -1f);
        store.SetString(nameof(ESavePrefsType.GameGuide), "Maybe");
        store.SetInt("FutureKey", 5);
        using var f = new ScreenFixture(coins: 100, prefs: store);
        f.Board.Seconds(3);

        // Play goes on from the defaults: the price of level 1 is the price of a first purchase.
        Assert.Equal(0, f.Save.mSaveMechaData.GetMechaCount(1));
        Assert.Equal(1f, f.Save.mPlayerData.Proportion);
        // Four bad records but a single notice, which also names the key their old values were
        // moved to.
        var told = Assert.Single(Notices(f.Host));
        Assert.Contains(nameof(ESavePrefsType.ShopBuyTime), told);
        Assert.Contains(SaveSchema.DamagedRecordsKey, told);
        // Each kept with its old value and why; a key the game does not know is left where it is.
        var kept = store.GetString(SaveSchema.DamagedRecordsKey).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for each of the four bad records; FutureKey is not among them.
        Assert.Equal(4, kept.Length);
        Assert.Contains(kept, l => l.Contains("2147483647"));
        Assert.Equal(5, store.GetInt("FutureKey"));
        // The key may be gone or hold a proper number again. IsNaN is needed because NaN does not
        // equal itself.
        Assert.False(store.HasKey(PrefsKeys.LuckyWheelLevel) && float.IsNaN(store.GetFloat(PrefsKeys.LuckyWheelLevel)));
    }

    [Fact]
    public void A_price_after_any_number_of_purchases_is_computed_without_overflow()
    {
        // Beyond MaxPurchaseCount the price stops rising, so int.MaxValue purchases cost the same
        // as the bound.
        var most = MechaTool.PriceAt(30, SaveSchema.MaxPurchaseCount);
        Assert.Equal(most, MechaTool.PriceAt(30, int.MaxValue));
        // Holding the price there is harmless only while it exceeds the largest balance, a number
        // of MaxCoinDigits digits.
        Assert.True(most > BigInteger.Pow(10, SaveSchema.MaxCoinDigits), "no balance the schema allows buys past the bound");
    }
}
