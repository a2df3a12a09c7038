/*
 * Turns the save store's plain names and numbers into the enums that GameDotting and
 * TGATrackManager take; an event name that does not parse is logged and not sent.
 */
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Analytics;

/// <summary>The save store's reports, sent through the analytics and attribution fronts.</summary>
public sealed class AnalyticsSaveReports : ISaveReports
{
    public void AttributionEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        // The match is case-sensitive: "rv_speed" parses, while "RV_speed" ends in the warning
        // below.
        if (Enum.TryParse<EAfDottingType>(eventName, out var type)) GameDotting.Instance?.SetAfDotting(type, values);
        else FortuneMerge.Engine.Log.Warning("未知的归因事件: " + eventName);
    }

    public void AnalyticsEvent(string eventName)
    {
        if (Enum.TryParse<ETGAEvent>(eventName, out var type)) TGATrackManager.TGATrackEvent(type, null);
        else FortuneMerge.Engine.Log.Warning("未知的统计事件: " + eventName);
    }

    /// <summary>
    /// The source is EPropGetType's number, so 2 is passed on as bubble; renumbering that enum
    /// would change what callers report.
    /// </summary>
    public void CoinGet(int total, int source, int amount) => TGATrackManager.TGATrackGetProp(total, (EPropGetType)source, amount);

    public void CoinDouble(int total, int source, int amount) => TGATrackManager.TGATrackGetDoubleProp(total, (ERVRewardGetType)source, amount);
}
