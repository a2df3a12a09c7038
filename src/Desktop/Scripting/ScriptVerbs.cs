using FortuneMerge.Engine.Input;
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
        Register("screenshot", Screenshot, "screenshot FILE.png");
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

    // Through the UI test driver, so the press meets real hit testing: a button behind a modal fails.
    private static void Click(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "click NAME-OR-PATH")) return;
        var target = UITestDriver.Find(c.Host, args[0]);
        if (target == null)
        {
            c.Fail("找不到界面元素: " + args[0]);
            return;
        }
        if (!UITestDriver.Click(c.Host, target)) c.Fail("点击没有到达 " + target.Path);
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
        if (!Engine.Log.IsDebugOn)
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
            Engine.Log.Warning("无窗口模式没有窗口可以调整, 跳过");
            return;
        }
        if (w < 1 || h < 1)
        {
            c.Fail("窗口大小必须大于 0");
            return;
        }
        Raylib_cs.Raylib.SetWindowSize((int)w, (int)h);
        c.WaitFrames(2);
    }

    private static void Screenshot(ScriptContext c, IReadOnlyList<string> args)
    {
        if (!c.Expect(args, 1, "screenshot FILE.png")) return;
        if (c.ScreenshotWriter == null)
        {
            Engine.Log.Warning("无窗口模式不能截图, 跳过: " + args[0]);
            return;
        }
        // The window takes it once the coming frame is drawn; the next line waits for that.
        c.ScreenshotWriter(args[0]);
        c.WaitFrames(1);
    }
}
