/*
 * Checks what the board screen's money panel and highest-level card show as coins, number
 * notation, income and levels change. Each test builds its own ScreenFixture, seeds coins or a
 * board through its constructor, then acts by assigning f.Coins, clicking, or dragging entities
 * onto each other or onto the sell button. Expected texts are either built with MechaTool, StrUtil
 * and the tables or written as literals that pin the number format. Assigning f.Coins books the
 * difference to the saved balance, and the counter can be read straight afterwards without running
 * a frame.
 */
using System.Numerics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Screen;

public class CoinDisplayTests
{
    [Fact]
    public void The_coin_line_follows_every_coin_change_and_never_overflows_its_pill()
    {
        using var f = new ScreenFixture(coins: 1234);
        Assert.Equal("1234", f.Money.ShowMoneyText.Text);

        f.Coins = 98_765_432;
        // Eight digits are too many to show whole: counted in thousands the balance reads 98765K,
        // and the last 432 coins are not shown.
        Assert.Equal("98765K", f.Money.ShowMoneyText.Text);

        // The longest short text: five digits and a unit, at the full size or one step down, inside the pill.
        f.Coins = BigInteger.Parse("99999" + new string('0', 33));
        // The text has already changed by now; the frame runs before its rectangle and used font
        // size are read.
        f.Frames(1);
        var text = f.Money.ShowMoneyText;
        Assert.Equal("99999D", text.Text);
        var pill = f.Money.mContent.ScreenRect;
        var box = text.Rect.ScreenRect;
        Assert.True(box.X >= pill.X - 0.5f && box.Right <= pill.Right + 0.5f, $"number box {box} leaves the pill {pill}");
        Assert.True(f.Host.TextMeasurer.Measure(text.Text, text.UsedFontSize).X <= text.Rect.Size.X + 0.5f);
        Assert.True(text.UsedFontSize >= Theme.ShrinkFont(text.FontSize));
        // The coin sits left of the number, both centred as a group.
        Assert.True(f.Money.mCoinIcon.ScreenRect.Right <= box.X + 0.5f);
    }

    [Fact]
    public void A_change_of_notation_rewrites_the_counter_the_buy_button_and_the_coin_labels_at_once()
    {
        using var f = new ScreenFixture(coins: 1_379_000, board: [(0, 7)]);
        Assert.Equal("1379K", f.Money.ShowMoneyText.Text);
        // Payments every 3 s: each read comes half a second after one, while its label rises.
        var first = true;
        string Label()
        {
            // The longer first wait sets the phase, and the steps of 3 seconds after it keep each
            // read at the same point of the payment cycle.
            f.Board.Seconds(first ? 3.55f : 3f);
            first = false;
            return BoardFixture.Cells[0].CurFortuneCard!.GameObject.GetComponentInChildren<CoinCell>()?.Text ?? "";
        }
        Assert.Equal("+1024", Label());

        CoinNotation.Of(f.Host).Set(NumberNotation.Scientific);
        // Built from f.Coins and not from the seeded 1,379,000, because payments during Label()
        // can have moved the balance on.
        Assert.Equal(MechaTool.GetCurrencyString(f.Coins, NumberNotation.Scientific), f.Money.ShowMoneyText.Text);
        Assert.Equal(string.Format(StrUtil.GetText("UI_BUY"), MechaTool.GetCurrencyString(f.Buy.mCostPrice, NumberNotation.Scientific)), f.Buy.mTowerBuyPrice.Text);
        Assert.Equal("+1.02e3", Label());

        CoinNotation.Of(f.Host).Set(NumberNotation.Short);
        Assert.Equal(MechaTool.GetCurrencyString(f.Coins, NumberNotation.Short), f.Money.ShowMoneyText.Text);
        Assert.Equal(string.Format(StrUtil.GetText("UI_BUY"), MechaTool.GetCurrencyString(f.Buy.mCostPrice, NumberNotation.Short)), f.Buy.mTowerBuyPrice.Text);
        Assert.Equal("+1024", Label());
    }

