/*
 * Checks the shop panel from opening to purchase, and the work done ahead of time so that opening
 * the shop or merging into a new level builds no objects. Tests mostly open the shop with
 * ScreenFixture.OpenShop, which presses the shop button and waits until no rows are pending; a few
 * act earlier to catch the panel or its pool half filled. The shop scrolls itself to the highest
 * level shortly after opening, so a test that presses a particular row first waits that out.
 * Panels and rows are pooled and reused, so several tests close and reopen the shop to see that
 * nothing stale, doubled or missing remains.
 */
using System.Numerics;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Engine;
using static FortuneMerge.Game.Board.Shop.pkUIShopTowerItem;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Screen;

public class ShopTests
{
    /// <summary>
    /// Finds a row by its level and not by its position; Single also fails when a level is missing
    /// or listed twice.
    /// </summary>
    private static pkUIShopTowerItem Row(pkUIShopPanel shop, int level) => shop.ShopTowerItems.Single(r => r.mLevel == level);

    [Fact]
    public void The_shop_lists_every_level_with_its_price_locks_those_too_close_to_the_highest_and_shows_reached_ones_as_themselves()
    {
        using var f = new ScreenFixture(coins: 5000, highest: 12);
        var shop = f.OpenShop();

        Assert.Equal(FortuneC.GetCount(), shop.ShopTowerItems.Count);
        // Sorted first, so this checks that each level occurs once, whatever order the rows
        // arrived in.
        Assert.Equal(Enumerable.Range(1, FortuneC.GetCount()), shop.ShopTowerItems.Select(r => r.mLevel).Order());
        Assert.Equal(StrUtil.GetText("UI_SHOP"), shop.TopTutilShopText.Text);
        // Highest 12 with SHOP_BUY_MAX_LEVEL 4: rows 1 to 8 can be bought; 9 to 12 are reached, shown unmasked.
        foreach (var row in shop.ShopTowerItems)
        {
            Assert.Equal(row.mLevel <= 8 ? CostType.Money : row.mLevel <= 12 ? CostType.Unlock : CostType.Lock, row.mNowCostType);
            Assert.Equal(row.mNowCostType == CostType.Money, row.BtnBuy.GameObject.ActiveSelf);
            // The mask is only for levels never reached. Rows 9 to 12 lose the buy button but stay
            // unmasked, and their price is filled in all the same.
            Assert.Equal(row.mNowCostType == CostType.Lock, row.mLockMask.ActiveSelf);
            Assert.Equal(MechaTool.GetCurrencyStringBigInteger(MechaTool.GetMechaPrice(f.Host, row.mLevel, false)), row.Text_BtnPrice.Text);
            Assert.Equal(SpriteNames.Mecha(row.mLevel), row.TowerIcon.SpriteName);
        }
        // Level 3 costs 4738, within the 5000 coins; level 5 is also for sale but too dear, so its
        // button is grey.
        Assert.Equal(NowBtnState.CanBuyMoney, Row(shop, 3).mNowBtnState);
        Assert.Equal(SpriteNames.Common.OrangeButton, Row(shop, 3).BtnBuyShow.SpriteName);
        Assert.Equal(NowBtnState.NoMoney, Row(shop, 5).mNowBtnState);
        Assert.Equal(SpriteNames.Common.GreyButton, Row(shop, 5).BtnBuyShow.SpriteName);
        Assert.Equal(StrUtil.GetText(FortuneC.GetInfoByLevel(9)!.name), Row(shop, 9).mShowTirtelText.Text);
        Assert.Equal(StrUtil.GetText("SHOP_BUTTON_LOCK"), Row(shop, 9).Text_BtnLock.Text);

        // Half a second on, the list has scrolled to the highest level.
        f.Host.RunSeconds(0.6f);
        // The offset is a number of whole rows, each a height plus its spacing, leaving
        // RowsAboveHighest rows in view above the highest.
        Assert.Equal((pkUIShopPanel.RowHeight + pkUIShopPanel.RowSpacing) * (12 - pkUIShopPanel.RowsAboveHighest), shop.mList.ScrollOffset, 0.5f);
    }

