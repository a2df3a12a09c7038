using FortuneMerge.Logging;

namespace FortuneMerge.Platform;

/// <summary>Where the desktop game's log goes: the console and log.txt in the data folder.</summary>
public static class LogSetup
{
    public const string LogFileName = "log.txt";

    /// <summary>log.txt rolls over past this size.</summary>
    public const long RotateAtBytes = ConsoleFileLoggerProvider.DefaultMaxFileBytes;

    /// <summary>log.txt, log.1.txt and log.2.txt at most.</summary>
    public const int MaxLogFiles = ConsoleFileLoggerProvider.DefaultMaxFiles;

    /// <summary>
    /// Sends the log to the console and the data folder's log.txt and sets the debug switch. Disposing the
    /// result stops that and closes the file.
    /// </summary>
    public static LogFile ToConsoleAndFile(DataFolder dataFolder, bool debug, bool console = true)
    {
        ObjectDisposedException.ThrowIf(dataFolder.IsDisposed, dataFolder);
        Log.DebugEnabled = debug;
        var provider = new ConsoleFileLoggerProvider(dataFolder.PathOf(LogFileName), console, RotateAtBytes, MaxLogFiles);
        return new LogFile(provider, Log.AddProvider(provider));
    }

    /// <summary>The log's file while it is in use.</summary>
    public sealed class LogFile(ConsoleFileLoggerProvider provider, IDisposable registration) : IDisposable
    {
        public ConsoleFileLoggerProvider Provider => provider;

        public void Dispose()
        {
            registration.Dispose();
            provider.Dispose();
        }
    }
}
