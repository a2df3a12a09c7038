/*
 * Turns the save code's plain strings and numbers into typed events for GameDotting and
 * TGATrackManager; a name that fails to parse is logged and dropped.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Save;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Analytics;

/// <summary>The save store's reports, sent through the analytics and attribution fronts.</summary>
public sealed class AnalyticsSaveReports(Host host) : ISaveReports
{
    private readonly ILogger _log = host.Logger<AnalyticsSaveReports>();

    public void AttributionEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        // Parsing is case-sensitive: "rv_speed" passes, "RV_Speed" only warns.
        if (Enum.TryParse<EAfDottingType>(eventName, out var type)) GameDotting.Of(host)?.SetAfDotting(type, values);
        else _log.Warning("未知的归因事件: " + eventName);
    }

    public void AnalyticsEvent(string eventName)
    {
        // Null properties still yield an event, since Send adds the common ones.
        if (Enum.TryParse<ETGAEvent>(eventName, out var type)) TGATrackManager.TGATrackEvent(host, type, null);
        else _log.Warning("未知的统计事件: " + eventName);
    }

    /// <summary>
    /// The cast is unchecked and Send's caller turns it back to a number, so source 4 (dailyTask)
    /// is written as 4.
    /// </summary>
    public void CoinGet(int total, int source, int amount) => TGATrackManager.TGATrackGetProp(host, total, (EPropGetType)source, amount);

    public void CoinDouble(int total, int source, int amount) => TGATrackManager.TGATrackGetDoubleProp(host, total, source, amount);
}
