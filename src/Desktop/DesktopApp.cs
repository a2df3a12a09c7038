using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game;
using FortuneMerge.Logging;
using FortuneMerge.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop;

/// <summary>Opens the data folder and its services and runs the game in a window or headless.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitScriptFailed = 3;

    /// <summary>--import asked its question where nobody could answer it (no terminal): nothing was replaced.</summary>
    public const int ExitNoAnswer = 4;

    /// <summary>Minutes of play between two backups of the save.</summary>
    public const int BackupMinutes = 10;

    /// <summary>Seconds per frame when nothing real sets the pace.</summary>
    public const float FixedStep = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var consoleLog = new ConsoleFileLoggerProvider(null);
        using var console = new ProgramLog(consoleLog, options.Debug);
        try
        {
            IReadOnlyList<ScriptLine>? script = null;
            if (options.Script != null)
            {
                if (!File.Exists(options.Script))
                    return Usage($"--script: no such file '{options.Script}'");
                try { script = ScriptLine.ParseAll(File.ReadAllText(options.Script)); }
                catch (FormatException e) { return Usage($"--script {options.Script}: {e.Message}"); }
            }

            var saveCommand = options.ExportFile != null || options.ImportFile != null;
            if (options.Headless || saveCommand)
                return RunOn(Ground.Open(options, console, forPlay: !saveCommand, onFolder: null), options, script, console, window: null);

            // The window opens on this thread while the data folder, its services and the embedded server open
            // beside it: none of them needs the other.
            var window = new WindowRunner.Opening(console.Logs);
            var ground = Task.Run(() => Ground.Open(options, console, forPlay: true, onFolder: window.FolderOpened));
            window.Open(options);
            return RunOn(ground.GetAwaiter().GetResult(), options, script, console, window);
        }
        catch (Exception e)
        {
            return Crashed(e, null);
        }
    }

    /// <summary>Runs the game on opened ground, or tells why the ground could not be had.</summary>
    private static int RunOn(Ground ground, DesktopOptions options, IReadOnlyList<ScriptLine>? script, ProgramLog console,
        WindowRunner.Opening? window)
    {
        try
        {
            if (ground.Problem is { } refused)
            {
                window?.Close();
                return Refuse(refused, ground.Failure!, ground.LogFile, options, console.Logs.CreateLogger(typeof(MessageWindow)));
            }
            if (ground.Failure != null)
            {
                window?.Close();
                var report = ground.Crashes?.Write(ground.Failure);
                if (report != null) console.Logs.CreateLogger<CrashReporter>().Info("崩溃报告: " + report);
                return Crashed(ground.Failure, ground.LogFile);
            }
            var (folder, prefs, crashes) = (ground.Folder!, ground.Prefs!, ground.Crashes!);
            try
            {
                if (options.ExportFile != null) return SaveCommands.Export(prefs, options.ExportFile, Console.Out);
                if (options.ImportFile != null) return SaveCommands.Import(prefs, options.ImportFile, options.Yes, Console.In, Console.Out);
                var network = ground.Network!;
                var session = new DesktopSession(options, script, network)
                {
                    Logs = console.RunLogs,
                    OnHostReady = host => host.Scheduler.Every(BackupMinutes * 60, () => prefs.BackUp(DateTime.Now), realTime: true),
                    OnFirstScreen = () => ground.Profile?.Stop(),
                };
                ConsoleCancelEventHandler onCancel = (_, e) =>
                {
                    e.Cancel = true;
                    session.Interrupt();
                };
                Console.CancelKeyPress += onCancel;
                try
                {
                    return window == null ? RunHeadless(session, folder, prefs, options) : WindowRunner.Run(window, session, folder, prefs, options);
                }
                finally
                {
                    Console.CancelKeyPress -= onCancel;
                }
            }
            catch (Exception e) when (ProblemOf(e) is { } problem)
            {
                window?.Close();
                return Refuse(problem, e, ground.LogFile, options, console.Logs.CreateLogger(typeof(MessageWindow)));
            }
            catch (Exception e)
            {
                window?.Close();
                var report = crashes.Write(e);
                if (report != null) console.Logs.CreateLogger<CrashReporter>().Info("崩溃报告: " + report);
                return Crashed(e, ground.LogFile);
            }
        }
        finally
        {
            window?.Close();
            ground.Dispose();
            console.Restore();
        }
    }

    /// <summary>
    /// Where the program's lines go: the console's own provider until the log file (which writes to the console too)
    /// takes over, and again once it is closed; any thread may switch it. Also the crash reporter's last lines.
    /// Lines written with no run bound reach it as the sink of the program's context (it flows into every thread the
    /// program starts); a run's lines through <see cref="RunLogs"/>, handed to its host.
    /// </summary>
    private sealed class ProgramLog : ILoggerProvider
    {
        private readonly ConsoleFileLoggerProvider _console;
        private ILoggerProvider[] _to;

        public ProgramLog(ConsoleFileLoggerProvider console, bool debug)
        {
            _console = console;
            _to = [console];
            Logs = LoggerFactory.Create(b => b.SetMinimumLevel(debug ? LogLevel.Debug : LogLevel.Information).AddProvider(this));
            // A run decides about its own debug lines (the program's switch or its configuration's).
            RunLogs = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(this));
            Engine.Log.AddLocalSink(this, debug);
        }

        /// <summary>Loggers for the program outside a run.</summary>
        public ILoggerFactory Logs { get; }

        /// <summary>Loggers for a run's host: every line, the run's switch decides about debug.</summary>
        public ILoggerFactory RunLogs { get; }

        /// <summary>Lines go to the log file (and its console) from now on.</summary>
        public void Release(ConsoleFileLoggerProvider file) => Volatile.Write(ref _to, [file, .. Volatile.Read(ref _to)[1..]]);

        /// <summary>Lines go to the console alone again.</summary>
        public void Restore() => Volatile.Write(ref _to, [_console, .. Volatile.Read(ref _to)[1..]]);

        /// <summary>Another place that hears every line from now on.</summary>
        public void Add(ILoggerProvider also) => Volatile.Write(ref _to, [.. Volatile.Read(ref _to), also]);

        public ILogger CreateLogger(string categoryName) => new Fanout(this, categoryName);

        public void Dispose()
        {
            Engine.Log.RemoveLocalSink(this);
            Logs.Dispose();
            RunLogs.Dispose();
        }

        // Asks at each line where lines go now.
        private sealed class Fanout(ProgramLog log, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                foreach (var to in Volatile.Read(ref log._to))
                {
                    try { to.CreateLogger(category).Log(logLevel, eventId, state, exception, formatter); }
                    catch { /* a broken sink loses the line, never the run */ }
                }
            }
        }
    }

    /// <summary>
    /// What a run stands on: the data folder with its log, crash reports and preference store; for play also the save's
    /// backup at start and the network (the embedded server starts first, so it is up as early as it can be). Opened on any
    /// thread; a problem is kept, not thrown, for the thread that runs the game to tell.
    /// </summary>
    private sealed class Ground : IDisposable
    {
        public DataFolder? Folder { get; private set; }
        public LogSetup.LogFile? LogFile { get; private set; }
        public CrashReporter? Crashes { get; private set; }
        public SqlitePreferenceStore? Prefs { get; private set; }
        public DesktopNetwork? Network { get; private set; }
        public StartupProfile? Profile { get; private set; }
        public DataFolderProblem? Problem { get; private set; }
        public Exception? Failure { get; private set; }

        public static Ground Open(DesktopOptions options, ProgramLog console, bool forPlay, Action<DataFolder>? onFolder)
        {
            var g = new Ground();
            try
            {
                try { g.Folder = DataFolder.Open(options.DataDirectory); }
                catch (Exception e) when (ProblemOf(e) is { } problem)
                {
                    (g.Problem, g.Failure) = (problem, e);
                    return g;
                }
                g.LogFile = LogSetup.ToConsoleAndFile(g.Folder, options.Debug);
                console.Release(g.LogFile.Provider);
                // The record ends with the first screen, which only a window has.
                if (forPlay && !options.Headless) g.Profile = StartupProfile.Start(g.Folder, console.Logs.CreateLogger<StartupProfile>());
                onFolder?.Invoke(g.Folder);
                if (forPlay) g.Network = DesktopNetwork.Start(options, g.Folder, console.Logs.CreateLogger<Server.GameServer>());
                g.Crashes = CrashReporter.Start(g.Folder.PathOf(CrashReporter.FolderName), GameInfo.Version, console.Logs.CreateLogger<CrashReporter>());
                console.Add(g.Crashes.LastLines);
                g.Crashes.ReportPrevious();
                // Play (and an import) must be able to write; an export only reads, and may rescue a save from a full disk.
                g.Prefs = new SqlitePreferenceStore(g.Folder, refuseUnwritable: forPlay || options.ImportFile != null);
                // A copy at start and every ten minutes of play; a damaged save comes back from the newest good one.
                if (forPlay) g.Prefs.BackUp(DateTime.Now);
            }
            catch (Exception e) when (ProblemOf(e) is { } problem)
            {
                (g.Problem, g.Failure) = (problem, e);
            }
            catch (Exception e)
            {
                g.Failure = e;
            }
            return g;
        }

        public void Dispose()
        {
            // The save's store closes while the server may still be stopping; nothing of one needs the other.
            Prefs?.Dispose();
            Network?.Dispose();
            Crashes?.Dispose();
            LogFile?.Dispose();
            Folder?.Dispose();
        }
    }

    private static DataFolderProblem? ProblemOf(Exception e) => e switch
    {
        DataFolderProblemException p => p.Problem,
        DataFolderInUseException u => DataFolderProblem.InUse(u.Folder),
        _ => null,
    };

    /// <summary>
    /// The data folder cannot be used: the player reads what happened, where, and what to do (on the console and,
    /// with a display, in a small window); the exception goes to the log file only. Exit code 1.
    /// </summary>
    private static int Refuse(DataFolderProblem problem, Exception e, LogSetup.LogFile? logFile, DesktopOptions options, ILogger log)
    {
        logFile?.Provider.WriteToFileOnly(LogLevel.Error, "数据文件夹无法使用: " + e);
        var text = problem.Message(chineseFirst: SystemDevice.PrefersChinese());
        Console.Error.WriteLine(text);
        MessageWindow.Show(text, options, log);
        return ExitFailure;
    }

    /// <summary>Anything else that ends the run: one line for the player, the stack trace in the log file.</summary>
    private static int Crashed(Exception e, LogSetup.LogFile? logFile)
    {
        logFile?.Provider.WriteToFileOnly(LogLevel.Error, "未处理的异常, 游戏退出: " + e);
        Console.Error.WriteLine($"游戏出错，已退出：{e.Message}" + (logFile != null ? "（详情见 log.txt）" : ""));
        Console.Error.WriteLine($"The game stopped after an error: {e.Message}" + (logFile != null ? " (details in log.txt)" : ""));
        return ExitFailure;
    }

    /// <summary>The services of the data folder; the audio comes from the caller (a window has a sound device).</summary>
    internal static HostServices OpenServices(DataFolder folder, SqlitePreferenceStore prefs, IAudioDevice audio, DesktopSession session,
        DesktopOptions options, out SystemDevice device)
    {
        device = new SystemDevice(folder, session.Logs?.CreateLogger<SystemDevice>() ?? Engine.Log.ContextFactory.CreateLogger<SystemDevice>());
        return new HostServices
        {
            Logs = session.Logs,
            DebugLog = options.Debug,
            Prefs = prefs,
            Assets = new DirectoryTextAssets(DirectoryTextAssets.FindContentRoot()),
            Device = device,
            Audio = audio,
        };
    }

    /// <summary>No window, no sound device, no native library: fixed 1/60 s frames, drawn into nothing.</summary>
    private static int RunHeadless(DesktopSession session, DataFolder folder, SqlitePreferenceStore prefs, DesktopOptions options)
    {
        Host? host = null;
        var services = OpenServices(folder, prefs, new SilentAudioDevice(() => host?.Time.RealTime ?? 0), session, options, out var device);
        try
        {
            // Drawing into nothing still runs layout and every element's drawing code.
            var renderer = new HeadlessRenderer();
            while (true)
            {
                host = new Host(services);
                device.MainThread = host;
                session.Start(host, screenshot: null, folder.Path);
                while (!session.ShouldStop)
                {
                    session.BeforeFrame();
                    host.Step(FixedStep);
                    SceneRenderer.Render(host, renderer);
                }
                if (!session.RestartRequested) return session.Finish();
                session.EndRunForRestart();
            }
        }
        finally
        {
            // After a failure too: what the frames wrote still reaches the disk.
            if (host is { IsDisposed: false }) host.Dispose();
        }
    }

    /// <summary>A bad command line: the reason on stderr, exit code 2.</summary>
    public static int Usage(string message)
    {
        Console.Error.WriteLine("FortuneMerge: " + message);
        Console.Error.WriteLine("Try --help.");
        return ExitUsage;
    }
}
