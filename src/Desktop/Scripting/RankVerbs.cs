using FortuneMerge.Engine;
using FortuneMerge.Game.Board;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>"rank ready": fills the rank clock, as if the player had played the rank's time, so a script reaches
/// the rank-up without waiting minutes of play.</summary>
internal static class RankVerbs
{
    public static void RegisterAll() => ScriptVerbs.Register("rank", Rank, "rank ready");

    private static void Rank(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "rank ready")) return;
        if (!args[0].Equals("ready", StringComparison.OrdinalIgnoreCase))
        {
            c.Fail($"rank 只认识 ready, 不是 '{args[0]}'");
            return;
        }
        var data = GameDataCenter.Of(c.Host);
        if (data == null)
        {
            c.Fail("游戏还没有开始");
            return;
        }
        data.SetRankClock(data.CurDuanLevelExpCanClickTime);
        c.Log.Info("脚本: 段位进度已满");
    }
}
