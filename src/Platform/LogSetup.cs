using FortuneMerge.Logging;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Platform;

/// <summary>Where the desktop game's log goes: the console and log.txt in the data folder.</summary>
public static class LogSetup
{
    public const string LogFileName = "log.txt";

    /// <summary>The log file rolls over past this size.</summary>
    public const long RotateAtBytes = ConsoleFileLoggerProvider.DefaultMaxFileBytes;

    /// <summary>log.txt and the two files after it (log_001.txt, …) at most.</summary>
    public const int MaxLogFiles = ConsoleFileLoggerProvider.DefaultMaxFiles;

    /// <summary>Opens the console and the data folder's log.txt; disposing the result closes the file.</summary>
    public static LogFile ToConsoleAndFile(DataFolder dataFolder, bool debug, bool console = true)
    {
        ObjectDisposedException.ThrowIf(dataFolder.IsDisposed, dataFolder);
        return new LogFile(new ConsoleFileLoggerProvider(dataFolder.PathOf(LogFileName), console, RotateAtBytes, MaxLogFiles), debug);
    }

    /// <summary>The log's file while it is in use.</summary>
    public sealed class LogFile(ConsoleFileLoggerProvider provider, bool debug) : IDisposable
    {
        public ConsoleFileLoggerProvider Provider => provider;

        /// <summary>Loggers over the file for the program outside a run: debug lines only with the switch.</summary>
        public ILoggerFactory Logs { get; } =
            LoggerFactory.Create(b => b.SetMinimumLevel(debug ? LogLevel.Debug : LogLevel.Information).AddProvider(provider));

        public void Dispose()
        {
            Logs.Dispose();
            provider.Dispose();
        }
    }
}