    [Fact]
    public void With_the_highest_level_just_above_the_limit_only_level_one_can_be_bought()
    {
        // The limit is the run's table's: read once the run is there.
        using var f = new ScreenFixture();
        // One above the limit leaves exactly one level for sale: with a limit of 4 the highest is
        // 5, and 5 - 4 = 1.
        f.Board.Data.CurMaxMechaLevel = ConstConfigInfoC.mData.SHOP_BUY_MAX_LEVEL + 1;
        var shop = f.OpenShop();
        Assert.Equal([1], shop.ShopTowerItems.Where(r => r.mNowCostType == CostType.Money).Select(r => r.mLevel));
    }

    [Fact]
    public void A_row_buys_its_level_and_every_row_takes_the_new_prices_and_coins()
    {
        using var f = new ScreenFixture(coins: 6000, highest: 12);
        var shop = f.OpenShop();
        // The scroll to the highest level has to end first, or it would carry row 3 away again
        // after the list was sent to the top.
        f.Host.RunSeconds(0.6f);
        shop.mList.ScrollToTop();
        f.Frames(1);

        f.Click(Row(shop, 3).BtnBuy.GameObject);

        Assert.Equal(6000 - 4738, f.Coins);
        // On an empty board the purchase lands on the first cell.
        Assert.Equal(3, BoardFixture.Levels()[0]);
        // The bought mecha flies from its row to the cell it stands on.
        var fly = f.Host.AllObjects().Select(o => o.GetComponent<FortuneMerge.Game.UI.pkUIFlyIcon>()).OfType<FortuneMerge.Game.UI.pkUIFlyIcon>()
            .Single(i => i.GameObject.ActiveInHierarchy);
        Assert.Equal(SpriteNames.Mecha(3), fly.mShowIcon.SpriteName);
        var icon = BoardFixture.Cells[0].CurFortuneCard!.GameObject.Find(FortuneCard.IconName)!.WorldPosition;
        // The entity's icon stands in the board's world and the flying picture in the UI, so the
        // icon is projected to the screen before the two are compared.
        var cell = BoardScript.BoardCamera(f.Host)!.WorldToScreen(new Vector2(icon.X, icon.Y));
        // Looked at just before the flight ends, since the picture is hidden on arrival; the 12
        // pixels of tolerance cover the short way still to go.
        f.Host.RunSeconds(FortuneMerge.Game.UI.pkUIFlyIcon.PictureFlyTime - 0.05f);
        Assert.True(Vector2.Distance(cell, fly.mShowIcon.Rect.ScreenCenter) < 12f, "the picture does not land on the cell");
        f.Frames(6);
        Assert.False(fly.GameObject.ActiveInHierarchy);
        // One purchase raised level 3's price from 4738 to 5069, and the open row shows it without
        // being reopened.
        Assert.Equal(MechaTool.GetCurrencyStringBigInteger(5069), Row(shop, 3).Text_BtnPrice.Text);
        // 1262 coins left: level 3 is out of reach now, level 2 still affordable.
        Assert.Equal(NowBtnState.NoMoney, Row(shop, 3).mNowBtnState);
        Assert.Equal(NowBtnState.CanBuyMoney, Row(shop, 1).mNowBtnState);

        // Short of coins and no video offer: the not-enough tip, nothing bought.
        f.Frames(40);
        // A row that is too dear can still be pressed; its grey button answers with the tip.
        f.Click(Row(shop, 3).BtnBuy.GameObject);
        Assert.Equal([StrUtil.GetText("INFO_NOT_ENOUGH_GOLD")], f.Tips());
        Assert.Equal(6000 - 4738, f.Coins);
    }

    [Fact]
    public void A_full_board_gives_the_no_room_tip_from_a_row()
    {
        // One entity on each cell leaves no room, whatever their levels.
        var full = Enumerable.Range(0, BoardLayout.CellCount).Select(i => (i, 1)).ToArray();
        using var f = new ScreenFixture(coins: 5000, board: full, highest: 6);
        var shop = f.OpenShop();
        f.Host.RunSeconds(0.6f);

        // The 5000 coins are ample for level 1, so only the lack of room can refuse the purchase,
        // and no coins may be taken for it.
        f.Click(Row(shop, 1).BtnBuy.GameObject);

        Assert.Equal([StrUtil.GetText("INFO_NOT_ENOUGH_SEAT")], f.Tips());
        Assert.Equal(5000, f.Coins);
    }

