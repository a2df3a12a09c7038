using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The built program, run as a player or a CI job would run it.</summary>
public class ProgramRunTests
{
    [Fact]
    public void Headless_runs_the_start_scene_with_no_display_and_ends_cleanly()
    {
        var data = GameProcess.NewDataDir();
        var r = GameProcess.Run(["--headless", "--frames", "120"], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("开始场景已创建", r.Log);
        Assert.Contains("120 帧", r.Log);
        Assert.True(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)), "the save store was not opened");
        Assert.DoesNotContain("[Error]", r.Log);
    }

    [Fact]
    public void A_headless_script_clicks_the_button_and_ends_when_it_is_done()
    {
        var data = GameProcess.NewDataDir();
        var script = Path.Combine(data, "click.txt");
        File.WriteAllText(script, "wait 0.25\nclick StartButton\nwait 0.1\n");
        var r = GameProcess.Run(["--headless", "--script", script], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("按钮被点击", r.Log);
    }

    [Theory]
    [InlineData("jump 3\n", "未知指令 'jump'")]
    [InlineData("click NoSuchButton\n", "找不到界面元素")]
    [InlineData("wait 5\nclick StartButton\n", "没有执行完")]
    public void A_failing_script_ends_with_exit_code_3(string script, string logged)
    {
        var data = GameProcess.NewDataDir();
        var file = Path.Combine(data, "bad.txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(["--headless", "--frames", "60", "--script", file], data, display: null);
        Assert.True(r.ExitCode == DesktopApp.ExitScriptFailed, r.ToString());
        Assert.Contains(logged, r.Log);
    }

    [Fact]
    public void Bad_options_and_a_missing_script_are_refused_with_exit_code_2()
    {
        var r = GameProcess.Run(["--frames", "many"], display: null);
        Assert.Equal(DesktopApp.ExitUsage, r.ExitCode);
        Assert.Contains("--frames needs a whole number", r.Errors);

        r = GameProcess.Run(["--headless", "--script", "no-such-script.txt"], GameProcess.NewDataDir(), display: null);
        Assert.Equal(DesktopApp.ExitUsage, r.ExitCode);
        Assert.Contains("no such file", r.Errors);

        r = GameProcess.Run(["--help"], display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Output);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused()
    {
        var data = GameProcess.NewDataDir();
        using var held = DataFolder.Open(data);
        var r = GameProcess.Run(["--headless", "--frames", "10"], data, display: null);
        Assert.Equal(DesktopApp.ExitFailure, r.ExitCode);
        Assert.Contains("另一个游戏进程", r.All);
    }

    [Fact]
    public void The_window_mode_without_a_display_fails_clearly()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere there is always a desktop
        var r = GameProcess.Run(["--frames", "10"], GameProcess.NewDataDir(), display: null);
        Assert.Equal(DesktopApp.ExitFailure, r.ExitCode);
        Assert.Contains("--headless", r.All);
    }
}
