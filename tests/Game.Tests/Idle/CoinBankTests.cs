/*
 * Drives the coin bank at three depths: the capacity formula alone, the bank on a running board,
 * and the button and panel a player uses. The board tests let simulated seconds or frames pass, so
 * payments reach the bank through the game's own loop, then compare the bank's number, the stored
 * preference and the player's coins. Capacity is worked out from the board's current income and
 * rank figure, so the tests change those to move the limit under coins already banked.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tests.Board;
using FortuneMerge.Game.Tests.Screen;
using FortuneMerge.Game.Board.Idle.Panels;

namespace FortuneMerge.Game.Tests.Idle;

/// <summary>The coin bank: a tenth of every payment on top of it, ten minutes of income at most, emptied once.</summary>
public class CoinBankTests
{
    private const int LevelFivePayment = 256;

    /// <summary>
    /// The larger of income * 600 and payment * 50 wins: 10 * 600 = 6,000 loses to 512 * 50 =
    /// 25,600, and a negative income of -5 gives -3,000, which loses to 50.
    /// </summary>
    [Theory]
    // income per second, the rank's payment -> capacity: ten minutes of income, never below fifty rank payments
    [InlineData(9400, 512, 5_640_000)]          // a board ahead of its rank: 10 min of its income, not 25,600
    [InlineData(10, 512, 25_600)]               // a new board: the rank's figure
    [InlineData(0, 0, 0)]
    [InlineData(-5, 1, 50)]
    public void The_capacity_is_ten_minutes_of_income_never_below_the_rank_figure(long income, long rankPayment, long capacity) =>
        Assert.Equal(new BigInteger(capacity), CoinBankCapacity.Of(income, rankPayment));

    [Fact]
    public void Each_payment_puts_a_tenth_on_top_into_the_bank_until_it_is_full()
    {
        using var f = new BoardFixture(board: [(0, 5)], coins: 0);
        var bank = f.Save.mCoinBankData;
        var dots = new List<bool>();
        // Records every call, so the lists compared below check how often the dot is reported as
        // well as its value.
        bank.redPointAction = dots.Add;
        // The bank follows the board's own income: ten minutes of it, above the rank's fifty payments here.
        Assert.Equal(f.Data.CurAllBattleMechaAk * 600, FortuneMerge.Game.Board.Idle.CoinBankCapacity.Current(f.Host));
        // Makes sure this board is on the income side of the formula, so the rank figure does not
        // decide the limit.
        Assert.True(FortuneMerge.Game.Board.Idle.CoinBankCapacity.Current(f.Host) > f.Data.CurEnemyAllHp * 50);
        var full = FortuneMerge.Game.Board.Idle.CoinBankCapacity.Current(f.Host);

        // Just past one three-second payment. The player gets all 256, and the bank gets 256 / 10
        // = 25 in whole numbers, not taken out of the payment.
        f.Seconds(3.05f);
        Assert.Equal(new BigInteger(LevelFivePayment), f.Coins);
        Assert.Equal(new BigInteger(LevelFivePayment / 10), bank.currentCoinNumber);
        Assert.Equal("25", f.Prefs.GetString(CoinBankData.CoinBankNumberKey));
        Assert.False(bank.BankIsFull());

        // Only 10 of the next 25 fit, so the bank must stop at its capacity. A further payment
        // adds nothing, yet reports the full dot again.
        bank.currentCoinNumber = full - 10;
        f.Seconds(3f);
        Assert.Equal(full, bank.currentCoinNumber);
        Assert.True(bank.BankIsFull());
        Assert.Equal([true], dots);
        f.Seconds(3f);
        Assert.Equal(full, bank.currentCoinNumber);
        Assert.Equal([true, true], dots);

        // The second withdrawal finds an empty bank: it pays nothing but still reports the dot as
        // off, hence two false entries.
        var coins = f.Coins;
        bank.TakeOutAllCoin();
        bank.TakeOutAllCoin();
        Assert.Equal(coins + full, f.Coins);
        Assert.Equal(BigInteger.Zero, bank.currentCoinNumber);
        Assert.Equal("0", f.Prefs.GetString(CoinBankData.CoinBankNumberKey));
        Assert.Equal([true, true, false, false], dots);
    }

    /// <summary>
    /// At zero capacity, 1,000 banked coins do not count as full and a deposit is dropped. A rank
    /// output of 10 then gives 10 * 50 = 500, below what is banked: the bank is full, and the
    /// surplus is kept, not cut.
    /// </summary>
    [Fact]
    public void Without_a_capacity_the_bank_is_never_full_and_coins_banked_stay_when_it_shrinks()
    {
        using var f = new BoardFixture(board: []);
        var bank = f.Save.mCoinBankData;
        bank.currentCoinNumber = 1000;
        f.Data.SetRankOutput(0);
        Assert.False(bank.BankIsFull());
        bank.StoreCoin(50);
        Assert.Equal(new BigInteger(1000), bank.currentCoinNumber);

        f.Data.SetRankOutput(10);
        bank.StoreCoin(5);
        Assert.Equal(new BigInteger(1000), bank.currentCoinNumber);
        Assert.True(bank.BankIsFull());
    }

    [Fact]
    public void The_button_shows_the_dot_of_a_full_bank_and_its_panel_shows_the_bank_against_its_capacity()
    {
        var prefs = new MemoryPreferenceStore();
        // Level five pays 256 every 3 s: 85 a second, 51,000 in ten minutes.
        const int full = 85 * 600;
        // Must be stored before the fixture is built, so that the bank starts full and the dot is
        // already lit.
        prefs.SetString(CoinBankData.CoinBankNumberKey, full.ToString());
        using var f = new ScreenFixture(board: [(0, 5)], prefs: prefs);
        var network = WithAds.Install(f);
        var button = f.Screen.GameObject.FindDeep(BtnCoinBank.ObjectName)!.GetComponent<BtnCoinBank>()!;
        Assert.True(button.redPoint.ActiveInHierarchy);

        f.Click(button.GameObject);
        f.Frames(50);
        var panel = f.Host.AllObjects().Select(o => o.GetComponent<CoinBankPanel>()).First(p => p is { GameObject.ActiveInHierarchy: true })!;
        // In the coins' own name, never a dollar sign.
        Assert.Equal("51000 / 51000 福气", panel.mNumberText.Text);
        Assert.Equal(1f, panel.mFill.Value);

        // A click without network must leave the bank untouched, and the same panel must still
        // work once the connection is back.
        HttpNetController.SetStateForTest(EHttpNetState.NoNetwork);
        f.Click(panel.mVideoButton);
        Assert.Equal(new BigInteger(full), f.Save.mCoinBankData.currentCoinNumber);

        HttpNetController.SetStateForTest(EHttpNetState.Connection);
        // The exact sum below also requires that no 256-coin board payment lands between the two
        // readings.
        var coins = f.Coins;
        f.Click(panel.mVideoButton);
        WithAds.WatchVideo(f, network, () => f.Save.mCoinBankData.currentCoinNumber == 0);
        Assert.Equal(coins + full, f.Coins);
        Assert.False(button.redPoint.ActiveInHierarchy);
        f.Frames(60);
        Assert.False(panel.GameObject.ActiveInHierarchy);
    }
}
