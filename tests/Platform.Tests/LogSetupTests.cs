/*
 * Checks the log file from both ends: through LogSetup, which connects the process-wide Log to a
 * file in the data folder, and directly on ConsoleFileLoggerProvider, with small limits for
 * rolling over and a failing stream for a full disk. Log and its debug switch are shared by the
 * whole process, so each test detaches what it attached and the first one restores the switch.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Logging;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

public sealed class LogSetupTests
{
    [Fact]
    public void Lines_go_to_log_txt_in_the_data_folder_and_debug_lines_only_with_the_switch()
    {
        using var tmp = new TempFolder();
        // DebugEnabled is static, so the value found here is put back in the finally block;
        // otherwise later tests would run with debug lines on.
        var wasDebug = Log.DebugEnabled;
        try
        {
            // Both rounds write to the same file, so the checks on the False lines also prove that
            // the second round appends and does not start the file anew.
            foreach (var debug in new[] { false, true })
            {
                using var folder = DataFolder.Open(tmp.Path);
                // Disposed before the folder, as using declarations end in reverse order, and
                // before the next round opens the same file.
                using var file = LogSetup.ToConsoleAndFile(folder, debug, console: false);
                Log.Info("信息行 " + debug);
                Log.Debug("调试行 " + debug);
            }
        }
        finally
        {
            Log.DebugEnabled = wasDebug;
        }

        var text = File.ReadAllText(tmp.File(LogSetup.LogFileName));
        Assert.Contains("[Info] 信息行 False", text);
        Assert.Contains("[Info] 信息行 True", text);
        Assert.DoesNotContain("调试行 False", text);
        Assert.Contains("[Debug] 调试行 True", text);
    }

    [Fact]
    public void A_log_past_its_limit_rolls_over_and_keeps_only_the_newest_files()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("log.txt");
        // Each line is at least 68 characters, 8 for the number part and 60 for the x's, so 60
        // lines make over 4,000 bytes: more than three files of about 1,000 can hold, and the
        // oldest must go.
        using (var log = new ConsoleFileLoggerProvider(path, console: false, maxFileBytes: 1000, maxFiles: 3))
            for (var i = 0; i < 60; i++) log.Write(Microsoft.Extensions.Logging.LogLevel.Information, $"line {i:D2} " + new string('x', 60));

        Assert.Equal(tmp.File("log.1.txt"), ConsoleFileLoggerProvider.NumberedPath(path, 1));
        Assert.Equal(["log.1.txt", "log.2.txt", "log.txt"], Directory.GetFiles(tmp.Path).Select(Path.GetFileName).Order());
        // The 100 bytes above the limit leave room for a file to end somewhat past 1,000.
        foreach (var file in Directory.GetFiles(tmp.Path)) Assert.True(new FileInfo(file).Length < 1100);
        // The newest lines are in log.txt, the ones just before them in log.1.txt, then log.2.txt.
        Assert.Contains("line 59", File.ReadAllText(path));
        Assert.DoesNotContain("line 59", File.ReadAllText(tmp.File("log.1.txt")));
        Assert.DoesNotContain("line 00", string.Concat(Directory.GetFiles(tmp.Path).Select(File.ReadAllText)));
    }

    /// <summary>A file on a full disk: every write and the final flush fail.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both Write overloads fail, since a writer on top of the stream may call either.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
        public override void Flush() => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_that_cannot_be_written_counts_its_lost_lines_and_the_game_logs_on()
    {
        using var tmp = new TempFolder();
        // The last argument opens the stream; it ignores what it is given and returns a disk that
        // is already full.
        var log = new ConsoleFileLoggerProvider(tmp.File("log.txt"), console: false, maxFileBytes: 0, maxFiles: 2, _ => new FullDisk());
        using (Log.AddProvider(log))
        {
            Log.Info("第一行");
            Log.Error("第二行");
        }
        Assert.Equal(2, log.FailedWrites);
        // The handle from AddProvider is disposed by now, yet a line given straight to the
        // provider is still tried and counted.
        log.Write(Microsoft.Extensions.Logging.LogLevel.Warning, "第三行");
        Assert.Equal(3, log.FailedWrites);
        log.Dispose();   // closing on a full disk does not throw either
        log.Dispose();
    }
}
