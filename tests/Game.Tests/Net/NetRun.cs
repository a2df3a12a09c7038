using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game.Save;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Tables;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Tests.Tables;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Flow.Boot;
using FortuneMerge.Game.Ads;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>
/// A headless run with what the network side needs: the root object with the configuration, the economy
/// centre, the save manager and the main-thread queue, and the transport pointed at a base URL. The start-up
/// flow does not run here (the game's own runs are in the flow tests).
/// </summary>
public sealed class NetRun : IDisposable
{
    public readonly Host Host;
    public readonly FakeDevice Device;
    public readonly IPreferenceStore Prefs;
    public readonly GameObject Root;
    public readonly Config Config;
    public readonly MemoryLogSink Log = new();

    public NetRun(string baseUrl, FakeDevice? device = null, IPreferenceStore? prefs = null, Action<NetPlatform>? platform = null,
        bool withUi = false)
    {
        FortuneMerge.Engine.Log.AddLocalSink(Log);
        Device = device ?? new FakeDevice();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = HeadlessHost.Create(Prefs, ShippedContent.Assets, Device);
        FormManager.ReadFroms(Host, ShippedContent.Assets);
        platform?.Invoke(NetPlatform.For(Host));
        // The root without the flow: these tests drive the network side themselves.
        Root = Host.CreateObject("GameMain");
        Config = Root.AddComponent<Config>();
        Config.serverType = ServerType.Custom;
        Config.customServerUrl = baseUrl;
        Root.AddComponent<GameDataCenter>();
        Root.AddComponent<SaveManager>();
        Root.AddComponent<MainTaskProcessor>();
        NetHttpManager.AddManager(Root);
        NetTemplates.RegisterAll(Host);
        if (withUi)
        {
            UiTemplateRegistry.RegisterAll(Host);
            UIManager.CreateRoot(Host);
            UIEventSystem.Install(Host);
        }
        Host.Step(1 / 60f);
    }

    /// <summary>The SDK object with the WeChat manager and the life-cycle receiver, as the SDK template makes it.</summary>
    public WechatManager CreateSdkObject()
    {
        var sdk = Host.CreateObject(HostLifecycle.SdkObjectName);
        sdk.AddComponent<AndroidCall>();
        return sdk.AddComponent<WechatManager>();
    }

    /// <summary>Steps frames until the condition holds (bounded).</summary>
    public bool Until(Func<bool> condition, int frames = 2000) => Host.RunUntil(condition, frames);

    public PlayerData Player => SaveManager.Instance!.mPlayerData;

    public WWWDownload Transport => NetHttpManager.TransportOf(Host)!;

    /// <summary>The network controller from its template, as start-up makes it.</summary>
    public HttpNetController CreateHttpNet() =>
        NetTemplates.CreateHttpNet(Host).GetComponent<HttpNetController>()!;

    /// <summary>Sends and steps frames until the reply (or no reply) has come back.</summary>
    public (bool called, T? reply) Send<T>(ENetProType type, HttpReqDataBase body) where T : HttpResDataBase
    {
        var called = false;
        T? reply = null;
        NetHttpManager.Request<T>(type, body, r => { called = true; reply = r; });
        Host.RunUntil(() => called, maxFrames: 2000);
        return (called, reply);
    }

    public PlayerLogin_ResData? Login(string deviceId) =>
        Send<PlayerLogin_ResData>(ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = deviceId }).reply;

    public void Dispose()
    {
        if (Host.IsDisposed) return;
        Host.NotifyQuitting();
        Host.Dispose();
        FortuneMerge.Engine.Log.RemoveLocalSink(Log);
    }
}
