/*
 * Runs the desktop program as a separate process under a generated input script, then judges the
 * run by its exit code, its log and its screenshots. The script goes from the tower screen through
 * the profile, withdrawal, settings and wheel to the three rank panels, and ends the program
 * itself. Paths made from Shots are written into the script by index, and the same paths are read
 * back afterwards.
 */
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The cash-out, settings, lucky-wheel and rank screens in the real window, each kept as a screenshot.</summary>
public class CashWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The order here is the order of the script's screenshot steps: files[3] is window-wheel.png,
    /// taken 4 seconds after the spin is clicked. Moving a name without moving its step saves a
    /// panel under the wrong name, and no check here would notice.
    /// </summary>
    private static readonly string[] Shots = ["window-profile.png", "window-withdraw.png", "window-settings.png", "window-wheel.png",
        "window-rank-info.png", "window-rank-updown.png", "window-rank-success.png"];

    [Fact]
    public void The_profile_withdrawal_settings_wheel_and_rank_panels_open_in_the_window()
    {
        // With no display found the test returns and counts as passed, not skipped.
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDirAfterGuide();
        var files = Shots.Select(WindowDisplay.Kept).ToArray();
        var script = Path.Combine(data, "cash.txt");
        File.WriteAllText(script, $"""
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            buy
            # the balance button opens the profile, which leads to the withdrawal
            click BtnWithDrawNumber
            waitfor BtnGoWithDraw 10
            wait 0.5
            screenshot "{files[0]}"
            click BtnGoWithDraw
            waitfor BtnWithDraw 10
            wait 0.5
            click BtnAmount2
            click BtnWithDraw
            wait 0.3
            screenshot "{files[1]}"
            key Escape
            wait 0.5
            key Escape
            wait 0.5
            # the settings and the wheel are in the side menu
            click Tab
            wait 0.6
            click MenuSettings
            waitfor BtnSoundSwitch 10
            wait 0.5
            screenshot "{files[2]}"
            key Escape
            wait 0.8
            click Tab
            wait 0.6
            click MenuLuckyWheel
            waitfor BtnAdStart 10
            wait 0.5
            click BtnAdStart
            wait 4
            screenshot "{files[3]}"
            key Escape
            wait 0.5
            click BtnRankInfo
            waitfor BtnRankInfoClose 10
            wait 0.5
            screenshot "{files[4]}"
            click BtnRankInfoClose
            wait 0.5
            click BtnRankUp
            waitfor BtnRankUpConfirm 10
            wait 0.5
            screenshot "{files[5]}"
            key Escape
            wait 0.5
            rank ready
            waitfor BtnRankGet 10
            wait 0.8
            screenshot "{files[6]}"
            click BtnRankGet
            wait 0.5
            quit
            """);

        // The 240 second process limit leaves 90 seconds beyond the 150 given to the program.
        var r = GameProcess.Run(["--seconds", "150", "--ads", "instant", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        output.WriteLine("screenshots: " + string.Join(", ", files));
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        // One spin of the wheel paid its prize; the rank rose to 2; the withdraw button only answered.
        Assert.Contains("结果：", r.Log);
        Assert.Contains("升段：2", r.Log);
        // The script did click BtnWithDraw, so this proves that the press sent no request that
        // reached the log.
        Assert.DoesNotContain("withdrawal/apply", r.Log);
        foreach (var file in files)
        {
            var png = PngImage.Load(file);
            Assert.Equal((720, 1280), (png.Width, png.Height));
        }
    }
}