    [Fact]
    public void The_shop_opens_full_again_after_it_was_closed_and_pauses_play_while_open()
    {
        using var f = new ScreenFixture(coins: 200, highest: 6);
        var shop = f.OpenShop();
        // Play is paused by a count, so closing must take back exactly the one this opening added.
        Assert.Equal(1, f.Board.Data.UiStopBattleCount);

        f.Click(shop.GameObject.FindDeep("BtnClose")!);
        // Closing is not instant; the frames let the panel go before it is checked.
        f.Frames(30);
        Assert.False(shop.GameObject.ActiveInHierarchy);
        Assert.Equal(0, f.Board.Data.UiStopBattleCount);

        // Changed while the shop is closed, so the reused rows have to be refreshed on opening to
        // show that level 2 is now affordable.
        f.Coins = 5000;
        var again = f.OpenShop();
        Assert.Same(shop, again);
        // The panel is the same object as before, so rows not handed back on closing would show up
        // here as doubles.
        Assert.Equal(FortuneC.GetCount(), again.ShopTowerItems.Count);
        Assert.All(again.ShopTowerItems, r => Assert.True(r.GameObject.ActiveInHierarchy && r.GameObject.IsChildOf(again.GameObject)));
        Assert.Equal(NowBtnState.CanBuyMoney, Row(again, 2).mNowBtnState);
    }

    [Fact]
    public void A_shop_closed_before_its_rows_arrived_opens_full_again()
    {
        using var f = new ScreenFixture(coins: 5000, highest: 12);
        // Pressed directly and not through OpenShop, which would wait for the rows to arrive.
        f.Click(f.Screen.ShopButton.GameObject);
        var shop = f.Host.AllObjects().Select(o => o.GetComponent<pkUIShopPanel>()).OfType<pkUIShopPanel>().Single(p => p.GameObject.ActiveInHierarchy);
        // Guards the test itself: with no rows pending, closing early would prove nothing.
        Assert.True(shop.PendingRows > 0, "every row arrived at once: the test shows nothing");
        shop.BtnClickClose();
        f.Frames(2);

        var again = f.OpenShop();
        // Extra frames give rows still on their way from the abandoned opening time to turn up as
        // duplicates.
        f.Frames(30);
        // Not sorted this time: the rows must also stand in order of level.
        Assert.Equal(Enumerable.Range(1, FortuneC.GetCount()), again.ShopTowerItems.Select(r => r.mLevel));
        Assert.Equal(CostType.Money, Row(again, 8).mNowCostType);
        Assert.Equal(NowBtnState.CanBuyMoney, Row(again, 1).mNowBtnState);
    }

    [Fact]
    public void An_opening_runs_the_shop_init_once()
    {
        using var f = new ScreenFixture(coins: 5000, highest: 6);
        var shop = f.OpenShop();
        Assert.Equal(1, shop.Openings);
        shop.BtnClickClose();
        f.Frames(30);
        // The count lives on the reused panel, so a second opening makes it 2; an init run twice
        // per opening would make it higher.
        Assert.Equal(2, f.OpenShop().Openings);
    }

    [Fact]
    public void Buying_the_buy_buttons_level_in_the_shop_shows_its_new_price_on_the_button_at_once()
    {
        using var f = new ScreenFixture(coins: 100000, highest: 12);
        // The level the buy button offers is read from the button, as the test needs the shop row
        // of that same level.
        var level = f.Buy.mNowTowerLevel;
        var shop = f.OpenShop();
        f.Host.RunSeconds(0.6f);
        // Skipping level - 1 rows brings the wanted row to the top of the list, where it can be
        // clicked.
        shop.mList.ScrollOffset = (pkUIShopPanel.RowHeight + pkUIShopPanel.RowSpacing) * (level - 1);
        f.Frames(1);

        f.Click(Row(shop, level).BtnBuy.GameObject);

        // Asked for after the purchase, so this is the raised price that the button must have
        // taken over.
        var price = MechaTool.GetMechaPrice(f.Host, level, false);
        Assert.Equal(price, f.Buy.mCostPrice);
        Assert.Contains(MechaTool.GetCurrencyStringBigInteger(price), f.Buy.mTowerBuyPrice.Text);
    }

