using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Tables;

namespace FortuneMerge.Game.Tests.Save;

/// <summary>The economy centre as the save store sees it: its boost timers.</summary>
public sealed class FakeEconomy : Component, ISavedEconomy
{
    public int CurIncomeTimer { get; set; }
    public int CurMechaMergeTimer { get; set; }
    public int CurMechaSpeedTimer { get; set; }
}

/// <summary>Keeps what the save store reports.</summary>
public sealed class RecordingReports : ISaveReports
{
    public readonly List<string> Events = new();

    public void AttributionEvent(string eventName, IReadOnlyDictionary<string, string>? values) =>
        Events.Add("af " + eventName + (values == null ? "" : " " + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value))));

    public void AnalyticsEvent(string eventName) => Events.Add("tga " + eventName);
    public void CoinGet(int total, int source, int amount) => Events.Add($"coin_get {total} {source} {amount}");
    public void CoinDouble(int total, int source, int amount) => Events.Add($"coin_double {total} {source} {amount}");
}

/// <summary>
/// One run of the game up to the loaded save: a host on the given store, the root object with the flow
/// root, an economy stand-in and the save manager, and one frame stepped. Small tables give a new player
/// 500 coins and 50 fortune levels; the shipped tables come back afterwards.
/// </summary>
public sealed class SaveRun : IDisposable
{
    public const int InitGas = 500;

    public readonly Host Host;
    public readonly IPreferenceStore Prefs;
    public readonly GameObject Root;
    public readonly FakeEconomy Economy;
    public readonly SaveManager Save;
    public readonly RecordingReports Reports = new();
    public readonly MemoryLogSink Log = new();

    private readonly Action<Host>? _setUp;

    /// <param name="setUp">Runs on the new host before the save manager loads (a run's hooks), again on each restart.</param>
    public SaveRun(IPreferenceStore? prefs = null, FakeDevice? device = null, Action<Host>? setUp = null)
    {
        _setUp = setUp;
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = HeadlessHost.Create(Prefs, device: device);
        // Only the tables the save side reads: the others are missing on purpose, before the log listens.
        LoadTables();
        FortuneMerge.Engine.Log.AddLocalSink(Log);
        setUp?.Invoke(Host);
        SaveManager.SetReports(Host, Reports);
        Root = Host.CreateObject("GameMain");
        Root.AddComponent<GameMain>();
        Economy = Root.AddComponent<FakeEconomy>();
        Save = Root.AddComponent<SaveManager>();
        Host.Step(1 / 60f);
    }

    public PlayerData Player => Save.mPlayerData;

    /// <summary>Ends this run as a quit does, and starts the next one on the same store.</summary>
    public SaveRun Restart(FakeDevice? device = null)
    {
        Dispose();
        return new SaveRun(Prefs, device, _setUp);
    }

    public void Dispose()
    {
        if (Host.IsDisposed) return;
        Host.NotifyQuitting();
        Host.Dispose();
        FortuneMerge.Engine.Log.RemoveLocalSink(Log);
    }

    private void LoadTables()
    {
        var files = new MemoryTextAssets();
        files.Files["Form/constConfigInfo"] = $"INIT_GAS\t{InitGas}\r\n";
        files.Files["Form/infoFortune"] = "level\tname\ticon\r\n"
            + string.Concat(Enumerable.Range(1, 50).Select(l => $"{l}\tFORTUNE_{l}\tmecha_{l}\r\n"));
        files.Files["Form/dailyTask"] = "id\ttitle\tquestGoal\r\n1\tTASK_SIGN\t1\r\n2\tTASK_MERGE\t10\r\n";
        files.Files["Form/achievement"] = "id\ttitle\tquestGoal\r\n1\tACH_LEVEL\t5\r\n";
        FormManager.ReadFroms(Host, files);
    }
}

/// <summary>The keys every save the game writes holds, so that a small fixture is a whole save.</summary>
public static class GoodSave
{
    public const string GuideDone = "index\tstate\t\r0\tTrue\t\r1\tTrue\t\r2\tTrue\t\r3\tTrue\t\r";

    public static T WithRequiredKeys<T>(this T prefs) where T : IPreferenceStore
    {
        if (!prefs.HasKey(nameof(ESavePrefsType.PlayerMoney))) prefs.SetString(nameof(ESavePrefsType.PlayerMoney), "500");
        if (!prefs.HasKey(SaveTransfer.CounterKey)) prefs.SetInt(SaveTransfer.CounterKey, 1);
        if (!prefs.HasKey(SaveTransfer.SavedAtKey)) prefs.SetString(SaveTransfer.SavedAtKey, "1767225600");
        if (!prefs.HasKey(nameof(ESavePrefsType.GameGuide))) prefs.SetString(nameof(ESavePrefsType.GameGuide), GuideDone);
        return prefs;
    }
}
