using FortuneMerge.Engine.Platform;
using FortuneMerge.Platform;

namespace FortuneMerge.Platform.Tests;

public sealed class LogSetupTests
{
    [Fact]
    public void Lines_go_to_log_txt_in_the_data_folder_and_debug_lines_only_with_the_switch()
    {
        using var tmp = new TempFolder();
        var wasDebug = Log.DebugEnabled;
        try
        {
            foreach (var debug in new[] { false, true })
            {
                using var folder = DataFolder.Open(tmp.Path);
                var sink = LogSetup.ToConsoleAndFile(folder, debug, console: false);
                Log.Info("信息行 " + debug);
                Log.Debug("调试行 " + debug);
                Log.RemoveSink(sink);
                sink.Dispose();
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
    public void A_log_past_its_limit_moves_to_the_numbered_file()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("log.txt");
        using (var sink = new ConsoleFileLogSink(path, console: false, rotateAtBytes: 1000))
            for (var i = 0; i < 30; i++) sink.Write(LogLevel.Info, $"line {i:D2} " + new string('x', 60));

        var rotated = ConsoleFileLogSink.RotatedPath(path);
        Assert.Equal(tmp.File("log.1.txt"), rotated);
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.True(new FileInfo(rotated).Length < 1100);
        // The newest lines are in log.txt, the ones just before them in log.1.txt.
        Assert.Contains("line 29", File.ReadAllText(path));
        Assert.DoesNotContain("line 29", File.ReadAllText(rotated));
    }
}
