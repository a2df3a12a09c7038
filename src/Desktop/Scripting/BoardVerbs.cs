using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Guide;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>
/// The verbs that play the game: buy, drag between board cells or onto the sell button, and wait for an
/// element to appear. Every gesture goes through the real pointer and hit testing; a board verb ends when
/// the board has settled (purchases arrived, merges done), so the next line sees the result.
/// </summary>
internal static class BoardVerbs
{
    public const string SellWord = "sell";

    /// <summary>How long a board verb waits for purchases and merges to finish before it fails.</summary>
    public const int SettleFrames = 600;

    public const double DefaultWaitForSeconds = 10;

    public static void RegisterAll()
    {
        ScriptVerbs.Register("drag", Drag, $"drag FROM TO|{SellWord}");
        ScriptVerbs.Register("buy", Buy, "buy");
        ScriptVerbs.Register("waitfor", WaitFor, "waitfor NAME-OR-PATH [SECONDS]");
    }

    private static void Buy(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 0, "buy")) return;
        if (!BoardOpen(c)) return;
        var button = UITestDriver.Find<BtnBuyTower>(c.Host, BtnBuyTower.ObjectName);
        var before = button?.Purchases ?? 0;
        if (!BtnBuyTower.ScriptBuy(c.Host))
        {
            c.Fail("购买按钮点击没有到达");
            return;
        }
        // A press that bought nothing (coins short, the board full) is a failed line, not a purchase.
        WhenSettled(c, () => button != null && button.Purchases > before ? null
            : PosManager.GetUsableCount(c.Host) == 0 ? "没有买到: 棋盘已满" : "没有买到: 金币不够");
    }

    private static void Drag(ScriptContext c, IReadOnlyList<string> args)
    {
        const string usage = "drag FROM TO|" + SellWord;
        if (!c.Expect(args, 2, usage) || !BoardOpen(c)) return;
        if (!TryCell(c, args[0], out var from)) return;

        var cell = PosManager.GetPosByIndex(c.Host, from)!;
        if (cell.CurFortuneCard == null || cell.IsAnimation)
        {
            c.Fail(cell.IsAnimation ? $"格子 {from} 正在合成" : $"格子 {from} 上没有财神");
            return;
        }
        var start = BoardScript.CellScreenPosition(c.Host, from)!.Value;
        // The UI takes a press before the board does: a pop-up over the cell gets it. The guide's shade is
        // the exception: the board reads presses through it while the guide runs.
        if (UIEventSystem.Install(c.Host).RaycastUI(start) is { } cover && !UnderGuideShade(c.Host, start))
        {
            c.Fail($"格子 {from} 被界面挡住: {cover.GameObject.Path}");
            return;
        }

        int frames;
        if (string.Equals(args[1], SellWord, StringComparison.OrdinalIgnoreCase))
        {
            if (!TrySellPoint(c, out var sell)) return;
            frames = BoardScript.DragTo(c.Host, from, sell);
        }
        else
        {
            if (!TryCell(c, args[1], out var to)) return;
            frames = BoardScript.Drag(c.Host, from, to);
        }
        c.WaitFrames(frames);
        WhenSettled(c);
    }

    /// <summary>Waits until the element is shown and a press would reach it; fails after the time (game and wall clock both).</summary>
    private static void WaitFor(ScriptContext c, IReadOnlyList<string> args)
    {
        if (args.Count is < 1 or > 2)
        {
            c.Expect(args, 1, "waitfor NAME-OR-PATH [SECONDS]");
            return;
        }
        var seconds = DefaultWaitForSeconds;
        if (args.Count == 2)
        {
            if (!c.TryNumber(args[1], out var s)) return;
            if (s < 0)
            {
                c.Fail("等待时间不能为负数");
                return;
            }
            seconds = s;
        }
        var name = args[0];
        var gameEnd = c.Host.Time.Time + seconds;
        // Headless frames run far faster than the clock: a server reply still needs real time.
        var wall = Stopwatch.StartNew();

        void Poll(ScriptContext ctx)
        {
            var target = UITestDriver.Find(ctx.Host, name);
            if (target != null && UITestDriver.IsReachable(ctx.Host, target))
            {
                ctx.Log.Info($"脚本: {name} 已出现");
                // What waited for it sees it now: a frame more would only delay the next line.
                ctx.GoOn();
                return;
            }
            if (ctx.Host.Time.Time >= gameEnd && wall.Elapsed.TotalSeconds >= seconds)
            {
                ctx.Fail(target == null
                    ? $"{seconds:0.##} 秒内没有出现: {name}"
                    : $"{seconds:0.##} 秒内点不到: {target.Path}");
                return;
            }
            ctx.Then(Poll);
        }
        Poll(c);
    }

    private static bool BoardOpen(ScriptContext c)
    {
        if (PosManager.AllPos(c.Host).Count > 0 && BoardScript.BoardCamera(c.Host) != null) return true;
        c.Fail("棋盘还没有打开");
        return false;
    }

    private static bool TryCell(ScriptContext c, string text, out int index)
    {
        var count = PosManager.AllPos(c.Host).Count;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index) && index < count
            && BoardScript.CellScreenPosition(c.Host, index) != null)
            return true;
        c.Fail($"没有这个格子: '{text}' (0–{count - 1} 或 {SellWord})");
        return false;
    }

    /// <summary>The centre of the sell button, when it is on show and nothing covers it.</summary>
    private static bool TrySellPoint(ScriptContext c, out Vector2 point)
    {
        point = default;
        var button = c.Host.AllObjects()
            .Select(o => o.GetComponent<pkUIBtnDelete>())
            .FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
        if (button == null)
        {
            c.Fail("找不到卖出按钮");
            return false;
        }
        point = UITestDriver.ScreenCenter(button.GameObject);
        if (!UITestDriver.IsReachable(c.Host, button.GameObject) && !UnderGuideShade(c.Host, point))
        {
            c.Fail("卖出按钮被挡住: " + button.GameObject.Path);
            return false;
        }
        return true;
    }

    /// <summary>The guide's shade covers the point: the board still reads the gesture through it.</summary>
    private static bool UnderGuideShade(Host host, Vector2 point) =>
        GameGuideManager.Of(host).IsRunning && UIEventSystem.Install(host).RaycastUI(point)?.GameObject.GetComponentInParent<pkUIGuideShadow>() != null;

    /// <summary>The next line waits until nothing on the board is arriving, merging or carried; then the board is logged.</summary>
    private static void WhenSettled(ScriptContext c, Func<string?>? failure = null)
    {
        var framesLeft = SettleFrames;
        void Check(ScriptContext ctx)
        {
            if (!Busy(c))
            {
                LogBoard(c);
                if (failure?.Invoke() is { } why) ctx.Fail(why);
                return;
            }
            if (--framesLeft <= 0)
            {
                ctx.Fail($"棋盘 {SettleFrames} 帧内没有停下来");
                return;
            }
            ctx.Then(Check);
        }
        c.Then(Check);
    }

    private static bool Busy(ScriptContext c)
    {
        if (GameMain.Instance?.CurModelBase?.CurPlayerController?.CurSelectMecha != null) return true;
        foreach (var cell in PosManager.AllPos(c.Host))
            if (cell.IsAnimation || (cell.IsHold && cell.CurFortuneCard == null)) return true;
        return false;
    }

    /// <summary>One line a player can read back: the level on every cell (0 empty) and the coins.</summary>
    private static void LogBoard(ScriptContext c)
    {
        var levels = string.Join(' ', PosManager.AllPos(c.Host).Select(p => p.FortuneLevel.ToString(CultureInfo.InvariantCulture)));
        var coins = SaveManager.Instance?.mPlayerData?.PlayerMoney ?? BigInteger.Zero;
        Log.Info($"脚本: 棋盘 [{levels}] 金币 {coins.ToString(CultureInfo.InvariantCulture)}");
    }
}
