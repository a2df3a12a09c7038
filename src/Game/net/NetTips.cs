using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Net;

/// <summary>The floating tips this subsystem shows.</summary>
internal static class NetTips
{
    public static void Show(string key)
    {
        var text = StrUtil.GetText(key);
        Log.Info("提示: " + text);
    }
}
