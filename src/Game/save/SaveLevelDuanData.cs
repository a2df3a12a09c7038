using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Save;

/// <summary>The rank record: the saved rank and the highest rank reached.</summary>
public sealed class SaveLevelDuanData : SavedRecord
{
    public int LevelDuan { get; private set; } = 1;
    public int LevelDuanMax { get; private set; } = 1;

    /// <summary>The rank changed.</summary>
    public event Action? ReFlashLevelDuanPanelShow;
    public event Action? ReFlashFightPanelShow;

    /// <summary>The highest rank reached changed.</summary>
    public event Action? ReFlashMaxDuanShowPanel;
    public event Action? ReFlashFightBuyBtn;

    /// <summary>The one shop refresh the record keeps: the newest shop panel's.</summary>
    public Action? ReFlashShop;

    public SaveLevelDuanData(IPreferenceStore prefs) : base(prefs)
    {
    }

    public void LoadData()
    {
        // A missing key reads as 1, matching the field initialisers.
        LevelDuan = Prefs.GetInt(Key(ESavePrefsType.PlayerLevelDuan), 1);
        LevelDuanMax = Prefs.GetInt(Key(ESavePrefsType.PlayerLevelDuanMax), 1);
    }

    public void SetPlayerLevelDuan(int level)
    {
        // Assigned before the callbacks run, so a handler calling GetPlayerLevelDuan gets the new
        // rank; LevelDuanMax is not touched.
        LevelDuan = level;
        Prefs.SetInt(Key(ESavePrefsType.PlayerLevelDuan), level);
        ReFlashLevelDuanPanelShow?.Invoke();
        ReFlashFightPanelShow?.Invoke();
    }

    public void SetPlayerLevelDuanMax(int level)
    {
        LevelDuanMax = level;
        // These handlers run before the store write below, so they must take the new maximum from
        // the field or getter.
        ReFlashMaxDuanShowPanel?.Invoke();
        ReFlashShop?.Invoke();
        ReFlashFightBuyBtn?.Invoke();
        Prefs.SetInt(Key(ESavePrefsType.PlayerLevelDuanMax), level);
    }

    public int GetPlayerLevelDuan() => LevelDuan;
    public int GetPlayerLevelDuanMax() => LevelDuanMax;
}
