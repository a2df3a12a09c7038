using System.Runtime.InteropServices;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Analytics;

/// <summary>
/// Attribution reports. No attribution service runs on the desktop yet: reports go to the debug log, so the
/// places that report are in place when a real sink arrives.
/// </summary>
public sealed class GameDotting : Singleton<GameDotting>
{
    public void SetAfDotting(EAfDottingType type, IReadOnlyDictionary<string, string>? values)
    {
        var text = values == null ? "" : string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value));
        Log.Debug($"AF事件: {type} {text}");
    }

    /// <summary>A one-line description of the machine for reports.</summary>
    public string GetSystemInfo() =>
        $"{Host.Device.Model}|{RuntimeInformation.OSDescription}|{Environment.ProcessorCount} cores|{GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)} MB";
}
