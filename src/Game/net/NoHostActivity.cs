using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net;

/// <summary>The host activity of a run the program gave none: no WeChat installed, every call only logged.</summary>
internal sealed class NoHostActivity(ILogger log) : IAndroidHost
{
    public void Call(string apiName, params object?[] args) => log.Warning("宿主没有此方法: " + apiName);

    public T? CallReturn<T>(string apiName, params object?[] args)
    {
        log.Warning("宿主没有此方法: " + apiName);
        return default;
    }

    public IReadOnlyList<string> GetInstalledPackages(int flags) => [];
}
