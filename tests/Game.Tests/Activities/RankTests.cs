/*
 * Checks the rank ladder from its data to its panels: the bonuses on payments and prices, the
 * clock that must fill before a rank-up, the ranks kept in the save, and what the rank panels and
 * the shop show. Data tests use a BoardFixture and its GameDataCenter. Panel tests build a
 * ScreenFixture first and then reach the data through GameDataCenter.Instance. A rank-up goes
 * through FillClock and then either TryRankUp or the board bar, which opens the success panel.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Activities.Rank;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Activities.Rank.Panels;

namespace FortuneMerge.Game.Tests.Activities;

public class RankTests
{
    /// <summary>
    /// Sets the clock to the time from which a rank-up can be claimed, so that a test need not run
    /// the host that long. A successful rank-up starts the clock again, so this has to be called
    /// before each one.
    /// </summary>
    private static void FillClock(GameDataCenter data) => data.SetRankClock(data.CurDuanLevelExpCanClickTime);

    [Fact]
    public void Rank_bonuses_raise_every_payment_and_lower_every_price_by_their_percentages()
    {
        using var f = new BoardFixture(board: [(0, 5)], coins: 1_000_000);
        var data = f.Data;
        // Both base values are taken at rank 1, where the bonuses are 0, and serve as the
        // reference for the later ranks.
        var pay = MechaTool.GetFortune(5);
        var price = MechaTool.GetMechaPrice(f.Host, 1, false);
        Assert.Equal((0, 0), (data.MechaAttackBuff_Rank, data.MechaDiscountBuff_Rank));

        // Ranks 2 and 3 of the shipped ladder: +2 % and +2 % output, 1 % off.
        data.CurRankLevel = 3;
        Assert.Equal((4, 1), (data.MechaAttackBuff_Rank, data.MechaDiscountBuff_Rank));
        // The expected values multiply before they divide, so that a whole-number division drops a
        // remainder only once. The discount subtracts the rounded-down percentage: 1 % off a price
        // of 150 takes 1 and leaves 149.
        Assert.Equal(pay * 104 / 100, data.WithRankOutput(pay));
        Assert.Equal(price - price * 1 / 100, data.WithRankDiscount(price));

        // A payment of the board pays the bonus.
        var before = f.Coins;
        // Runs just past one production interval, so the level 5 mecha pays once; a second payment
        // would double the difference.
        f.Host.RunSeconds(PosManager.ProductionInterval + 0.1f);
        Assert.Equal(pay * 104 / 100, f.Coins - before);

        // A purchase takes the discounted price, and a discount never takes more than half.
        before = f.Coins;
        // The price is read before the purchase, so the expectation does not depend on anything
        // that buying changes.
        var discounted = GameDataCenter.RankPrice(f.Host, MechaTool.GetMechaPrice(f.Host, 1, false));
        f.Mode.BuyMecha(1, 1, EMoneyType.Coin, null);
        Assert.Equal(discounted, before - f.Coins);
        // Sets the percentage directly instead of through a rank. 80 % off 1000 would leave 200,
        // but the limit of half leaves 500.
        data.mMechaDiscountBuff_Rank = 80;
        Assert.Equal(new BigInteger(500), data.WithRankDiscount(1000));
    }

    [Fact]
    public void The_current_rank_survives_a_restart_and_a_rank_down_keeps_the_bonuses_reached()
    {
        // Both fixtures share this store. Disposing the first and building the second on it stands
        // for a restart, so what the second block finds at its start has come out of the saved
        // entries.
        var prefs = new MemoryPreferenceStore();
        using (var f = new BoardFixture(prefs))
        {
            Assert.Equal(1, f.Data.CurRankLevel);
            FillClock(f.Data);
            Assert.True(f.Data.TryRankUp(out var row, out var first));
            Assert.True(first);
            Assert.Equal(2, row!.level);
            Assert.Equal(0f, f.Data.CurTimerSpan);           // the clock starts again
            Assert.False(f.Data.TryRankUp(out _, out _));     // and must fill again first
            // Going up to 4 and back to 3 separates the current rank from the highest one reached,
            // which is the state the second fixture has to restore.
            f.Data.CurRankLevel = 4;
            f.Data.CurRankLevel = 3;
        }
        using (var g = new BoardFixture(prefs))
        {
            Assert.Equal((3, 4), (g.Data.CurRankLevel, g.Data.CurMaxRankLevel));
            Assert.Equal(3, g.Save.mSaveLevelDuanData.LevelDuan);
            // Ranks 2, 3 and 4 add 2, 2 and 3 percent. The sum runs to the highest rank reached;
            // stopping at the current rank 3 would give 4.
            Assert.Equal(2 + 2 + 3, g.Data.MechaAttackBuff_Rank);
            // Unlike the bonuses, the output to reach follows the current rank.
            Assert.Equal(RankConfigC.GetDataById(3)!.RecommendOutput, g.Data.CurEnemyAllHp);
            // Rising again to a rank reached before pays no stars.
            FillClock(g.Data);
            Assert.True(g.Data.TryRankUp(out _, out var first));
            // Rank 4 does not exceed the stored maximum of 4, so it is no first time.
            Assert.False(first);
        }
    }

    [Fact]
    public void The_last_rank_has_no_rank_up_and_its_clock_stays_full()
    {
        using var f = new BoardFixture();
        // Ranks start at 1, so the number of rows is also the level of the last rank.
        var last = RankConfigC.GetCount();
        // The setter limits the value: five above the last rank ends on the last rank.
        f.Data.CurRankLevel = last + 5;
        Assert.Equal(last, f.Data.CurRankLevel);
        FillClock(f.Data);
        // The clock is full here, so a lack of time cannot be what refuses the rank-up.
        Assert.False(f.Data.TryRankUp(out _, out _));
        Assert.Equal(last, f.Data.CurRankLevel);
    }

    [Fact]
    public void The_board_bar_offers_the_rank_up_once_per_chance_not_every_second()
    {
        using var f = new ScreenFixture();
        var data = GameDataCenter.Instance!;
        FillClock(data);
        // Runs past one whole second, so that a check made by the second has seen the full clock.
        f.Host.RunSeconds(1.2f);
        var panels = Successes(f);
        Assert.Single(panels);
        // The rank is already raised while the panel is still open; ClickGet is not needed for
        // that.
        Assert.Equal(2, data.CurRankLevel);
        // The clock started again with the rank-up and cannot fill in three seconds, so no second
        // panel may appear.
        f.Host.RunSeconds(3f);
        Assert.Single(Successes(f));
        // The next chance offers the next rank.
        panels[0].ClickGet();
        // Gives the claimed panel time to go before the clock is filled for the next offer.
        f.Host.RunSeconds(0.5f);
        FillClock(data);
        f.Host.RunSeconds(1.2f);
        Assert.Equal(3, data.CurRankLevel);
        Assert.Single(Successes(f));
    }

    /// <summary>
    /// Finds the open success panels. One that is closing is left out, so that it is not taken for
    /// a second offer, and OfType drops the objects without such a panel.
    /// </summary>
    private static List<pkUIPlayerLevelDuanSuccessfulPanel> Successes(ScreenFixture f) =>
        f.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUIPlayerLevelDuanSuccessfulPanel>())
            .OfType<pkUIPlayerLevelDuanSuccessfulPanel>().Where(p => !p.IsClosing).ToList();

    [Theory]
    // atk, sale, star → which items show (atk, star, sale)
    [InlineData(0, 0, 20, false, true, false)]
    [InlineData(2, 1, 5, true, true, true)]
    [InlineData(3, 0, 0, true, false, false)]
    public void A_success_row_shows_only_the_rewards_it_gives(int atk, int sale, int star, bool showAtk, bool showStar, bool showSale)
    {
        // The row is made by hand, so each mix of rewards can be tried without a matching rank in
        // the shipped ladder. Its level, 10, is the entry expected among the pending rewards when
        // stars are owed.
        using var f = new ScreenFixture();
        var panel = WheelPanelTests.Open<pkUIPlayerLevelDuanSuccessfulPanel>(f, () =>
            RankPanels.OpenSuccess(f.Host, new RankConfigData { level = 10, rankLevel = 1, awardAtk = atk, awardSale = sale, awardStar = star,
                iconName = "pkRankBadge_4", language = "RANK_NAME_PLATINUM" }, firstTime: true));
        Assert.Equal((showAtk, showStar, showSale), (panel.mAtkItem.ActiveSelf, panel.mStarItem.ActiveSelf, panel.mSaleItem.ActiveSelf));
        // The video button goes with the star reward and is hidden when the row gives no stars.
        Assert.Equal(showStar, panel.mVideo.GameObject.ActiveSelf);
        // Offline the stars are owed, not lost.
        Assert.Equal(star > 0 ? [10] : [], RankRewards.Pending(f.Host.Prefs));
    }

    [Fact]
    public void Rank_one_has_no_rank_down_and_the_last_rank_no_rank_up_with_the_last_badge_twice()
    {
        using var f = new ScreenFixture();
        var data = GameDataCenter.Instance!;
        var panel = WheelPanelTests.Open<pkUIPlayerLevelDuanSeCondPanel>(f, () => RankPanels.OpenRankUpDown(f.Host, pkUIPlayerLevelDuanSeCondPanel.State.RankUp));
        Assert.False(panel.mRankDown.GameObject.ActiveSelf);
        Assert.True(panel.mRankUp.GameObject.ActiveSelf);
        // At rank 1 the other badge previews the next rank.
        Assert.Equal(2, panel.mOtherBadge.ShownLevel());

        data.CurRankLevel = RankConfigC.GetCount();
        // The rank changed while the panel was open, so Init has to run again to draw it for the
        // last rank.
        panel.Init(pkUIPlayerLevelDuanSeCondPanel.State.RankUp);
        Assert.False(panel.mRankUp.GameObject.ActiveSelf);
        Assert.True(panel.mRankDown.GameObject.ActiveSelf);
        // There is no higher rank to preview, so the other badge repeats the current one in both
        // level and name.
        Assert.Equal(RankConfigC.GetCount(), panel.mOtherBadge.ShownLevel());
        Assert.Equal(panel.mNowBadge.mName.Text, panel.mOtherBadge.mName.Text);

        f.Frames(20);   // the reopening's scale-up
        // The first tap only asks; the second, on the button now saying so, ranks down.
        f.Click(panel.mRankDown.GameObject);
        // The first tap leaves the rank as it is; it only sets RankDownAsked, changes the button's
        // label and shows the question.
        Assert.Equal(RankConfigC.GetCount(), data.CurRankLevel);
        Assert.True(panel.RankDownAsked);
        Assert.Equal(StrUtil.GetText("RANK_DOWN_CONFIRM"), panel.mRankDown.GameObject.Find("Label")!.GetComponent<Engine.UI.UIText>()!.Text);
        Assert.Equal(StrUtil.GetText("RANK_DOWN_ASK"), panel.mRankDownAsk.Text);
        f.Click(panel.mRankDown.GameObject);
        Assert.Equal(RankConfigC.GetCount() - 1, data.CurRankLevel);
    }

    /// <summary>
    /// The recommendation is worked out backwards from the board's own output, as output × 100 /
    /// percent. At 150 it is two thirds of the output and the board is ahead. At 100 the two are
    /// equal, which still counts as behind.
    /// </summary>
    [Theory]
    // the board's share of the recommended output → green (the clock runs fast)
    [InlineData(60, false)]
    [InlineData(100, false)]
    [InlineData(150, true)]
    public void The_comparison_is_green_exactly_when_the_rank_clock_runs_fast(int percent, bool fast)
    {
        using var f = new ScreenFixture(board: [(0, 1)]);
        var data = GameDataCenter.Instance!;
        var panel = WheelPanelTests.Open<pkUIPlayerLevelDuanSeCondPanel>(f, () => RankPanels.OpenRankUpDown(f.Host, pkUIPlayerLevelDuanSeCondPanel.State.RankUp));
        // A recommendation the board makes percent % of, a second.
        data.SetRankOutput(data.CurAllBattleMechaAk * 100 / percent * PosManager.ProductionInterval);
        // The recommendation was replaced after the panel opened, so the comparison must be drawn
        // again before its colour is read.
        panel.Init(pkUIPlayerLevelDuanSeCondPanel.State.RankUp);
        Assert.Equal(fast ? RankPanels.Ahead : RankPanels.Behind, panel.mRecommended.Color);
        // And the clock does run so.
        var before = data.CurTimerSpan;
        // Calls the clock step directly, so exactly one second is measured: it adds 6 when the
        // board is ahead and 1 otherwise. Colour and speed must agree, or the panel would promise
        // the wrong pace.
        data.PassOneSecond();
        Assert.Equal(fast ? 6 : 1, data.CurTimerSpan - before);
        // Formatting with an empty argument leaves just the unit's text, so the ending can be
        // checked whatever the number before it.
        Assert.EndsWith(string.Format(StrUtil.GetText("UI_GAS_PRODUCT_FRE"), ""), panel.mNow.Text);
    }

    [Fact]
    public void The_shop_shows_the_bonuses_and_the_discounted_prices()
    {
        using var f = new ScreenFixture(coins: 1_000_000);
        // The rank is set before the shop opens, so its rows and prices are first drawn with the
        // bonuses in force.
        GameDataCenter.Instance!.CurRankLevel = 6;
        var shop = f.OpenShop();
        var tech = shop.GameObject.GetComponentInChildren<pkUIDuanLevelTech>()!;
        tech.Draw();
        Assert.Equal(string.Format(StrUtil.GetText("LEVEL_INCREASE_SALE_TEXT"), 2), tech.mSale.Text);
        // The shop row and the buy button must both show RankPrice, the amount a purchase really
        // takes. The button sells the level in mNowTowerLevel, which need not be 1.
        var row = shop.ShopTowerItems.First(r => r.mLevel == 1);
        Assert.Equal(GameDataCenter.RankPrice(f.Host, MechaTool.GetMechaPrice(f.Host, 1, false)), row.mNowPrice);
        Assert.Equal(GameDataCenter.RankPrice(f.Host, MechaTool.GetMechaPrice(f.Host, f.Buy.mNowTowerLevel, false)), f.Buy.mCostPrice);
    }
}
