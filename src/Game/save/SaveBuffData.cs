using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Keeps the three boost timers of the economy centre: restores them the frame after the save manager
/// was created, then writes any that changed every 10 seconds (and once more when the game closes).
/// </summary>
public sealed class SaveBuffData : Component
{
    public const float SaveInterval = 10f;

    public int mIncomeLastSaveValue;
    public int mMergeLastSaveValue;
    public int mSpeedLastSaveValue;

    private TimerHandle? _timer;
    private ISavedEconomy? _economy;

    protected override void Start()
    {
        _economy = SaveManager.Of(Host)?.Economy ?? GameObject.GetComponent<ISavedEconomy>();
        if (_economy == null)
        {
            Host.Logger<SaveBuffData>().Warning("没有经济数据，增益计时不保存。");
            return;
        }
        var prefs = Host.Prefs;
        _economy.CurIncomeTimer = prefs.GetInt(nameof(ESavePrefsType.CurIncomeTimer), 0);
        _economy.CurMechaMergeTimer = prefs.GetInt(nameof(ESavePrefsType.CurMechaMergeTimer), 0);
        _economy.CurMechaSpeedTimer = prefs.GetInt(nameof(ESavePrefsType.CurMechaSpeedTimer), 0);
        _timer = Host.Scheduler.Every(SaveInterval, SaveTimers, SaveInterval, realTime: true);
        Host.Quitting += SaveTimers;
    }

    /// <summary>Writes each timer that differs from the value last written.</summary>
    public void SaveTimers()
    {
        if (_economy == null) return;
        var prefs = Host.Prefs;
        Write(prefs, nameof(ESavePrefsType.CurIncomeTimer), _economy.CurIncomeTimer, ref mIncomeLastSaveValue);
        Write(prefs, nameof(ESavePrefsType.CurMechaMergeTimer), _economy.CurMechaMergeTimer, ref mMergeLastSaveValue);
        Write(prefs, nameof(ESavePrefsType.CurMechaSpeedTimer), _economy.CurMechaSpeedTimer, ref mSpeedLastSaveValue);
    }

    private static void Write(FortuneMerge.Engine.Platform.IPreferenceStore prefs, string key, int value, ref int last)
    {
        if (value == last) return;
        prefs.SetInt(key, value);
        last = value;
    }

    protected override void OnDestroy()
    {
        SaveTimers();
        _timer?.Cancel();
        Host.Quitting -= SaveTimers;
    }
}
