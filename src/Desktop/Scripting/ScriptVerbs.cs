using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>Runs one script verb with its arguments.</summary>
public delegate void ScriptVerb(ScriptContext context, IReadOnlyList<string> args);

/// <summary>
/// The verbs an input script knows. The built-in ones drive the pointer, the keys, time and
/// screenshots, and play the board (<see cref="BoardVerbs"/>); more can be registered (a later verb
/// replaces an earlier one of the same name).
/// </summary>
public static class ScriptVerbs
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (ScriptVerb Run, string Usage)> Verbs = new(StringComparer.OrdinalIgnoreCase);

    static ScriptVerbs()
    {
        Register("wait", Wait, "wait SECONDS");
        Register("click", Click, "click NAME-OR-PATH");
        Register("press", (c, a) => Pointer(c, a, (input, p) => { input.PointerMove(p); input.PointerDown(p); }), "press X Y");
        Register("move", (c, a) => Pointer(c, a, (input, p) => input.PointerMove(p)), "move X Y");
        Register("release", (c, a) => Pointer(c, a, (input, p) => { input.PointerMove(p); input.PointerUp(p); }), "release X Y");
        Register("key", PressKey, "key " + string.Join('|', Enum.GetNames<Key>()));
        Register("type", TypeText, "type TEXT");
        Register("screenshot", Screenshot, "screenshot FILE.png [window]");
        Register("quit", Quit, "quit");
        Register("network", DesktopNetwork.SetNetwork, "network on|off");
        Register("crash", Crash, "crash (with --debug)");
        Register("window", WindowSize, "window WIDTH HEIGHT");
        BoardVerbs.RegisterAll();
        IdleVerbs.RegisterAll();
        AdVerbs.RegisterAll();
        RankVerbs.RegisterAll();
        WheelVerbs.RegisterAll();
    }

    public static void Register(string verb, ScriptVerb run, string usage = "")
    {
        if (string.IsNullOrWhiteSpace(verb) || verb.Any(char.IsWhiteSpace))
            throw new ArgumentException("A verb is one word.", nameof(verb));
        lock (Gate) Verbs[verb] = (run, usage.Length > 0 ? usage : verb);
    }

    public static bool TryGet(string verb, out ScriptVerb run)
    {
        lock (Gate)
        {
            var found = Verbs.TryGetValue(verb, out var v);
            run = v.Run;
            return found;
        }
    }

    public static IReadOnlyList<string> Usages
    {
        get { lock (Gate) return Verbs.Values.Select(v => v.Usage).Order(StringComparer.Ordinal).ToArray(); }
    }

    private static void Wait(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "wait SECONDS") || !c.TryNumber(args[0], out var seconds)) return;
        if (seconds < 0) c.Fail("等待时间不能为负数");
        else c.WaitSeconds(seconds);
    }

    /// <summary>How long (game time) a click waits for its element to stand before it fails.</summary>
    public const double ClickStandSeconds = 3;

    // Through the real pointer and hit testing, once the element stands: shown, on the screen, nothing on top,
    // switched on, and in the same place two frames running (not opening, closing or sliding). The line
    // fails when it never stands, or when the click did not reach it after all.
    private static void Click(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "click NAME-OR-PATH")) return;
        var name = args[0];
        // What is not there at all is a failed line at once (wait for a panel to come with waitfor).
        if (UITestDriver.Find(c.Host, name) == null)
        {
            c.Fail("找不到界面元素: " + name);
            return;
        }
        var until = c.Host.Time.Time + ClickStandSeconds;
        RectF? last = null;

        void Poll(ScriptContext ctx)
        {
            var target = UITestDriver.Find(ctx.Host, name);
            var why = target == null ? "找不到界面元素: " + name : NotClickable(ctx.Host, target);
            if (why == null)
            {
                var at = target!.GetComponent<UIRect>()!.ScreenRect;
                if (last == at)
                {
                    Press(ctx, target);
                    return;
                }
                last = at;
                why = target.Path + " 还在动 (打开、关闭或移动中)";
            }
            else last = null;
            if (ctx.Host.Time.Time >= until)
            {
                ctx.Fail(target == null ? why : "点击没有到达 " + why);
                return;
            }
            ctx.Then(Poll);
        }
        Poll(c);
    }

    private static string? NotClickable(Host host, GameObject target)
    {
        if (target.GetComponent<UIRect>() == null) return target.Path + " 不是界面元素";
        if (UITestDriver.CoverText(host, target) is { } covered) return covered;
        var button = target.GetComponentInParent<UIButton>();
        return button is { IsInteractable: false } ? button.GameObject.Path + " 不可用" : null;
    }

    // A press in one frame and its release in the next, as a finger gives them; then the click must have gone
    // to the element (or to the button it belongs to).
    private static void Press(ScriptContext c, GameObject target)
    {
        var events = UIEventSystem.Install(c.Host);
        var at = UITestDriver.ScreenCenter(target);
        var handler = UIEventSystem.ClickHandlerOf(target);
        c.Host.Input.PointerMove(at);
        c.Host.Input.PointerDown(at);
        var pressed = c.Host.Time.FrameCount;
        c.Then(up =>
        {
            up.Host.Input.PointerUp(at);
            up.Then(check =>
            {
                var (clicked, frame) = events.LastClick;
                var landed = handler == null || (frame > pressed && clicked != null
                    && (clicked == handler || clicked.IsChildOf(target)));
                if (!landed) check.Fail("点击没有到达 " + target.Path + (clicked != null && frame > pressed ? ", 点到了 " + clicked.Path : ""));
                check.GoOn();
            });
        });
    }

    private static void Pointer(ScriptContext c, IReadOnlyList<string> args, Action<InputState, System.Numerics.Vector2> feed)
    {
        if (!c.Expect(args, 2, c.Line.Verb + " X Y") || !c.TryPoint(args, 0, out var p)) return;
        UIEventSystem.Install(c.Host);
        feed(c.Host.Input, p);
        // One pointer change a frame, as a finger gives them.
        c.WaitFrames(1);
    }

    private static void PressKey(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "key NAME")) return;
        if (!Enum.TryParse<Key>(args[0], ignoreCase: true, out var key) || !Enum.IsDefined(key))
        {
            c.Fail($"未知按键 '{args[0]}' (可用: {string.Join(", ", Enum.GetNames<Key>())})");
            return;
        }
        c.Host.Input.KeyPressed(key);
        c.WaitFrames(1);
    }

    // Into the text field that has the keyboard (click it first).
    private static void TypeText(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "type TEXT")) return;
        if (c.Host.Input.TextFocus == null)
        {
            c.Fail("没有输入框获得焦点 (先 click 输入框)");
            return;
        }
        c.Host.Input.TypeText(args[0]);
        c.WaitFrames(1);
    }

    // As closing the window: the game is told it quits and saves after this frame.
    private static void Quit(ScriptContext c, IReadOnlyList<string> args)
    {
        if (c.Expect(args, 0, "quit")) c.Host.RequestQuit();
    }

    // A developer check of the crash reporter: an exception nobody catches, on a thread of its own, as a
    // failing background job would throw it. Only in debug runs.
    private static void Crash(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 0, "crash")) return;
        if (!c.Log.IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug))
        {
            c.Fail("crash 只能在 --debug 下使用");
            return;
        }
        var thread = new Thread(() => throw new InvalidOperationException("脚本要求的崩溃 (crash)")) { IsBackground = true };
        thread.Start();
        c.WaitSeconds(5);
    }

    /// <summary>Resizes the window as a player dragging its corner would (window mode only).</summary>
    private static void WindowSize(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 2, "window WIDTH HEIGHT") || !c.TryNumber(args[0], out var w) || !c.TryNumber(args[1], out var h)) return;
        if (c.ScreenshotWriter == null)
        {
            c.Log.Warning("无窗口模式没有窗口可以调整, 跳过");
            return;
        }
        if (w < 1 || h < 1)
        {
            c.Fail("窗口大小必须大于 0");
            return;
        }
        Window.DesktopHabits.Resize((int)w, (int)h);
        c.WaitFrames(2);
    }

    private static void Screenshot(ScriptContext c, IReadOnlyList<string> args)
    {
        // With "window": the window as shown, its own size, bars and interface scale included.
        if (!(args.Count == 2 && args[1] == "window") && !c.Expect(args, 1, "screenshot FILE.png [window]")) return;
        var writer = args.Count == 2 ? c.WindowShotWriter : c.ScreenshotWriter;
        if (writer == null)
        {
            c.Log.Warning("无窗口模式不能截图, 跳过: " + args[0]);
            return;
        }
        // The window takes it once the coming frame is drawn; the next line waits for that.
        writer(args[0]);
        c.WaitFrames(1);
    }
}
