using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net;

/// <summary>
/// The one front through which features talk to the game server: endpoint → URL (cached), the local
/// no-network reply, and the hand-over to the transport on the root object.
/// </summary>
public static class NetHttpManager
{
    /// <summary>The URL of the run's last request issued.</summary>
    public static string CurUrlOf(Host host) => NetRoutes.Of(host).CurUrl;

    /// <summary>The run's transport in use (null before <see cref="AddManager(Host)"/>).</summary>
    public static WWWDownload? TransportOf(Host host) => NetRoutes.Of(host).Http is { IsDestroyed: false } http ? http : null;

    /// <summary>Puts the transport on the game's root object.</summary>
    public static void AddManager(Host host)
    {
        var root = GameFlow.Of(host)?.GameObject;
        if (root == null)
        {
            Logger(host).Error("找不到 GameMain，无法创建网络模块");
            return;
        }
        AddManager(root);
    }

    public static void AddManager(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var http = obj.GetComponent<WWWDownload>() ?? obj.AddComponent<WWWDownload>();
        var host = obj.Host;
        var routes = NetRoutes.Of(host);
        routes.Http = http;
        host.Disposing += () =>
        {
            if (routes.Http == http) routes.Http = null;
            routes.Paths.Clear();
        };
    }

    /// <summary>The described front: sends from the run bound to the calling context.</summary>
    public static void Request<T>(ENetProType proType, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase =>
        Request(RunContext.For(nameof(NetHttpManager)), proType, data, callback);

    /// <summary>
    /// Sends a request to an endpoint. Offline, the callback gets a reply with error_code -200 before this
    /// returns; otherwise it runs on the main thread on a later frame, with null when nothing usable came back.
    /// </summary>
    public static void Request<T>(Host host, ENetProType proType, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase
    {
        if (HttpNetController.StateOf(host) == EHttpNetState.NoNetwork)
        {
            AnswerOffline(host, callback);
            return;
        }
        var routes = NetRoutes.Of(host);
        if (!routes.Paths.TryGetValue(proType, out var url))
        {
            url = NetPaths.UrlOf(Config.Of(host)?.UrlBase ?? "", proType);
            routes.Paths[proType] = url;
        }
        routes.CurUrl = url;
        // A refusal for want of a session, on anything but the login itself, means the session is lost.
        Send<T>(host, url, data, proType == ENetProType.auth ? callback : reply =>
        {
            if (reply?.error_code == (int)ENetCodeType.Unauthorized) HttpNetController.Of(host)?.SessionLost();
            callback?.Invoke(reply);
        });
    }

    /// <summary>Sends to a full URL, without the offline test and the URL cache.</summary>
    public static void Request<T>(Host host, string url, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase
    {
        NetRoutes.Of(host).CurUrl = url;
        Send(host, url, data, callback);
    }

    /// <summary>Forgets the cached URLs, so the next request of each endpoint reads the base URL again.</summary>
    public static void CleraUrlCache(Host host) => NetRoutes.Of(host).Paths.Clear();

    private static void Send<T>(Host host, string url, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase
    {
        var http = TransportOf(host);
        if (http == null)
        {
            Logger(host).Error("网络模块未创建，请求无法发送: " + url);
            callback?.Invoke(null);
            return;
        }
        http.Request(url, data, callback);
    }

    private static void AnswerOffline<T>(Host host, Action<T?>? callback) where T : HttpResDataBase
    {
        Logger(host).Info("网络异常！稍后重试！");
        NetUi.Tip(host, "TIPS_NET_ERROR");
        if (callback == null) return;
        // Round-tripped through JSON so every other field of T keeps its initial value.
        var json = ProtocolJson.Serialize(new HttpResDataBase { error_code = (int)ENetCodeType.NoNetwork });
        callback(ProtocolJson.Deserialize<T>(json));
    }

    private static ILogger Logger(Host host) => host.Logger(typeof(NetHttpManager));
}

/// <summary>A run's way to the server: the transport, the URLs made so far, the last one used.</summary>
public sealed class NetRoutes
{
    public Dictionary<ENetProType, string> Paths { get; } = new();
    public WWWDownload? Http { get; set; }
    public string CurUrl { get; set; } = "";

    public static NetRoutes Of(Host host) => host.Get<NetRoutes>();
}
