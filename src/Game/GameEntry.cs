using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game;

/// <summary>The one call that starts the game on a host (the desktop program and tests make it).</summary>
public static class GameEntry
{
    public static GameMain Start(Host host, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        Log.Info($"游戏启动 (数据目录: {options.DataDirectory ?? "内存"}, 调试: {(options.Debug ? "开" : "关")})");
        return GameBoot.Start(host, options);
    }
}
