using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game;
using FortuneMerge.Logging;
using FortuneMerge.Platform;

namespace FortuneMerge.Desktop;

/// <summary>Opens the data folder and its services and runs the game in a window or headless.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitScriptFailed = 3;

    /// <summary>Minutes of play between two backups of the save.</summary>
    public const int BackupMinutes = 10;

    /// <summary>Seconds per frame when nothing real sets the pace.</summary>
    public const float FixedStep = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        Log.DebugEnabled = options.Debug;
        using var consoleLog = new ConsoleFileLoggerProvider(null);
        var console = Log.AddProvider(consoleLog);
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

            DataFolder folder;
            try { folder = DataFolder.Open(options.DataDirectory); }
            catch (Exception e) when (ProblemOf(e) is { } problem)
            {
                return Refuse(problem, e, null, options);
            }

            using (folder)
            {
                console.Dispose();
                var logFile = LogSetup.ToConsoleAndFile(folder, options.Debug);
                using var crashes = CrashReporter.Start(folder.PathOf(CrashReporter.FolderName), GameInfo.Version);
                crashes.ReportPrevious();
                try
                {
                    SqlitePreferenceStore prefs;
                    try { prefs = new SqlitePreferenceStore(folder); }
                    catch (Exception e) when (ProblemOf(e) is { } problem)
                    {
                        return Refuse(problem, e, logFile, options);
                    }
                    using (prefs)
                    {
                        if (options.ExportFile != null) return SaveCommands.Export(prefs, options.ExportFile, Console.Out);
                        if (options.ImportFile != null) return SaveCommands.Import(prefs, options.ImportFile, options.Yes, Console.In, Console.Out);
                        using var network = DesktopNetwork.Start(options, folder);
                        // A copy at start and every ten minutes of play; a damaged save comes back from the newest good one.
                        prefs.BackUp(DateTime.Now);
                        var session = new DesktopSession(options, script, network)
                        {
                            OnHostReady = host => host.Scheduler.Every(BackupMinutes * 60, () => prefs.BackUp(DateTime.Now), realTime: true),
                        };
                        ConsoleCancelEventHandler onCancel = (_, e) =>
                        {
                            e.Cancel = true;
                            session.Interrupt();
                        };
                        Console.CancelKeyPress += onCancel;
                        try
                        {
                            return options.Headless ? RunHeadless(session, folder, prefs) : WindowRunner.Run(session, folder, prefs, options);
                        }
                        finally
                        {
                            Console.CancelKeyPress -= onCancel;
                        }
                    }
                }
                catch (Exception e) when (ProblemOf(e) is { } problem)
                {
                    return Refuse(problem, e, logFile, options);
                }
                catch (Exception e)
                {
                    var report = crashes.Write(e);
                    if (report != null) Log.Info("崩溃报告: " + report);
                    return Crashed(e, logFile);
                }
                finally
                {
                    logFile.Dispose();
                    console = Log.AddProvider(consoleLog);
                }
            }
        }
        catch (Exception e)
        {
            return Crashed(e, null);
        }
        finally
        {
            console.Dispose();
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
    private static int Refuse(DataFolderProblem problem, Exception e, LogSetup.LogFile? logFile, DesktopOptions options)
    {
        logFile?.Provider.WriteToFileOnly(Log.ToMel(LogLevel.Error), "数据文件夹无法使用: " + e);
        var text = problem.Message(chineseFirst: SystemDevice.PrefersChinese());
        Console.Error.WriteLine(text);
        MessageWindow.Show(text, options);
        return ExitFailure;
    }

    /// <summary>Anything else that ends the run: one line for the player, the stack trace in the log file.</summary>
    private static int Crashed(Exception e, LogSetup.LogFile? logFile)
    {
        logFile?.Provider.WriteToFileOnly(Log.ToMel(LogLevel.Error), "未处理的异常, 游戏退出: " + e);
        Console.Error.WriteLine($"游戏出错，已退出：{e.Message}" + (logFile != null ? "（详情见 log.txt）" : ""));
        Console.Error.WriteLine($"The game stopped after an error: {e.Message}" + (logFile != null ? " (details in log.txt)" : ""));
        return ExitFailure;
    }

    /// <summary>The services of the data folder; the audio comes from the caller (a window has a sound device).</summary>
    internal static HostServices OpenServices(DataFolder folder, SqlitePreferenceStore prefs, IAudioDevice audio, out SystemDevice device)
    {
        device = new SystemDevice(folder);
        return new HostServices
        {
            Prefs = prefs,
            Assets = new DirectoryTextAssets(DirectoryTextAssets.FindContentRoot()),
            Device = device,
            Audio = audio,
        };
    }

    /// <summary>No window, no sound device, no native library: fixed 1/60 s frames, drawn into nothing.</summary>
    private static int RunHeadless(DesktopSession session, DataFolder folder, SqlitePreferenceStore prefs)
    {
        Host? host = null;
        var services = OpenServices(folder, prefs, new SilentAudioDevice(() => host?.Time.RealTime ?? 0), out var device);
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