    [Fact]
    public void The_income_line_shows_the_restored_boards_income_at_once_then_follows_purchases_and_sales()
    {
        using var f = new ScreenFixture(coins: 100_000, board: [(0, 3)]);
        // The restore announced its income before the screen listened; the line still shows it, not 0.
        Assert.Equal(string.Format(StrUtil.GetText("UI_GAS_PRODUCT_FRE"), MechaTool.GetFortune(3) / ConstConfigInfoC.mData.GAS_DURATION),
            f.Money.ShowMoneySpeedText.Text);

        f.Click(f.Buy.GameObject);
        // The button bought a level 1 entity, so the line must show both incomes together; after
        // the sale below, only level 1's is left.
        var perSecond = (MechaTool.GetFortune(3) + MechaTool.GetFortune(1)) / ConstConfigInfoC.mData.GAS_DURATION;
        Assert.Equal(string.Format(StrUtil.GetText("UI_GAS_PRODUCT_FRE"), perSecond), f.Money.ShowMoneySpeedText.Text);

        f.Board.DragTo(0, f.Screen.SellButton.GameObject.GetComponent<Engine.UI.UIRect>()!.ScreenCenter);
        perSecond = MechaTool.GetFortune(1) / ConstConfigInfoC.mData.GAS_DURATION;
        Assert.Equal(string.Format(StrUtil.GetText("UI_GAS_PRODUCT_FRE"), perSecond), f.Money.ShowMoneySpeedText.Text);
    }

    [Fact]
    public void A_new_highest_level_refreshes_the_level_line_and_the_card()
    {
        using var f = new ScreenFixture(board: [(0, 4), (1, 4)], highest: 4);
        Assert.Equal(LevelLine(4), f.Money.ShowMaxLevelText.Text);
        Assert.Equal(SpriteNames.Mecha(4), f.Screen.MaxTower.Img_TowerShowIcon.SpriteName);

        // Two level 4 entities merge into one of level 5, one above the seeded highest level.
        f.Board.Drag(0, 1);

        Assert.Equal(5, f.Board.Data.CurMaxMechaLevel);
        Assert.Equal(LevelLine(5), f.Money.ShowMaxLevelText.Text);
        var card = f.Screen.MaxTower;
        Assert.Equal(SpriteNames.Mecha(5), card.Img_TowerShowIcon.SpriteName);
        Assert.Equal(StrUtil.GetText(FortuneC.GetInfoByLevel(5)!.name), card.Txt_Name.Text);
        Assert.Equal(StrUtil.GetText("INFO_MAX_FORT_TEXT"), card.Txt_TopInfo.Text);
        // The picture keeps its own size; the sliders got their maxima.
        Assert.Equal(Theme.MechaSize, card.Img_TowerShowIcon.Rect.Size);
        Assert.Equal((25f, 1f), (card.Slider_Rate.MaxValue, card.Slider_Atk.MaxValue));
    }

    [Fact]
    public void The_cards_bars_follow_the_levels_production_and_its_share_of_the_board()
    {
        using var f = new ScreenFixture(board: [(0, 5), (1, 5), (2, 3), (3, 3)], highest: 5);
        // In numbers: the share is 512 / (512 + 128) = 0.8. For production, 16 · 2^49 is 2^53,
        // which is 53/4 = 13.25 in powers of 16, and 256 is 2 of them, so the bar stands at 2 /
        // 13.25, about 0.151.
        var card = f.Screen.MaxTower;
        // Two level 5 (256 each) against two level 3 (64 each).
        Assert.Equal(0.8f, card.Slider_Atk.Fraction, 3);
        // Production doubles a level: level 5 stands at log(256) / log(16 · 2^49) of the way to level 50.
        Assert.Equal(MathF.Log(256) / MathF.Log(16) / (53f / 4f), card.Slider_Rate.Fraction, 3);

        f.Board.DragTo(2, f.Screen.SellButton.GameObject.GetComponent<Engine.UI.UIRect>()!.ScreenCenter);
        // With one level 3 sold the share is 512 / 576, about 0.889.
        Assert.Equal(512f / (512 + 64), card.Slider_Atk.Fraction, 2);

        // A new highest level: its one entity earns as much as the two before.
        f.Board.Drag(0, 1);
        Assert.Equal(6, f.Board.Data.CurMaxMechaLevel);
        // The single level 6 entity earns 512, so the share stays at 512 / 576; a card still
        // counting level 5 would find none on the board.
        Assert.Equal(512f / (512 + 64), card.Slider_Atk.Fraction, 2);
        // 512 is 2.25 powers of 16, so the bar moves from about 0.151 to 2.25 / 13.25, about
        // 0.170.
        Assert.True(card.Slider_Rate.Fraction > MathF.Log(256) / MathF.Log(16) / (53f / 4f));
    }

    /// <summary>
    /// The translated text takes the level as its first argument; the appended {1} adds the level's
    /// name after two spaces.
    /// </summary>
    private static string LevelLine(int level) =>
        string.Format(StrUtil.GetText("UI_LEVEL_INFO") + "  {1}", level, StrUtil.GetText(FortuneC.GetInfoByLevel(level)!.name));
}
