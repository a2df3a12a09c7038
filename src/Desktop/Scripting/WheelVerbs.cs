using FortuneMerge.Engine;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Tables;
using FortuneMerge.Protocol;
using FortuneMerge.Game.Activities.LuckyWheel.Panels;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>
/// "wheel land KIND": turns the open lucky wheel onto today's segment of that prize kind (coin, star, machine,
/// income, speed, auto) and pays it as a spin does, taking one of the day's spins; the price of the spin (stars
/// or a video) is not asked. It lets a script show what a given prize does, which a random draw would not.
/// </summary>
internal static class WheelVerbs
{
    private const string Usage = "wheel land coin|star|machine|income|speed|auto";

    public static void RegisterAll() => ScriptVerbs.Register("wheel", Wheel, Usage);

    private static void Wheel(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 2, Usage)) return;
        if (!args[0].Equals("land", StringComparison.OrdinalIgnoreCase))
        {
            c.Fail($"wheel 只认识 land, 不是 '{args[0]}'");
            return;
        }
        if (!Enum.TryParse<LuckyWheelRewardType>(args[1], ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
        {
            c.Fail($"没有这样的奖励: '{args[1]}' ({Usage})");
            return;
        }
        var panel = c.Host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<pkUILuckyWheelPanel>())
            .OfType<pkUILuckyWheelPanel>().FirstOrDefault();
        if (panel == null || panel.IsSpinning)
        {
            c.Fail(panel == null ? "幸运转盘没有打开" : "幸运转盘正在转");
            return;
        }
        var segment = panel.rewardArray.FindIndex(r => r.type == (int)kind);
        if (segment < 0)
        {
            c.Fail($"今天的转盘没有 {kind} 奖励");
            return;
        }
        if (!LuckyWheelManager.CanStartLuckyWheel(c.Host))
        {
            c.Fail("今天的转盘次数用完了");
            return;
        }
        // The server's answer as it would come for that segment (a star prize's stars are the server's to pay:
        // this answer pays none).
        panel.Spin(new LuckyWheelSpin_ResData
        {
            setIndex = LuckyWheelManager.RewardIndex(c.Host), segment = segment, rowId = panel.rewardArray[segment].id,
            level = LuckyWheelManager.CurrentLevel(c.Host), leftToday = Math.Max(0, LuckyWheelManager.LeftCount(c.Host) - 1),
        });
        Log.Info($"脚本: 幸运转盘转到第 {segment} 格 ({kind})");
        var before = panel.LastPaid;
        var end = c.Host.Time.Time + pkUILuckyWheelPanel.WheelRunningTime + 2;

        // The line ends once the wheel has stopped and paid that segment.
        void Poll(ScriptContext ctx)
        {
            if (!panel.IsSpinning && !Equals(panel.LastPaid, before))
            {
                if (panel.LastPaid is { } paid && paid.Type == kind) ctx.GoOn();
                else ctx.Fail("幸运转盘没有停在这一格");
                return;
            }
            if (ctx.Host.Time.Time >= end)
            {
                ctx.Fail("幸运转盘没有停下来");
                return;
            }
            ctx.Then(Poll);
        }
        c.Then(Poll);
    }
}
