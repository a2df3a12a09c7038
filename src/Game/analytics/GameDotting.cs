using System.Runtime.InteropServices;
using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Analytics;

/// <summary>
/// The attribution front: named in-app events with a map of text values (an empty one when none is given),
/// written to the run's local event sink. The analytics' common properties are not theirs.
/// </summary>
public sealed class GameDotting : Singleton<GameDotting>
{
    public const string Service = "af";

    /// <summary>The text values of the event being sent; emptied for each one.</summary>
    public readonly Dictionary<string, string> mAfInfo = new(StringComparer.Ordinal);

    private ILogger Logger => Host.Logger<GameDotting>();

    public void SetAfDotting(EAfDottingType type, IReadOnlyDictionary<string, string>? values)
    {
        try
        {
            var name = type.ToString();
            if (Config.Of(Host) is { mDebug: true }) Logger.Info(string.Format("AF 埋点事件：{0}", name));
            mAfInfo.Clear();
            if (values != null)
                foreach (var (k, v) in values) mAfInfo[k] = v ?? "";
            var map = mAfInfo.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
            AnalyticsOutput.For(Host).Writer?.Enqueue(new AnalyticsRecord(Host.Device.Now, Service, name, map));
        }
        catch (Exception e)
        {
            Logger.Error("归因事件发送失败: " + e.Message);
        }
    }

    /// <summary>
    /// The machine as the platform reports it, in the attribution's description form; what the desktop does not
    /// report (the graphics interface and the largest texture) is given as "-".
    /// </summary>
    public string GetSystemInfo() => string.Format("设备模型：{0}，设备名字{1}，设备类型{2}，处理器类型{3}，内存大小{4}， 操作系统{5}，显卡类型{6}， 最大贴图大小{7}",
        Host.Device.Model, Environment.MachineName, "Desktop", RuntimeInformation.ProcessArchitecture + " × " + Environment.ProcessorCount,
        GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), RuntimeInformation.OSDescription, "-", "-");
}
