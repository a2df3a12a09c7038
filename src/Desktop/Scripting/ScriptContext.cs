using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>What a script verb works with: the host, waiting, follow-up steps, failures and screenshots.</summary>
public sealed class ScriptContext
{
    private readonly ScriptRunner _runner;

    internal ScriptContext(ScriptRunner runner, Host host, Action<string>? screenshot, Action<string>? windowShot = null)
    {
        _runner = runner;
        Host = host;
        ScreenshotWriter = screenshot;
        WindowShotWriter = windowShot;
    }

    public Host Host { get; }

    /// <summary>The script's lines in the run's log.</summary>
    public Microsoft.Extensions.Logging.ILogger Log => Host.Logger<ScriptRunner>();

    /// <summary>The line being run.</summary>
    public ScriptLine Line { get; internal set; } = null!;

    /// <summary>Asks for a PNG of the next frame drawn; null when there is no window to take it from.</summary>
    public Action<string>? ScreenshotWriter { get; }

    /// <summary>Writes a PNG of the window as shown (its own size, bars and interface scale included).</summary>
    public Action<string>? WindowShotWriter { get; }

    /// <summary>The next line waits until this much game time has passed.</summary>
    public void WaitSeconds(double seconds) => _runner.WaitUntil(Host.Time.Time + Math.Max(0, seconds));

    /// <summary>The next line waits for this many frames.</summary>
    public void WaitFrames(int frames) => _runner.WaitFrames(Math.Max(0, frames));

    /// <summary>Runs step at the start of a later frame (one step a frame, in order) before the next line.</summary>
    public void Then(Action<ScriptContext> step) => _runner.Then(step);

    /// <summary>From a follow-up step that ends its line: the next line runs in this frame, not the next.</summary>
    public void GoOn() => _runner.GoOn();

    /// <summary>Marks the line as failed; the script goes on and the program ends with a failure.</summary>
    public void Fail(string message) => _runner.Fail(Line, message);

    /// <summary>The argument at index, or a failure naming what was expected.</summary>
    public bool Expect(IReadOnlyList<string> args, int count, string usage)
    {
        if (args.Count == count) return true;
        Fail($"{Line.Verb} 需要 {count} 个参数: {usage}");
        return false;
    }

    public bool TryNumber(string text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        Fail($"不是数字: '{text}'");
        return false;
    }

    /// <summary>Two numbers as a point in design coordinates.</summary>
    public bool TryPoint(IReadOnlyList<string> args, int at, out Vector2 point)
    {
        point = default;
        if (!TryNumber(args[at], out var x) || !TryNumber(args[at + 1], out var y)) return false;
        point = new Vector2(x, y);
        return true;
    }
}
