/*
 * Starts the built game as a separate process and judges it by exit code, console output, log and
 * the files it leaves. Tests generally make a fresh data folder, write a script into it if one is
 * needed, and call GameProcess.Run, which waits for the end and returns all the output. Tests that
 * need a second start reuse the same folder, so what the first process saved decides how the next
 * one behaves. A data folder admits one holder at a time, which fixes the order in which test and
 * game may open it.
 */
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Save;
using FortuneMerge.Platform;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The built program, run as a player or a CI job would run it.</summary>
public class ProgramRunTests
{
    [Fact]
    public void Headless_a_first_run_stops_at_the_login_panel_and_a_second_start_logs_in_by_device_id_and_reaches_the_board()
    {
        var data = GameProcess.NewDataDir();
        // A null display takes the display variables out of the environment, so the run also shows
        // that headless mode needs none.
        var r = GameProcess.Run(["--headless", "--frames", "120"], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("创建 - 登录界面", r.Log);
        Assert.DoesNotContain("UID登录", r.Log);
        Assert.Contains("120 帧", r.Log);
        Assert.DoesNotContain("[Error]", r.Log);
        // Read only after the process has ended, since the folder cannot be opened while a game
        // holds it.
        var device = SavedDeviceId(data);
        Assert.False(string.IsNullOrEmpty(device), "the device id was not saved");

        // The second start knows the device: no panel, the login by device id, then the board.
        File.WriteAllText(Path.Combine(data, "board.txt"), "waitfor BtnBuyTower 30\n");
        r = GameProcess.Run(["--headless", "--script", Path.Combine(data, "board.txt")], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        // Looks only at the part from the last start line on: the first run logged the login
        // panel, which would spoil the check for its absence.
        var second = r.Log[r.Log.LastIndexOf("游戏启动", StringComparison.Ordinal)..];
        Assert.DoesNotContain("创建 - 登录界面", second);
        Assert.Contains("有网 - UID登录", second);
        Assert.Contains("用户ID:", second);
        Assert.Contains("脚本: BtnBuyTower 已出现", second);
        Assert.DoesNotContain("[Error]", second);
        // The second start must use the saved id, not make a new one.
        Assert.Equal(device, SavedDeviceId(data));
    }

    /// <summary>
    /// Opens the game's own store from the test. Both objects are disposed on return, which frees
    /// the folder for the next start. Gives null if no id was saved.
    /// </summary>
    private static string? SavedDeviceId(string data)
    {
        using var folder = DataFolder.Open(data);
        using var prefs = new SqlitePreferenceStore(folder);
        return prefs.GetString(nameof(ESavePrefsType.AfId));
    }

    [Fact]
    public void A_headless_script_starts_as_visitor_and_ends_when_it_is_done()
    {
        var data = GameProcess.NewDataDir();
        var script = Path.Combine(data, "start.txt");
        File.WriteAllText(script, "waitfor Toggle 30\nclick Toggle\nclick BeginGameButton\nwaitfor BtnBuyTower 30\n");
        // No frame count is given, so the end of the script is what ends the program; otherwise
        // Run would throw at its timeout.
        var r = GameProcess.Run(["--headless", "--script", script], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        Assert.Contains(" - 游客登录 - ", r.Log);
        Assert.Contains("脚本: BtnBuyTower 已出现", r.Log);
    }

    [Fact]
    public void Headless_an_advert_closed_early_pays_nothing_and_one_watched_to_its_end_pays_the_offer()
    {
        var data = GameProcess.NewDataDirAfterGuide();
        var script = Path.Combine(data, "advert.txt");
        // The seven purchases use up the coins: if each is 7 % dearer than the last, starting at
        // 100, they take about 865 of 1000, and an eighth would cost about 161. The next press on
        // the buy button therefore brings up the advert offer instead.
        File.WriteAllText(script, """
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            buy
            buy
            buy
            buy
            buy
            buy
            buy
            click BtnBuyTower
            waitfor BtRvObj 10
            wait 0.5
            click BtRvObj
            ad close
            wait 2
            click BtRvObj
            ad watch
            wait 1
            """);
        var r = GameProcess.Run(["--headless", "--script", script], data, display: null);
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        var log = r.Log;
        // The log repeats the script lines as they run, so these two positions cut it into the
        // stretch of the closed advert and that of the watched one.
        var early = log.IndexOf(": ad close", StringComparison.Ordinal);
        var watched = log.IndexOf(": ad watch", StringComparison.Ordinal);
        Assert.True(early > 0 && watched > early, log);
        Assert.Contains("脚本: 广告提前关闭", log[early..watched]);
        Assert.Contains("RV关闭", log[early..watched]);
        Assert.Contains("脚本: 广告看完并关闭", log[watched..]);
        // Searched from the very start of the log, so a reward paid at any time before the second
        // advert fails the test.
        Assert.DoesNotContain("播放广告成功", log[..watched]);
        Assert.Contains("播放广告成功", log[watched..]);
    }

    /// <summary>
    /// Covers an unknown verb, a missing element, a script cut off by the frame limit, and a board
    /// verb used while the login panel is still up. In the third case the 60 frames run out before
    /// the 5 s wait does, and an unfinished script counts as failed.
    /// </summary>
    [Theory]
    [InlineData("jump 3\n", "未知指令 'jump'")]
    [InlineData("click NoSuchButton\n", "找不到界面元素")]
    [InlineData("wait 5\nclick Toggle\n", "没有执行完")]
    [InlineData("drag 0 1\n", "棋盘还没有打开")]
    public void A_failing_script_ends_with_exit_code_3(string script, string logged)
    {
        var data = GameProcess.NewDataDir();
        var file = Path.Combine(data, "bad.txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(["--headless", "--frames", "60", "--script", file], data, display: null);
        // The exit code lets a CI job notice the failure; the log says which line caused it.
        Assert.True(r.ExitCode == DesktopApp.ExitScriptFailed, r.ToString());
        Assert.Contains(logged, r.Log);
    }

    [Fact]
    public void Bad_options_and_a_missing_script_are_refused_with_exit_code_2()
    {
        // Refused while reading the options, so no data folder is needed.
        var r = GameProcess.Run(["--frames", "many"], display: null);
        Assert.Equal(DesktopApp.ExitUsage, r.ExitCode);
        Assert.Contains("--frames needs a whole number", r.Errors);

        r = GameProcess.Run(["--headless", "--script", "no-such-script.txt"], GameProcess.NewDataDir(), display: null);
        Assert.Equal(DesktopApp.ExitUsage, r.ExitCode);
        Assert.Contains("no such file", r.Errors);

        // Help is a success: exit code 0 and text on standard output, where the refusals above use
        // standard error. It lists the script verbs along with the options.
        r = GameProcess.Run(["--help"], display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot <FILE>", r.Output);
        Assert.Contains("waitfor NAME-OR-PATH", r.Output);
    }

    [Fact]
    public void A_crash_leaves_a_report_in_the_data_folder_and_the_next_start_says_so()
    {
        var data = GameProcess.NewDataDir();
        var script = Path.Combine(data, "crash.txt");
        // The short wait lets the game run for a while, so the crash comes from within the frame
        // loop.
        File.WriteAllText(script, "wait 0.5\ncrash\n");
        var crashed = GameProcess.Run(["--headless", "--debug", "--server", "none", "--script", script], data);
        Assert.NotEqual(0, crashed.ExitCode);
        // Single fails on two reports as well as on none, so one crash must leave exactly one
        // file.
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crashes"), "crash-*.txt"));
        Assert.Contains("脚本要求的崩溃", File.ReadAllText(report));

        // Must use the same folder, as the report found there is what makes the new start log its
        // message.
        var next = GameProcess.Run(["--headless", "--server", "none", "--frames", "5"], data);
        Assert.Equal(0, next.ExitCode);
        Assert.Contains("崩溃报告已写入", next.Log);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused()
    {
        var data = GameProcess.NewDataDir();
        // The test plays the first game by holding the folder itself. The using keeps it held
        // until the method ends, so it is still taken while the program runs.
        using var held = DataFolder.Open(data);
        var r = GameProcess.Run(["--headless", "--frames", "10"], data, display: null);
        Assert.Equal(DesktopApp.ExitFailure, r.ExitCode);
        // Said in both languages, with the folder, and no stack trace.
        Assert.Contains("游戏已经在运行", r.Errors);
        Assert.Contains("already running", r.Errors);
        Assert.Contains(data, r.Errors);
        // Lines of a .NET stack trace begin this way; the player should see only the message.
        Assert.DoesNotContain("   at ", r.All);
    }

    [Fact]
    public void The_window_mode_without_a_display_fails_clearly()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere there is always a desktop
        // Without --headless the program has to open a window, and Run has removed both the X11
        // and the Wayland display variable.
        var r = GameProcess.Run(["--frames", "10"], GameProcess.NewDataDir(), display: null);
        Assert.Equal(DesktopApp.ExitFailure, r.ExitCode);
        // The message must point to the option that works without a display; either output stream
        // will do.
        Assert.Contains("--headless", r.All);
    }
}
