/*
 * Tests the buy button: the level it offers, the price it shows, and what a press does when coins,
 * room or the network are short. Each test sets coins and board through a ScreenFixture, clicks
 * the button and compares the coins, the cells, the tips and the events raised. Coins and a free
 * cell give a purchase; a full board gives only a tip. Too few coins give a tip as well, until
 * something listens to NotEnoughCoinsOffered, and then an offer that needs a connection.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Screen;

public class BuyButtonTests
{
    /// <summary>
    /// Builds the expected label from the same text table and number format as the game, so the
    /// tests check the price and not the wording.
    /// </summary>
    private static string BuyText(BigInteger price) => string.Format(StrUtil.GetText("UI_BUY"), MechaTool.GetCurrencyStringBigInteger(price));

    [Fact]
    public void A_press_buys_the_offered_level_and_the_next_price_is_seven_percent_dearer()
    {
        using var f = new ScreenFixture(coins: 1000);
        Assert.Equal(1, f.Buy.mNowTowerLevel);
        Assert.Equal(BuyText(100), f.Buy.mTowerBuyPrice.Text);
        Assert.Equal("Lv.1", f.Buy.mShowLevel.Text);
        Assert.Equal(SpriteNames.Mecha(1), f.Buy.mTowerIcon.SpriteName);

        f.Click(f.Buy.GameObject);
        // The first level 1 costs 100, leaving 900. The next costs 107, so the second press leaves
        // 793.
        Assert.Equal(900, f.Coins);
        Assert.Equal(1, BoardFixture.Levels()[0]);
        Assert.Contains(EGameEvet.BuyFortune, f.Board.BusEvents);
        Assert.Equal(BuyText(107), f.Buy.mTowerBuyPrice.Text);

        f.Click(f.Buy.GameObject);
        Assert.Equal(793, f.Coins);
        Assert.Equal([1, 1], BoardFixture.Levels()[..2]);
        Assert.True(f.Buy.IsAffordable);
        Assert.Equal(Color.White, f.Buy.mBtnBuyTower.Color);
    }

    [Fact]
    public void The_offered_level_follows_a_new_highest_level()
    {
        // Highest 11: the window is levels 4..7, and the lowest of them is the best value.
        using var f = new ScreenFixture(coins: 10, board: [(0, 11), (1, 11)], highest: 11);
        Assert.Equal(4, f.Buy.mNowTowerLevel);

        // Merges the two level 11 entities into a 12, which moves the window of offered levels up
        // by one.
        f.Board.Drag(0, 1);

        Assert.Equal(12, f.Board.Data.CurMaxMechaLevel);
        // Lower levels are the better value within the window (levels 5..8 now): the lowest is offered.
        Assert.Equal(5, f.Buy.mNowTowerLevel);
        Assert.Equal(f.Board.Data.CurBestMechaLevel, f.Buy.mNowTowerLevel);
        Assert.Equal(SpriteNames.Mecha(f.Buy.mNowTowerLevel), f.Buy.mTowerIcon.SpriteName);
        Assert.Equal("Lv." + f.Buy.mNowTowerLevel, f.Buy.mShowLevel.Text);
    }

    [Fact]
    public void A_full_board_shows_the_no_room_tip_and_takes_no_coins()
    {
        // Every cell is taken, and the 1000 coins cover the price, so lack of room is the only
        // thing that can stop the purchase.
        var full = Enumerable.Range(0, BoardLayout.CellCount).Select(i => (i, 1)).ToArray();
        using var f = new ScreenFixture(coins: 1000, board: full);

        f.Click(f.Buy.GameObject);

        Assert.Equal(1000, f.Coins);
        Assert.Equal([StrUtil.GetText("INFO_NOT_ENOUGH_SEAT")], f.Tips());
        // A refused press must not announce a purchase, or listeners would react to one that never
        // happened.
        Assert.DoesNotContain(EGameEvet.BuyFortune, f.Board.BusEvents);
    }

    [Fact]
    public void Short_of_coins_the_button_dims_and_says_so_and_with_the_video_offer_it_needs_the_network()
    {
        // One coin short of the price of 100.
        using var f = new ScreenFixture(coins: 99, board: [(0, 5)]);
        Assert.False(f.Buy.IsAffordable);
        Assert.Equal(StrUtil.GetText("NOT_ENOUGH_LUCKYGAS_BUTTON_INFO"), f.Buy.mTowerBuyPrice.Text);
        Assert.Equal("Lv.1", f.Buy.mShowLevel.Text);
        Assert.Equal(BtnBuyTower.UnaffordableTint, f.Buy.mBtnBuyTower.Color);

        // No video offer yet: the plain not-enough tip.
        f.Click(f.Buy.GameObject);
        Assert.Equal([StrUtil.GetText("INFO_NOT_ENOUGH_GOLD")], f.Tips());
        Assert.Equal(99, f.Coins);
        // Cell 0 holds the level 5, so a purchase would have shown up in cell 1.
        Assert.Equal(0, BoardFixture.Levels()[1]);

        // The tip has gone.
        f.Host.RunSeconds(FortuneMerge.Game.UI.pkUITipsPanel.ShowTimer + FortuneMerge.Game.UI.pkUITipsPanel.FadeSeconds + 0.1f);
        var offered = new List<BigInteger>();
        // Adding a listener is what turns the video offer on. The coins change after that, and the
        // label is then read with the offer text in place of the level.
        BoardHooks.Of(f.Host).NotEnoughCoinsOffered += offered.Add;
        f.Coins = 98;
        Assert.Equal(StrUtil.GetText("NOT_ENOUGH_LUCKYGAS_BUTTON"), f.Buy.mShowLevel.Text);

        // The network state is set through a static method, so it is not tied to this fixture and
        // has to be put back to Connection for the next step.
        HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        f.Click(f.Buy.GameObject);
        Assert.Equal([StrUtil.GetText("TIPS_NET_ERROR")], f.Tips());
        Assert.Empty(offered);

        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        f.Click(f.Buy.GameObject);
        // Ten minutes of the board's income: one level-5 entity.
        var perSecond = MechaTool.GetFortune(5) / ConstConfigInfoC.mData.GAS_DURATION;
        // The reward setting is in minutes, so the factor of 60 turns the income per second into
        // income per minute. One entry in the list also shows that the press without network
        // raised no offer.
        Assert.Equal([ConstConfigInfoC.mData.LUCKYGAS_NOTENOUGH_REWARD * perSecond * 60], offered);
    }

    [Fact]
    public void The_offer_on_an_empty_board_is_zero()
    {
        using var f = new ScreenFixture();
        // With nothing on the board there is no income to multiply, and the amount must come out
        // as zero, not as an error.
        Assert.Equal(BigInteger.Zero, NotEnoughCoinsReward.Amount(f.Host));
    }

    [Fact]
    public void The_script_verb_presses_the_real_button_and_a_covered_button_is_not_pressed()
    {
        using var f = new ScreenFixture(coins: 500);
        // ScriptBuy returns whether the press went through, and the 100 coins spent show that it
        // took the normal purchase path.
        Assert.True(BtnBuyTower.ScriptBuy(f.Host));
        Assert.Equal(400, f.Coins);

        f.Screen.Menu.BtnClickOpenAndClose();
        f.Frames(40);
        // The open menu's blocker lies over the button.
        Assert.False(BtnBuyTower.ScriptBuy(f.Host));
        // The 400 coins left would have paid the next price of 107, so it is the cover over the
        // button that stops the press, not the price.
        Assert.Equal(400, f.Coins);
    }
}