    [Fact]
    public void The_shop_is_made_ahead_while_the_board_stands_so_no_opening_builds_rows()
    {
        using var f = new ScreenFixture(highest: 12);
        var pool = FortuneMerge.Game.Res.PoolManager.Instance;
        var rows = pool.GetFullName(FortuneMerge.Game.Res.EPrefabType.UI, pkUIShopTowerItem.TemplateName);
        var panels = pool.GetFullName(FortuneMerge.Game.Res.EPrefabType.UI, pkUIShopPanel.TemplateName);
        // No pool at all counts the same as an empty one: nothing has been made yet.
        Assert.Equal(0, pool.GetPool(rows)?.mPrefabs.Count ?? 0);

        f.Host.RunSeconds(pkUIShopPanel.PrepareDelay + 1f);
        // One idle row waits for each level, so an opening can take all its rows from the pool.
        Assert.Equal(FortuneC.GetCount(), pool.GetPool(rows)!.IdleCount);
        Assert.Equal(1, pool.GetPool(panels)!.IdleCount);

        // Opened, closed and opened again: the same objects every time.
        for (var opening = 0; opening < 2; opening++)
        {
            var shop = f.OpenShop();
            Assert.Equal(FortuneC.GetCount(), shop.ShopTowerItems.Count);
            // mPrefabs counts the objects in use as well as the idle ones, so an unchanged count
            // means that no row was built.
            Assert.Equal(FortuneC.GetCount(), pool.GetPool(rows)!.mPrefabs.Count);
            Assert.Single(pool.GetPool(panels)!.mPrefabs);
            shop.ClosePanel(FortuneMerge.Game.UI.PanelOpenType.NoAction);
            // The panel must be gone before the next round, so that the second opening really is
            // one.
            Assert.True(f.Host.RunUntil(() => !shop.GameObject.ActiveInHierarchy, 60), "the shop did not close");
        }
    }
}

/// <summary>
/// Covers the risk of filling rows before they are needed: what a row was given while idle may be
/// out of date when the shop opens. The game's state is changed behind the idle rows, and the
/// opened shop must show the new one.
/// </summary>
public class ShopMadeAheadTests
{
    [Fact]
    public void A_shop_made_and_filled_ahead_opens_with_the_prices_and_states_of_the_moment_it_opens()
    {
        using var f = new ScreenFixture(coins: 10, highest: 6);
        f.Host.RunSeconds(pkUIShopPanel.PrepareDelay + 1f);
        var pool = FortuneMerge.Game.Res.PoolManager.Instance;
        var rows = pool.GetPool(pool.GetFullName(FortuneMerge.Game.Res.EPrefabType.UI, pkUIShopTowerItem.TemplateName))!;
        // Filled while idle, with the state of then: only level 1 for sale, and too dear.
        var idle = rows.mPrefabs.Select(p => p.mPrefab!.GetComponent<pkUIShopTowerItem>()!).ToList();
        Assert.All(idle, r => Assert.InRange(r.mLevel, 1, FortuneC.GetCount()));
        // Level 1 costs more than the 10 coins, so its idle row is marked as not affordable.
        Assert.Equal(NowBtnState.NoMoney, idle.Single(r => r.mLevel == 1).mNowBtnState);

        // Then the player plays on: more coins, a higher level, purchases that raise prices.
        f.Board.Data.CurMaxMechaLevel = 14;
        // Written straight into the save, past any purchase, so that the price has risen by the
        // time the rows are shown.
        f.Save.mSaveMechaData.mShopBuyCount[3] = 5;
        f.Coins = 1_000_000;
        var shop = f.OpenShop();
        foreach (var row in shop.ShopTowerItems)
        {
            // With the highest level at 14 and a limit of 4, levels 1 to 10 are for sale, 11 to 14
            // are reached and the rest are locked.
            Assert.Equal(row.mLevel <= 10 ? CostType.Money : row.mLevel <= 14 ? CostType.Unlock : CostType.Lock, row.mNowCostType);
            Assert.Equal(row.mNowCostType == CostType.Money, row.BtnBuy.GameObject.ActiveSelf);
            Assert.Equal(MechaTool.GetCurrencyStringBigInteger(MechaTool.GetMechaPrice(f.Host, row.mLevel, false)), row.Text_BtnPrice.Text);
        }
        Assert.Equal(NowBtnState.CanBuyMoney, shop.ShopTowerItems.Single(r => r.mLevel == 3).mNowBtnState);

        // Closed and opened again after the coins ran short: the same rows, showing it.
        shop.BtnClickClose();
        Assert.True(f.Host.RunUntil(() => !shop.GameObject.ActiveInHierarchy, 60), "the shop did not close");
        f.Coins = 0;
        var again = f.OpenShop();
        Assert.Same(shop, again);
        // With no coins, the rows for sale must all change to not affordable, though they are the
        // same objects as before.
        Assert.All(again.ShopTowerItems.Where(r => r.mNowCostType == CostType.Money), r => Assert.Equal(NowBtnState.NoMoney, r.mNowBtnState));
        // Two openings and a refill later the pool still holds one row per level.
        Assert.Equal(FortuneC.GetCount(), rows.mPrefabs.Count);
    }
}

