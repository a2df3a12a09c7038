using FortuneMerge.Engine;

namespace FortuneMerge.Desktop.Scripting;

/// <summary>
/// Plays an input script against a host. The program's loop calls <see cref="BeforeFrame"/> before each
/// frame; lines run until one of them waits. Failures are logged and counted, and the script goes on.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptLine> _lines;
    private ScriptContext _context;
    private readonly Action<string>? _screenshot;
    private readonly Action<string>? _windowShot;
    private readonly Queue<Action<ScriptContext>> _steps = new();
    private readonly List<string> _failures = new();
    private int _next;
    private double _waitUntil = double.NegativeInfinity;
    private int _waitFrames;

    public ScriptRunner(Host host, IReadOnlyList<ScriptLine> lines, Action<string>? screenshot = null, Action<string>? windowShot = null)
    {
        _lines = lines;
        _screenshot = screenshot;
        _windowShot = windowShot;
        _context = new ScriptContext(this, host, screenshot, windowShot);
    }

    /// <summary>Goes on against a fresh run's host (the game restarted); a wait of the old run's clock is over.</summary>
    public void Rebind(Host host)
    {
        _context = new ScriptContext(this, host, _screenshot, _windowShot) { Line = _context.Line };
        _waitUntil = double.NegativeInfinity;
    }

    /// <summary>Reads a script file; a quote left open is a failure before anything runs.</summary>
    public static ScriptRunner FromFile(Host host, string path, Action<string>? screenshot = null) =>
        new(host, ScriptLine.ParseAll(File.ReadAllText(path)), screenshot);

    public bool Finished => _next >= _lines.Count && _steps.Count == 0 && !Waiting;

    public IReadOnlyList<string> Failures => _failures;

    private bool Waiting => _waitFrames > 0 || _context.Host.Time.Time < _waitUntil;

    public void BeforeFrame()
    {
        if (_waitFrames > 0)
        {
            _waitFrames--;
            if (_waitFrames > 0) return;
        }
        if (_context.Host.Time.Time < _waitUntil) return;

        if (_steps.Count > 0)
        {
            _goOn = false;
            Run(_steps.Dequeue());
            // A follow-up step runs alone in its frame, unless it said its line is done for now (a wait met).
            if (!_goOn || _steps.Count > 0 || Waiting) return;
        }

        while (_next < _lines.Count && !Waiting && _steps.Count == 0)
        {
            var line = _lines[_next++];
            _context.Line = line;
            _context.Log.Info("脚本 " + line);
            if (!ScriptVerbs.TryGet(line.Verb, out var verb))
            {
                Fail(line, $"未知指令 '{line.Verb}' (可用: {string.Join("; ", ScriptVerbs.Usages)})");
                continue;
            }
            Run(c => verb(c, line.Args));
        }
    }

    private void Run(Action<ScriptContext> step)
    {
        try { step(_context); }
        catch (Exception e) { Fail(_context.Line, "执行出错: " + e.Message); }
    }

    internal void WaitUntil(double time) => _waitUntil = Math.Max(_waitUntil, time);

    internal void WaitFrames(int frames) => _waitFrames = Math.Max(_waitFrames, frames);

    internal void Then(Action<ScriptContext> step) => _steps.Enqueue(step);

    private bool _goOn;

    internal void GoOn() => _goOn = true;

    internal void Fail(ScriptLine line, string message)
    {
        var text = $"脚本第 {line.Number} 行失败 ({line.Verb}): {message}";
        _failures.Add(text);
        _context.Log.Error(text);
    }
}
