using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Where the save store reports to the analytics and attribution services. The analytics front sets
/// <see cref="SaveManager.SetReports"/>; until it does, reports only reach the log.
/// </summary>
public interface ISaveReports
{
    /// <summary>An attribution event ("Max_Mecha_Level", "day2open") with its text values, or none.</summary>
    void AttributionEvent(string eventName, IReadOnlyDictionary<string, string>? values);

    /// <summary>An analytics event ("login", "reg") without own properties.</summary>
    void AnalyticsEvent(string eventName);

    /// <summary>Server coins gained ("coin_get"): the new total, the source, the amount.</summary>
    void CoinGet(int total, int source, int amount);

    /// <summary>Server coins gained by doubling ("coin_double"): the new total, the source, the amount.</summary>
    void CoinDouble(int total, int source, int amount);
}

/// <summary>The reports while no analytics front is there: one log line each.</summary>
internal sealed class LogOnlySaveReports(ILogger log) : ISaveReports
{
    public void AttributionEvent(string eventName, IReadOnlyDictionary<string, string>? values) =>
        log.Debug("AF 埋点事件：" + eventName);

    public void AnalyticsEvent(string eventName) => log.Debug("TGA打点:" + eventName);

    public void CoinGet(int total, int source, int amount) =>
        log.Debug($"TGA打点:coin_get || coins : {total}   coin_type : {source}   coin_number : {amount}");

    public void CoinDouble(int total, int source, int amount) =>
        log.Debug($"TGA打点:coin_double || coins : {total}   double_coin_type : {source}   coin_number : {amount}");
}