/// <summary>
/// Checks what is made ahead during play: entities of the next level, effects and the shop's rows.
/// The pools show both that objects are ready before they are needed and that this work does not
/// hold up a panel the player asks for.
/// </summary>
public class BoardPrefetchTests
{
    /// <summary>
    /// Gives null while no pool exists for the item, which the first check of the next test relies
    /// on.
    /// </summary>
    private static FortuneMerge.Game.Res.PrefabPool? Pool(string name) =>
        FortuneMerge.Game.Res.PoolManager.Instance.GetPool(FortuneMerge.Game.Res.PoolManager.Instance.GetFullName(FortuneMerge.Game.Res.EPrefabType.Item, name));

    [Fact]
    public void The_board_makes_ahead_the_next_levels_entities_and_its_effects_and_a_merge_into_a_new_level_builds_nothing()
    {
        using var f = new ScreenFixture(coins: 5000, board: [(0, 3), (1, 3)], highest: 3);
        Assert.Null(Pool(BoardTemplates.FortuneName(4)));
        f.Board.Seconds(pkUIShopPanel.PrepareDelay + 1f);
        Assert.Equal(BoardPrefetch.EntitiesAhead, Pool(BoardTemplates.FortuneName(4))!.IdleCount);
        Assert.Equal(BoardPrefetch.BurstsAhead, Pool(BoardTemplates.MergeBurstName)!.IdleCount);
        // Enough coin labels for one on each cell.
        Assert.True(Pool(BoardTemplates.CoinCellName)!.IdleCount >= PosManager.AllPos(f.Host).Count);

        // The objects are listed before the merge takes one, so that the merged entity can be
        // recognised as one of them.
        var made = Pool(BoardTemplates.FortuneName(4))!.mPrefabs.Select(p => p.mPrefab).ToList();
        f.Board.Drag(0, 1);
        f.Board.Seconds(1f);
        // The entity from cell 0 was dropped on cell 1, so the merged one stands there.
        var merged = PosManager.GetPosByIndex(f.Host, 1)!.CurFortuneCard!;
        Assert.Equal(4, merged.Level);
        Assert.Contains(merged.GameObject, made);
        // The new highest level brings the one above it.
        Assert.Equal(BoardPrefetch.EntitiesAhead, Pool(BoardTemplates.FortuneName(5))!.IdleCount);
    }

    [Fact]
    public void A_panel_asked_for_while_the_shop_is_made_ahead_comes_first()
    {
        using var f = new ScreenFixture(coins: 5000, highest: 12);
        // Stops right at the delay, without the extra second used elsewhere, to catch the rows
        // while they are still being made.
        f.Board.Seconds(pkUIShopPanel.PrepareDelay);
        var pool = FortuneMerge.Game.Res.PoolManager.Instance;
        var rows = pool.GetPool(pool.GetFullName(FortuneMerge.Game.Res.EPrefabType.UI, pkUIShopTowerItem.TemplateName));
        // Guards the test: more than five rows must still be waiting, and a missing pool fails
        // here too.
        Assert.True(rows is { mPretreatmentCount: > 5 }, "the shop was not being made ahead: the test shows nothing");

        GameObject? tip = null;
        UIManager.Instance!.AddUI(FortuneMerge.Game.UI.pkUITipsPanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) => tip = go, []);
        // The tip is asked for after the rows, so getting it within one frame shows that it did
        // not wait behind them.
        f.Frames(1);
        Assert.NotNull(tip);
    }
}
