using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Res.Audio;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Game.Tests.Ads;

/// <summary>An advert a test plays: it reports what the test makes it do.</summary>
internal sealed class ScriptedAd(AdSlotKind kind) : ILoadedAd
{
    public AdSlotKind Kind { get; } = kind;
    public IAdShowListener? Listener { get; private set; }
    public bool Destroyed { get; private set; }

    public void Show(IAdShowListener listener)
    {
        Listener = listener;
        listener.OnShown();
    }

    public void Destroy() => Destroyed = true;

    /// <summary>Watched to its end and closed.</summary>
    public void Watch()
    {
        Listener!.OnPlayedToEnd();
        Listener.OnClosed();
    }

    public void CloseEarly() => Listener!.OnClosed();
}

/// <summary>
/// A stand-in ad network: each load is answered at once with an advert, unless the test queued a failure for
/// that kind, or holds the answers back to give them later.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly Dictionary<AdSlotKind, Queue<bool>> _fills = new();
    private readonly List<(AdSlot Slot, IAdLoadListener Listener)> _held = new();

    public readonly List<AdSlot> Loads = new();
    public readonly List<ScriptedAd> Made = new();

    /// <summary>Loads wait for <see cref="Answer"/> instead of being answered at once.</summary>
    public bool Hold;

    /// <summary>The next loads of the kind fail (false) or fill (true), in order; then they fill.</summary>
    public void Queue(AdSlotKind kind, params bool[] fills)
    {
        if (!_fills.TryGetValue(kind, out var q)) _fills[kind] = q = new Queue<bool>();
        foreach (var f in fills) q.Enqueue(f);
    }

    public int LoadsOf(AdSlotKind kind) => Loads.Count(l => l.Kind == kind);

    public ScriptedAd? Last(AdSlotKind kind) => Made.LastOrDefault(a => a.Kind == kind);

    public void Load(AdSlot slot, IAdLoadListener listener)
    {
        Loads.Add(slot);
        if (Hold) _held.Add((slot, listener));
        else Answer(slot, listener);
    }

    /// <summary>Answers the held loads of a kind.</summary>
    public void Answer(AdSlotKind kind)
    {
        foreach (var h in _held.Where(h => h.Slot.Kind == kind).ToList())
        {
            _held.Remove(h);
            Answer(h.Slot, h.Listener);
        }
    }

    private void Answer(AdSlot slot, IAdLoadListener listener)
    {
        var fill = !_fills.TryGetValue(slot.Kind, out var q) || q.Count == 0 || q.Dequeue();
        if (!fill)
        {
            listener.OnFailed(40000, "no fill");
            return;
        }
        var ad = new ScriptedAd(slot.Kind);
        Made.Add(ad);
        listener.OnLoaded(ad);
    }
}

/// <summary>
/// A run with what the adverts need: the tables, the save, the sound, the panel manager, the SDK object
/// (which starts the ad bridge, the life-cycle receiver and analytics) and the ad flow, on a stand-in ad
/// network. Analytics events go to a temporary folder.
/// </summary>
internal sealed class AdsRun : IDisposable
{
    public readonly Host Host;
    public readonly FakeDevice Device = new();
    public readonly ScriptedAdNetwork Network = new();
    public readonly MemoryLogSink Log = new();
    public readonly GameObject Root;
    public readonly Config Config;
    public readonly SaveManager Save;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "fm-ads-" + Guid.NewGuid().ToString("N"));

    /// <summary>The rewarded video once it is on screen (after the server's ad session opened, when there is a server).</summary>
    public ScriptedAd ShownVideo()
    {
        Host.RunUntil(() => Network.Last(AdSlotKind.RewardedVideo)?.Listener != null, 2000);
        return Network.Last(AdSlotKind.RewardedVideo)!;
    }

    public AdsRun(Action<ScriptedAdNetwork>? network = null, bool withNetwork = true, string? baseUrl = null, IPreferenceStore? prefs = null)
    {
        Engine.Log.AddLocalSink(Log);
        Host = HeadlessHost.Create(prefs ?? new MemoryPreferenceStore(), ShippedContent.Assets, Device);
        FormManager.ReadFroms(Host, ShippedContent.Assets);
        network?.Invoke(Network);
        var sdk = SdkPlatform.For(Host);
        if (withNetwork) sdk.AdNetwork = Network;
        AnalyticsOutput.For(Host).Folder = Path.Combine(Folder, "analytics");
        AdsHooks.Install(Host);

        Root = Host.CreateObject(GameBoot.RootName);
        Config = Root.AddComponent<Config>();
        if (baseUrl != null)
        {
            Config.serverType = ServerType.Custom;
            Config.customServerUrl = baseUrl;
        }
        Root.AddComponent<GameDataCenter>();
        Save = Root.AddComponent<SaveManager>();
        Root.AddComponent<MainTaskProcessor>();
        Root.AddComponent<AudioManager>();
        Root.AddComponent<GameDotting>();
        if (baseUrl != null) NetHttpManager.AddManager(Root);
        UiTemplateRegistry.RegisterAll(Host);
        UIManager.CreateRoot(Host);
        UIEventSystem.Install(Host);
        AdsTemplates.RegisterAll(Host);
        NetTemplates.RegisterAll(Host);
        ResourceManager.Instance.GetPrefab("Prefabs/Logic/pkSoloGameSdk")!.SetParent(null);
        PoolManager.Instance.GetPrefab("pkAdsLogic", null, EPrefabType.Logic, null, null);
        Frames(3);
    }

    /// <summary>Sends and steps frames until the reply (or no reply) has come back.</summary>
    public T? Send<T>(Protocol.ENetProType type, Protocol.HttpReqDataBase body) where T : Protocol.HttpResDataBase
    {
        var called = false;
        T? reply = null;
        NetHttpManager.Request<T>(type, body, r => { called = true; reply = r; });
        Assert.True(Host.RunUntil(() => called, maxFrames: 2000), "no reply came");
        return reply;
    }

    public AdsLogic Ads => AdsLogic.Instance!;
    public AdsPlatformManager Bridge => AdsPlatformManager.Instance!;

    public AdsLogic.EAdsState State => (AdsLogic.EAdsState)Ads.mAni.CurrentValue;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.Step(1 / 60f);
    }

    /// <summary>The events written so far: (service, event, properties).</summary>
    public List<System.Text.Json.JsonElement> Events()
    {
        var writer = AnalyticsOutput.For(Host).Writer!;
        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        var dir = writer.Folder;
        if (!Directory.Exists(dir)) return new();
        return Directory.GetFiles(dir, "*.jsonl").Order().SelectMany(File.ReadAllLines)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public List<string> EventNames(string? service = null) =>
        Events().Where(e => service == null || e.GetProperty("service").GetString() == service)
            .Select(e => e.GetProperty("event").GetString()!).ToList();

    /// <summary>Spinner users now.</summary>
    public int SpinnerCount => pkUIWaittingPanel.IsBlocking(Host) ? pkUIWaittingPanel.Instance.mReferenceCount : 0;

    public T? Find<T>() where T : Component =>
        Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<T>()).OfType<T>().FirstOrDefault();

    public void Dispose()
    {
        Host.Dispose();
        Engine.Log.RemoveLocalSink(Log);
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
