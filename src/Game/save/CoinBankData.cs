using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>The coin bank's amount, kept under its own key outside the player record.</summary>
public sealed class CoinBankData : SavedRecord, IPrefsRecord
{
    public static readonly string CoinBankNumberKey = PrefsKeys.CoinBankNumber;

    public BigInteger currentCoinNumber;

    /// <summary>Shows or hides the bank button's red dot.</summary>
    public Action<bool>? redPointAction;

    // Pays the bank out into the coins (the save manager's balance).
    private readonly Action<BigInteger>? _payIn;

    // What the bank holds at most: the board's rule, handed in by the run that owns the bank.
    private readonly Func<BigInteger> _capacity;

    public CoinBankData(IPreferenceStore prefs, Action<BigInteger>? payIn = null, ILogger? log = null, Func<BigInteger>? capacity = null) : base(prefs, log)
    {
        _payIn = payIn;
        _capacity = capacity ?? (static () => BigInteger.Zero);
    }

    /// <summary>What the bank holds at most now.</summary>
    public BigInteger Capacity => _capacity();

    public void ReadData()
    {
        var text = Prefs.GetString(CoinBankNumberKey, "0");
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            currentCoinNumber = amount;
            return;
        }
        // The stored text stays as it is until the bank is written again.
        Logger.Error($"存钱罐存档无法读取：\"{text}\"");
        currentCoinNumber = BigInteger.Zero;
    }

    public void SaveData() => Prefs.SetString(CoinBankNumberKey, currentCoinNumber.ToString(CultureInfo.InvariantCulture));


    /// <summary>
    /// Adds to the bank up to its capacity; reaching it shows the red dot. Coins already in the bank stay,
    /// even when the capacity has shrunk since (a board that was sold down).
    /// </summary>
    public void StoreCoin(BigInteger coins)
    {
        var capacity = Capacity;
        var sum = currentCoinNumber + coins;
        if (capacity > 0 && sum >= capacity)
        {
            currentCoinNumber = BigInteger.Max(capacity, currentCoinNumber);
            redPointAction?.Invoke(true);
        }
        else if (capacity > 0)
        {
            currentCoinNumber = sum;
        }
        SaveData();
    }

    /// <summary>Full once it holds its capacity; an empty board's bank holds nothing and is never full.</summary>
    public bool BankIsFull()
    {
        var capacity = Capacity;
        return capacity > 0 && currentCoinNumber >= capacity;
    }

    /// <summary>Pays the whole bank into the coins (shown and saved) and empties it.</summary>
    public void TakeOutAllCoin()
    {
        var coins = currentCoinNumber;
        Prefs.SetString(CoinBankNumberKey, "0");
        // The bank is only ever emptied for a watched video.
        _payIn?.Invoke(coins);
        currentCoinNumber = BigInteger.Zero;
        redPointAction?.Invoke(false);
    }
}
