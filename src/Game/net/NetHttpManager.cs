using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;

namespace FortuneMerge.Game.Net;

/// <summary>
/// The one front through which features talk to the game server: endpoint → URL (cached), the local
/// no-network reply, and the hand-over to the transport on the root object.
/// </summary>
public static class NetHttpManager
{
    private static readonly RunSlot<Dictionary<ENetProType, string>> WwwPathsSlot = new(() => new());
    private static Dictionary<ENetProType, string> _wwwPaths => WwwPathsSlot.ValueOrInitial;
    private static readonly RunSlot<WWWDownload?> HttpSlot = new(() => default!);
    private static WWWDownload? _http { get => HttpSlot.ValueOrInitial; set => HttpSlot.Value = value; }
    private static readonly RunSlot<string> CurUrlSlot = new(() => "");
    private static string _curUrl { get => CurUrlSlot.ValueOrInitial; set => CurUrlSlot.Value = value; }

    /// <summary>The URL of the last request issued.</summary>
    public static string CurUrl => _curUrl;

    /// <summary>The transport in use (null before <see cref="AddManager()"/>).</summary>
    public static WWWDownload? Transport => _http != null && !_http.IsDestroyed ? _http : null;

    /// <summary>Puts the transport on the game's root object.</summary>
    public static void AddManager()
    {
        var root = GameFlow.Instance?.GameObject;
        if (root == null)
        {
            Log.Error("找不到 GameMain，无法创建网络模块");
            return;
        }
        AddManager(root);
    }

    public static void AddManager(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var http = obj.GetComponent<WWWDownload>() ?? obj.AddComponent<WWWDownload>();
        _http = http;
        var host = obj.Host;
        host.Disposing += () =>
        {
            if (_http == http) _http = null;
            CleraUrlCache();
        };
    }

    /// <summary>
    /// Sends a request to an endpoint. Offline, the callback gets a reply with error_code -200 before this
    /// returns; otherwise it runs on the main thread on a later frame, with null when nothing usable came back.
    /// </summary>
    public static void Request<T>(ENetProType proType, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase
    {
        if (HttpNetController.CurHttpNetState == EHttpNetState.NoNetwork)
        {
            AnswerOffline(callback);
            return;
        }
        if (!_wwwPaths.TryGetValue(proType, out var url))
        {
            url = NetPaths.UrlOf(Config.Instance?.UrlBase ?? "", proType);
            _wwwPaths[proType] = url;
        }
        _curUrl = url;
        // A refusal for want of a session, on anything but the login itself, means the session is lost.
        Send<T>(url, data, proType == ENetProType.auth ? callback : reply =>
        {
            if (reply?.error_code == (int)ENetCodeType.Unauthorized) HttpNetController.Instance?.SessionLost();
            callback?.Invoke(reply);
        });
    }

    /// <summary>Sends to a full URL, without the offline test and the URL cache.</summary>
    public static void Request<T>(string url, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase
    {
        _curUrl = url;
        Send(url, data, callback);
    }

    /// <summary>Forgets the cached URLs, so the next request of each endpoint reads the base URL again.</summary>
    public static void CleraUrlCache() => _wwwPaths.Clear();

    private static void Send<T>(string url, HttpReqDataBase data, Action<T?>? callback) where T : HttpResDataBase
    {
        var http = Transport;
        if (http == null)
        {
            Log.Error("网络模块未创建，请求无法发送: " + url);
            callback?.Invoke(null);
            return;
        }
        http.Request(url, data, callback);
    }

    private static void AnswerOffline<T>(Action<T?>? callback) where T : HttpResDataBase
    {
        Log.Info("网络异常！稍后重试！");
        NetUi.Tip("TIPS_NET_ERROR");
        if (callback == null) return;
        // Round-tripped through JSON so every other field of T keeps its initial value.
        var json = ProtocolJson.Serialize(new HttpResDataBase { error_code = (int)ENetCodeType.NoNetwork });
        callback(ProtocolJson.Deserialize<T>(json));
    }
}
