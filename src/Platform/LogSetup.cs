namespace FortuneMerge.Platform;

/// <summary>Where the desktop game's log goes: the console and log.txt in the data folder.</summary>
public static class LogSetup
{
    public const string LogFileName = "log.txt";

    /// <summary>log.txt moves to log.1.txt past this size.</summary>
    public const long RotateAtBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Adds the console-and-file sink and sets the debug switch. At exit, remove the sink
    /// (<see cref="Log.RemoveSink"/>) and dispose it.
    /// </summary>
    public static ConsoleFileLogSink ToConsoleAndFile(DataFolder dataFolder, bool debug, bool console = true)
    {
        ObjectDisposedException.ThrowIf(dataFolder.IsDisposed, dataFolder);
        Log.DebugEnabled = debug;
        var sink = new ConsoleFileLogSink(dataFolder.PathOf(LogFileName), console, RotateAtBytes);
        Log.AddSink(sink);
        return sink;
    }
}
