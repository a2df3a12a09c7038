using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Save;

/// <summary>The coin bank's amount, kept under its own key outside the player record.</summary>
public sealed class CoinBankData : SavedRecord, IPrefsRecord
{
    public static readonly string CoinBankNumberKey = PrefsKeys.CoinBankNumber;

    public BigInteger currentCoinNumber;

    /// <summary>Shows or hides the bank button's red dot.</summary>
    public Action<bool>? redPointAction;

    public CoinBankData(IPreferenceStore prefs) : base(prefs)
    {
    }

    public void ReadData()
    {
        var text = Prefs.GetString(CoinBankNumberKey, "0");
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            currentCoinNumber = amount;
            return;
        }
        // The stored text stays as it is until the bank is written again.
        Log.Error($"存钱罐存档无法读取：\"{text}\"");
        currentCoinNumber = BigInteger.Zero;
    }

    public void SaveData() => Prefs.SetString(CoinBankNumberKey, currentCoinNumber.ToString(CultureInfo.InvariantCulture));
}
