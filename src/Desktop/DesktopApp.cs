using FortuneMerge.Desktop.Scripting;
using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Platform;

namespace FortuneMerge.Desktop;

/// <summary>Opens the data folder and its services and runs the game in a window or headless.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitScriptFailed = 3;

    /// <summary>Seconds per frame when nothing real sets the pace.</summary>
    public const float FixedStep = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        Log.DebugEnabled = options.Debug;
        var console = new ConsoleFileLogSink(null);
        Log.AddSink(console);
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
            catch (DataFolderInUseException e)
            {
                Log.Error(e.Message);
                return ExitFailure;
            }

            using (folder)
            {
                Log.RemoveSink(console);
                using var logFile = LogSetup.ToConsoleAndFile(folder, options.Debug);
                try
                {
                    using var network = DesktopNetwork.Start(options, folder);
                    var session = new DesktopSession(options, script, network);
                    ConsoleCancelEventHandler onCancel = (_, e) =>
                    {
                        e.Cancel = true;
                        session.Interrupt();
                    };
                    Console.CancelKeyPress += onCancel;
                    try
                    {
                        return options.Headless ? RunHeadless(session, folder) : WindowRunner.Run(session, folder, options);
                    }
                    finally
                    {
                        Console.CancelKeyPress -= onCancel;
                    }
                }
                catch (Exception e)
                {
                    Log.Error("未处理的异常, 游戏退出: " + e);
                    return ExitFailure;
                }
                finally
                {
                    Log.RemoveSink(logFile);
                    Log.AddSink(console);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("未处理的异常, 游戏退出: " + e);
            return ExitFailure;
        }
        finally
        {
            Log.RemoveSink(console);
            console.Dispose();
        }
    }

    /// <summary>The services of the data folder; the audio comes from the caller (a window has a sound device).</summary>
    internal static HostServices OpenServices(DataFolder folder, IAudioDevice audio, out SqlitePreferenceStore prefs, out SystemDevice device)
    {
        prefs = new SqlitePreferenceStore(folder);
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
    private static int RunHeadless(DesktopSession session, DataFolder folder)
    {
        Host? host = null;
        var services = OpenServices(folder, new SilentAudioDevice(() => host?.Time.RealTime ?? 0), out var prefs, out _);
        try
        {
            host = new Host(services);
            session.Start(host, screenshot: null, folder.Path);
            // Drawing into nothing still runs layout and every element's drawing code.
            var renderer = new HeadlessRenderer();
            while (!session.ShouldStop)
            {
                session.BeforeFrame();
                host.Step(FixedStep);
                SceneRenderer.Render(host, renderer);
            }
            return session.Finish();
        }
        finally
        {
            // After a failure too: what the frames wrote still reaches the disk.
            if (host is { IsDisposed: false }) host.Dispose();
            prefs.Dispose();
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
