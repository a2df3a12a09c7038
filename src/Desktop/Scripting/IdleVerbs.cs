using System.Diagnostics;
using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Idle;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Flow.Core;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>
/// The verbs of the guide and the idle pay-outs: wait for a guide step, open the help page through the side
/// menu, tap a coin bubble. Like the board verbs they go through the real pointer and end when the game has
/// answered, so the next line sees the result.
/// </summary>
internal static class IdleVerbs
{
    public const string DoneWord = "done";
    public const double DefaultSeconds = 10;

    public static void RegisterAll()
    {
        ScriptVerbs.Register("guide", Guide, $"guide 0-3|{DoneWord} [SECONDS]");
        ScriptVerbs.Register("help", Help, "help");
        ScriptVerbs.Register("bubble", Bubble, "bubble [SECONDS]");
    }

    /// <summary>Waits for a coin bubble on screen, taps it with the real pointer and waits until it is collected.</summary>
    private static void Bubble(ScriptContext c, IReadOnlyList<string> args)
    {
        if (args.Count > 1)
        {
            c.Expect(args, 0, "bubble [SECONDS]");
            return;
        }
        var seconds = 60.0;
        if (args.Count == 1)
        {
            if (!c.TryNumber(args[0], out var s)) return;
            seconds = s;
        }
        BulbbleCoin? bubble = null;
        Until(c, seconds, "泡泡", () => (bubble = Bubbles(c.Host).FirstOrDefault()) != null, ctx =>
        {
            var target = bubble!;
            var camera = BoardScript.BoardCamera(ctx.Host);
            if (camera == null)
            {
                ctx.Fail("棋盘还没有打开");
                return;
            }
            var p = target.GameObject.WorldPosition;
            var at = camera.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y));
            var input = ctx.Host.Input;
            input.PointerMove(at);
            input.PointerDown(at);
            ctx.Host.Scheduler.NextFrame(() => input.PointerUp(at));
            ctx.WaitFrames(2);
            Until(ctx, DefaultSeconds, "泡泡领取", () => !target.GameObject.ActiveInHierarchy || target._data == null);
        });
    }

    private static IEnumerable<BulbbleCoin> Bubbles(Host host) =>
        host.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<BulbbleCoin>()).OfType<BulbbleCoin>();

    /// <summary>Waits until the guide stands at a step with its shade and finger in place, or has ended.</summary>
    private static void Guide(ScriptContext c, IReadOnlyList<string> args)
    {
        const string usage = "guide 0-3|" + DoneWord + " [SECONDS]";
        if (args.Count is < 1 or > 2)
        {
            c.Expect(args, 1, usage);
            return;
        }
        var done = string.Equals(args[0], DoneWord, StringComparison.OrdinalIgnoreCase);
        var step = -1;
        if (!done && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out step) || step > GameGuideManager.SellIndex))
        {
            c.Fail($"没有这个引导步骤: '{args[0]}' ({usage})");
            return;
        }
        var seconds = DefaultSeconds;
        if (args.Count == 2)
        {
            if (!c.TryNumber(args[1], out var s)) return;
            seconds = s;
        }
        var what = done ? "引导结束" : $"引导步骤 {step}";
        Until(c, seconds, what, () => done ? GameMain.Instance?.CurGameStateType == EGameFSM_Condition.Gaming : StepShown(c.Host, step));
    }

    private static bool StepShown(Host host, int step)
    {
        var guide = GameGuideManager.Of(host);
        if (!guide.IsRunning || guide.CurGuideIndex != step) return false;
        return step is GameGuideManager.BuyIndex or GameGuideManager.SecondBuyIndex
            ? pkUIFightPanel.Of(host)?._guideShadow is { ActiveInHierarchy: true }
            : BoardCells.Of(host).GuideShadow is { ActiveInHierarchy: true } && BoardCells.Of(host).Finger is { ActiveInHierarchy: true };
    }

    /// <summary>Opens the side menu and taps its help item, then waits for the page.</summary>
    private static void Help(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 0, "help")) return;
        var menu = pkUIFightPanel.Instance?.Menu;
        if (menu == null)
        {
            c.Fail("棋盘界面还没有打开");
            return;
        }
        if (menu.mNowState == pkUIMainMenuPanel.MenuState.Close) menu.BtnClickOpenAndClose();
        Until(c, DefaultSeconds, "帮助按钮", () => UITestDriver.Find(c.Host, pkUIPlayerSmapleGuidePanel.MenuItemName) is { } item
            && UITestDriver.IsReachable(c.Host, item), ctx =>
        {
            if (!UITestDriver.Click(ctx.Host, pkUIPlayerSmapleGuidePanel.MenuItemName))
            {
                ctx.Fail("帮助按钮点击没有到达");
                return;
            }
            Until(ctx, DefaultSeconds, "帮助界面", () => ctx.Host.AllObjects().Any(o => o.ActiveInHierarchy && o.GetComponent<pkUIPlayerSmapleGuidePanel>() != null));
        });
    }

    /// <summary>Polls a condition each frame; fails once that much game time and wall-clock time have passed.</summary>
    internal static void Until(ScriptContext c, double seconds, string what, Func<bool> condition, Action<ScriptContext>? then = null)
    {
        var gameEnd = c.Host.Time.Time + seconds;
        var wall = Stopwatch.StartNew();
        void Poll(ScriptContext ctx)
        {
            if (condition())
            {
                ctx.Log.Info($"脚本: {what} 已到");
                then?.Invoke(ctx);
                return;
            }
            if (ctx.Host.Time.Time >= gameEnd && wall.Elapsed.TotalSeconds >= seconds)
            {
                ctx.Fail($"{seconds:0.##} 秒内没有等到: {what}");
                return;
            }
            ctx.Then(Poll);
        }
        Poll(c);
    }
}
