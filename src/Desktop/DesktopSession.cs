using FortuneMerge.Desktop.Ads;
using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using FortuneMerge.Game;
using FortuneMerge.Game.Res;
using FortuneMerge.Game.Flow.Boot;

namespace FortuneMerge.Desktop;

/// <summary>
/// One run of the game on a host, shared by the window and the headless loop: starts the game, plays
/// the script between frames, says when to stop, and ends the run with the right exit code.
/// </summary>
internal sealed class DesktopSession
{
    private readonly DesktopOptions _options;
    private readonly IReadOnlyList<ScriptLine>? _script;
    private readonly DesktopNetwork? _network;
    private volatile bool _interrupted;

    public DesktopSession(DesktopOptions options, IReadOnlyList<ScriptLine>? script, DesktopNetwork? network = null)
    {
        _options = options;
        _script = script;
        _network = network;
    }

    public Host Host { get; private set; } = null!;
    public ScriptRunner? Script { get; private set; }

    /// <summary>Ctrl+C and the like: stop after this frame, saving as on a normal quit.</summary>
    public void Interrupt() => _interrupted = true;

    /// <summary>Runs when the first screen of a run stands (see <see cref="Loading"/>).</summary>
    public Action? OnFirstScreen { get; init; }

    /// <summary>Where the run's hosts log; none given, to the sinks of the context that runs them.</summary>
    public Microsoft.Extensions.Logging.ILoggerFactory? Logs { get; init; }

    /// <summary>Runs once the host is there, before the game starts on it (the desktop's own timers).</summary>
    public Action<Host>? OnHostReady { get; init; }

    public void Start(Host host, Action<string>? screenshot, string dataDirectory, Action<string>? windowShot = null)
    {
        Host = host;
        _loading = true;
        OnHostReady?.Invoke(host);
        _network?.Attach(host);
        // A restarted run goes on with the same script.
        if (Script != null) Script.Rebind(host);
        else if (_script != null) Script = new ScriptRunner(host, _script, screenshot, windowShot);
        GameBoot.Start(host, new GameLaunchOptions
        {
            DataDirectory = dataDirectory,
            Debug = _options.Debug,
            Headless = _options.Headless,
            // A program compiled to native code has nothing left to compile.
            CodeToPrepare = _options.Headless || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled ? [] : CodeWarmer.GameAssemblies(typeof(DesktopSession), typeof(FortuneMerge.Platform.DataFolder)),
            ConfigureConfig = _network != null ? _network.ConfigureConfig : null,
            AdNetwork = _options.Ads == AdsMode.None ? null : h => DesktopAdNetwork.For(h, _options.Ads)!,
        });
    }

    public void BeforeFrame() => Script?.BeforeFrame();

    /// <summary>
    /// True from the start of the run until the first screen stands (the wait spinner of start-up is gone):
    /// until then frames need not wait for the frame rate, as nothing but loading happens in them.
    /// </summary>
    public bool Loading
    {
        get
        {
            if (!_loading) return false;
            if (Host.Time.FrameCount > 0 && !Game.UI.pkUIWaittingPanel.IsBlocking(Host))
            {
                _loading = false;
                OnFirstScreen?.Invoke();
            }
            return _loading;
        }
    }

    private bool _loading = true;

    /// <summary>
    /// True once a limit is reached, the game asked to quit or the run was interrupted; headless, also
    /// when the script is done and no limit was given (nobody could watch the rest).
    /// </summary>
    public bool ShouldStop
    {
        get
        {
            if (_interrupted || Host.QuitRequested || Host.RestartRequested) return true;
            var t = Host.Time;
            if (_options.Frames is { } frames && t.FrameCount >= frames) return true;
            if (_options.Seconds is { } seconds && t.Time >= seconds - 1e-6) return true;
            return _options.Headless && _options.Frames == null && _options.Seconds == null && Script is { Finished: true };
        }
    }

    /// <summary>The game asked for a fresh run on the same services (a save replaced as a whole).</summary>
    public bool RestartRequested => !_interrupted && !Host.QuitRequested && Host.RestartRequested;

    /// <summary>Ends this run for a fresh one: no quit notice (the game is not closing), the host flushed and freed.</summary>
    public void EndRunForRestart()
    {
        Host.Dispose();
        Host.Logger<DesktopSession>().Info("游戏重新开始");
    }

    /// <summary>
    /// Tells the game it is closing, flushes and frees the host; the exit code of the run. whileSending runs
    /// while what the game sent on its way out travels (the window closes meanwhile).
    /// </summary>
    public int Finish(Action? whileSending = null)
    {
        var code = DesktopApp.ExitOk;
        if (Script != null)
        {
            if (!Script.Finished)
                Host.Logger<DesktopSession>().Error("脚本没有执行完就结束了 (请加大 --frames 或 --seconds)");
            if (!Script.Finished || Script.Failures.Count > 0) code = DesktopApp.ExitScriptFailed;
        }
        // Once what the game sent on its way out is answered, the server may stop, while the window closes and the save is written.
        HostLifecycle.Quit(Host, whileSending: whileSending, whenSent: _network == null ? null : _network.BeginStop);
        Host.Dispose();
        Host.Logger<DesktopSession>().Info($"游戏结束: {Host.Time.FrameCount} 帧, 游戏时间 {Host.Time.Time:0.00} 秒");
        return code;
    }
}
