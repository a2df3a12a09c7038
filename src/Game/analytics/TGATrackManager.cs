using System.Globalization;
using System.Text;
using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Analytics;

/// <summary>
/// The analytics front: named events with their properties and the common properties (version, channel,
/// account and highest level), written to the run's local event sink; and the heartbeat "sync" every 5
/// seconds while a login reply is held and the server's switch allows it. Sending never disturbs the caller.
/// </summary>
public sealed class TGATrackManager : Singleton<TGATrackManager>
{
    public const string Service = "tga";
    /// <summary>The platform this build reports as its channel.</summary>
    public const string Channel = "Desktop";

    public float heartBeatStartTime = 2f;
    public float heartBeatRateTime = 5f;
    public float heartBeatTimer = 5f;

    private ILogger Logger => Host.Logger<TGATrackManager>();

    /// <summary>Heartbeats sent this run.</summary>
    public int HeartbeatsSent { get; private set; }

    protected override void Start()
    {
        if (!IsInstance) return;
        Logger.Info("TGA start");
    }

    // ---- the report forms ----

    public static void TGATrackEvent(Host host, ETGAEvent type, Dictionary<string, object?>? properties) => Of(host)?.Send(type, properties);

    public static void TGATrackGetProp(Host host, int coinsTotulCount, EPropGetType _getType, int _num) =>
        TGATrackEvent(host, ETGAEvent.coin_get, new Dictionary<string, object?>
        {
            ["coins"] = coinsTotulCount.ToString(CultureInfo.InvariantCulture),
            ["coin_type"] = (int)_getType,
            ["coin_number"] = _num.ToString(CultureInfo.InvariantCulture),
        });

    public static void TGATrackGetDoubleProp(Host host, int coinsTotulCount, int _getType, int _num) =>
        TGATrackEvent(host, ETGAEvent.coin_double, new Dictionary<string, object?>
        {
            ["coins"] = coinsTotulCount.ToString(CultureInfo.InvariantCulture),
            ["double_coin_type"] = _getType,
            ["coin_number"] = _num.ToString(CultureInfo.InvariantCulture),
        });

    public static void TGATrackADEvent(Host host, ETGAEvent _event) => TGATrackEvent(host, _event, null);

    /// <summary>An advert shown or started: its kind and its source, as the ad code numbers them.</summary>
    public static void TGATrackADShow(Host host, ETGAEvent _event, int _adType, int _adSource) =>
        TGATrackEvent(host, _event, new Dictionary<string, object?>
        {
            ["ad_type"] = _adType,
            ["ad_res"] = _adSource,
        });

    // ---- sending ----

    /// <summary>Sends one event with the common properties added.</summary>
    public void Send(ETGAEvent type, Dictionary<string, object?>? properties)
    {
        try
        {
            var map = properties ?? new Dictionary<string, object?>();
            AddCommon(Host, map);
            var name = type.ToString();
            var line = new StringBuilder("TGA打点:").Append(name).Append(" || ");
            foreach (var (k, v) in map) line.Append(k).Append(" : ").Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append("   ");
            Logger.Info(line.ToString());
            AnalyticsOutput.For(Host).Writer?.Enqueue(new AnalyticsRecord(Host.Device.Now, Service, name, map.ToList()));
        }
        catch (Exception e)
        {
            Logger.Error("统计事件发送失败: " + e.Message);
        }
    }

    /// <summary>The common properties, rebuilt for every event; the account ones are empty before a login reply.</summary>
    public static void AddCommon(Host host, IDictionary<string, object?> map)
    {
        map["version"] = GameInfo.Version;
        map["channel"] = Channel;
        var login = SaveManager.Of(host)?.mPlayerData?.loginData;
        map["regtime"] = login?.create_time is { } created && created.Length > 0
            ? TimeTool.Unix2DateTime(created, host.Device.TimeZone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            : "";
        map["uid"] = login?.user_id.ToString(CultureInfo.InvariantCulture) ?? "";
        map["fortune_level"] = AnalyticsLevel.Of(host);
    }

    // ---- the heartbeat ----

    protected override void Update()
    {
        if (!IsInstance) return;
        if (SaveManager.Of(Host)?.mPlayerData?.loginData == null) return;
        if (ConstConfigInfoC.mData?.syncSwitch != 1) return;
        var dt = Host.Time.UnscaledDeltaTime;
        if (heartBeatStartTime > 0f)
        {
            heartBeatStartTime -= dt;
            return;
        }
        heartBeatTimer -= dt;
        if (heartBeatTimer > 0f) return;
        heartBeatTimer = heartBeatRateTime;
        Logger.Debug("心跳打点");
        HeartbeatsSent++;
        Send(ETGAEvent.sync, null);
    }
}
