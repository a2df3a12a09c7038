/*
 * Tests the game's log file from end to end with real files in a temporary folder. LogSetup is
 * checked for the line format and the debug switch, and ConsoleFileLoggerProvider below it for
 * rolling over, a full disk and a path that cannot be opened. The rule behind the last two is that
 * logging may lose lines but must never throw into the game.
 */
using System.Text;
using FortuneMerge.Logging;
using FortuneMerge.Platform;
using Microsoft.Extensions.Logging;
using Serilog.Sinks.File;

namespace FortuneMerge.Platform.Tests;

public sealed class LogSetupTests
{
    [Fact]
    public void Lines_go_to_log_txt_in_the_data_folder_in_the_games_format_and_debug_lines_only_with_the_switch()
    {
        using var tmp = new TempFolder();
        // Both passes write to the same file, first without and then with debug lines. Each pass
        // closes its log and folder before the next opens them, and the first line must survive,
        // so opening appends.
        foreach (var debug in new[] { false, true })
        {
            using var folder = DataFolder.Open(tmp.Path);
            using var file = LogSetup.ToConsoleAndFile(folder, debug, console: false);
            var log = file.Logs.CreateLogger("Test");
            log.Info("信息行 " + debug);
            log.Debug("调试行 " + debug);
            // Braces are text, not a template; an exception follows its line's text.
            log.Warning("括号 {0} {name} 原样");
            // The formatter leaves the exception out, so the provider has to add it. It was never
            // thrown and has no stack trace, which is why the line can end with its message.
            log.Log(LogLevel.Error, default, "出错了", new InvalidOperationException("坏了"), static (m, _) => m);
            file.Provider.WriteToFileOnly(LogLevel.Error, "只进文件");
        }

        var lines = File.ReadAllLines(tmp.File(LogSetup.LogFileName));
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[Info\] 信息行 False$", lines[0]);
        Assert.Contains(lines, l => l.EndsWith(" [Info] 信息行 True", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("调试行 False"));
        Assert.Contains(lines, l => l.EndsWith(" [Debug] 调试行 True", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" [Warning] 括号 {0} {name} 原样", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" [Error] 出错了 System.InvalidOperationException: 坏了", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" [Error] 只进文件", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_past_its_limit_rolls_over_and_keeps_only_the_newest_files()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("log.txt");
        // Each text is 68 characters, so 60 of them exceed 4000 bytes, more than three files of
        // about 1000 can hold, and the oldest must be deleted.
        using (var log = new ConsoleFileLoggerProvider(path, console: false, maxFileBytes: 1000, maxFiles: 3))
            for (var i = 0; i < 60; i++) log.Write(LogLevel.Information, $"line {i:D2} " + new string('x', 60));

        var files = Directory.GetFiles(tmp.Path).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(3, files.Count);
        // The margin of 100 bytes lets a file run past its limit by the line that crosses it.
        foreach (var file in files) Assert.True(new FileInfo(file).Length < 1100, file);
        // The highest number holds the newest lines; the oldest files are gone.
        Assert.Contains("line 59", File.ReadAllText(files[^1]));
        Assert.DoesNotContain("line 59", File.ReadAllText(files[^2]));
        Assert.DoesNotContain("line 00", string.Concat(files.Select(File.ReadAllText)));
    }

    /// <summary>A file on a full disk: every write and the final flush fail.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both Write overloads are overridden, because a caller using the other one would
        /// otherwise succeed in memory.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    private sealed class OnFullDisk : FileLifecycleHooks
    {
        /// <summary>
        /// Swaps the opened file's stream for the failing one, so the real file exists but receives
        /// nothing.
        /// </summary>
        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding) => new FullDisk();
    }

    [Fact]
    public void A_log_that_cannot_be_written_loses_its_lines_and_the_game_logs_on()
    {
        using var tmp = new TempFolder();
        var log = new ConsoleFileLoggerProvider(tmp.File("log.txt"), console: false, maxFileBytes: 0, maxFiles: 2, new OnFullDisk());
        var logger = log.CreateLogger("Test");
        // None of these calls may throw: an exception escaping from any of them fails the test
        // without an assertion.
        logger.Info("第一行");
        logger.Error("第二行");
        log.Write(LogLevel.Warning, "第三行");
        log.Dispose();   // closing on a full disk does not throw either
        // Closing again must be harmless as well.
        log.Dispose();
        // All three messages contain this character, so finding none proves that every line was
        // lost.
        Assert.DoesNotContain("行", File.ReadAllText(tmp.File("log.txt")));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_alone()
    {
        using var tmp = new TempFolder();
        // A folder where the file should be: nothing can append to it.
        Directory.CreateDirectory(tmp.File("log.txt"));
        using var log = new ConsoleFileLoggerProvider(tmp.File("log.txt"), console: false, maxFileBytes: 1000, maxFiles: 2);
        // The constructor survives the failed opening and shows it by a null FilePath; the write
        // below must then simply return.
        Assert.Null(log.FilePath);
        log.Write(LogLevel.Error, "无处可写");
    }
}
