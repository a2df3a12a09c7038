using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>The board record: which entity stands on which cell, and how often each level was bought.</summary>
public sealed class SaveMechaData : SavedRecord
{
    public List<SaveMechaInfo> mIdelMechas = new();

    /// <summary>The text last read from the board key.</summary>
    public string mMechasInfo = "";

    /// <summary>The board list changed since it was last written.</summary>
    public bool mIsChangeIdel;

    /// <summary>Purchases per entity level, levels ascending.</summary>
    public Dictionary<int, int> mShopBuyCount = new();

    /// <summary>Called with the level after a purchase changed that level's price (a display of the offered
    /// level's price refreshes when it is its level).</summary>
    public Action<int>? ReflashMenuPanelShowPrice;

    private readonly Action? _writeCoins;

    /// <param name="writeCoins">Writes the coin balance; called with every board write, so that the store's frame
    /// transaction never holds a bought entity without its price or a sold one without its income.</param>
    public SaveMechaData(IPreferenceStore prefs, Action? writeCoins = null, ILogger? log = null) : base(prefs, log)
    {
        _writeCoins = writeCoins;
    }

    public void ReadData()
    {
        mMechasInfo = Prefs.GetString(Key(ESavePrefsType.IdelMecha), "");
        mIdelMechas = mMechasInfo.Length > 0 ? PrefsListTool.Decode<SaveMechaInfo>(mMechasInfo, Logger) : new List<SaveMechaInfo>();
        mIsChangeIdel = false;

        mShopBuyCount = new Dictionary<int, int>();
        for (var level = 1; level <= SaveTables.FortuneLevelCount; level++) mShopBuyCount[level] = 0;
        foreach (var row in PrefsListTool.Decode<SaveShopCountData>(Prefs.GetString(Key(ESavePrefsType.ShopBuyTime), ""), Logger))
            mShopBuyCount[row.mTowerLevel] = row.mShopBuyCount;
    }

    /// <summary>Rebuilds the board list from the cells, in board order, and saves it.</summary>
    public void ChangeData(IEnumerable<ISavedCell> cells)
    {
        mIdelMechas = new List<SaveMechaInfo>();
        foreach (var cell in cells)
            if (cell.FortuneLevel > 0)
                mIdelMechas.Add(new SaveMechaInfo(EBirthPosType.Idel, cell.CellIndex, cell.FortuneLevel));
        mIsChangeIdel = true;
        SaveIdel();
    }

    /// <summary>Writes the board list when it changed since the last write.</summary>
    public void SaveIdel()
    {
        if (!mIsChangeIdel) return;
        Prefs.SetString(Key(ESavePrefsType.IdelMecha), PrefsListTool.EnCode(mIdelMechas, Logger));
        _writeCoins?.Invoke();
        mIsChangeIdel = false;
    }

    /// <summary>Counts one purchase of that level and writes the counts.</summary>
    public void SetBuyTower(int level)
    {
        if (!IsKnownLevel(level))
        {
            Logger.Error($"购买次数的等级不存在：{level}");
            return;
        }
        mShopBuyCount[level] = mShopBuyCount.GetValueOrDefault(level) + 1;
        var rows = mShopBuyCount.OrderBy(kv => kv.Key).Select(kv => new SaveShopCountData(kv.Key, kv.Value));
        Prefs.SetString(Key(ESavePrefsType.ShopBuyTime), PrefsListTool.EnCode(rows, Logger));
        ReflashMenuPanelShowPrice?.Invoke(level);
    }

    /// <summary>How often that level was bought: 0 when never, and for a level the fortune table lacks.</summary>
    public int GetMechaCount(int mechaLevel) => IsKnownLevel(mechaLevel) ? mShopBuyCount.GetValueOrDefault(mechaLevel) : 0;

    private static bool IsKnownLevel(int level) => level >= 1 && level <= SaveTables.FortuneLevelCount;
}
