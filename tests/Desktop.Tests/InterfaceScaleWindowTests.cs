using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The interface scale in the real window: the design drawn smaller, centred, and played there.</summary>
public class InterfaceScaleWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void At_70_percent_the_board_is_drawn_at_half_size_in_the_middle_of_the_window_with_bars_around_and_still_plays()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDirAfterGuide();
        var full = WindowDisplay.Kept("scale-100-window.png");
        var small = WindowDisplay.Kept("scale-70-window.png");
        var bought = WindowDisplay.Kept("scale-70-bought.png");
        var script = Path.Combine(data, "play.txt");
        File.WriteAllText(script, $"""
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            wait 1
            screenshot "{full}" window
            key Escape
            wait 1.5
            click BtnScale70
            wait 0.3
            key Escape
            wait 1
            screenshot "{small}" window
            buy
            wait 0.5
            screenshot "{bought}" window
            quit
            """);
        var r = GameProcess.Run(["--seconds", "120", "--script", script], data, wrapper: wrapper, timeoutSeconds: 200);
        output.WriteLine(r.ToString());
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);

        // The 450×800 window: at 100 % the design fills it; at 70 % it stops at half its size (360×640), centred.
        var (whole, half) = (PngImage.Load(full), PngImage.Load(small));
        Assert.Equal((450, 800), (half.Width, half.Height));
        bool Bar((double R, double G, double B) c) => Math.Abs(c.R - 8) + Math.Abs(c.G - 11) + Math.Abs(c.B - 28) < 12;
        Assert.False(Bar(whole.Mean(0, 0, 40, 40)), "at 100 % the corner is the design's");
        // The design stands at 45..405 × 80..720.
        foreach (var (x, y, w, h) in new[] { (0, 0, 450, 75), (0, 725, 450, 75), (0, 0, 40, 800), (410, 0, 40, 800) })
            Assert.True(Bar(half.Mean(x, y, w, h)), $"no bar at {x},{y}");
        Assert.False(Bar(half.Mean(50, 85, 350, 630)), "the design is not in the middle");
        // The buy button (design 360, 1180) is drawn at 45 + 360 / 2, 80 + 1180 / 2 in the window: orange there.
        var button = half.Mean(213, 662, 24, 16);
        Assert.True(button.R > 180 && button.B < 120, $"no buy button where it is drawn: {button}");
        // A cell filled by the purchase there.
        // Cell 0 (design 140, 335) at 45 + 70, 80 + 167.
        var cellBefore = half.Mean(95, 227, 40, 40);
        var cellAfter = PngImage.Load(bought).Mean(95, 227, 40, 40);
        Assert.True(Math.Abs(cellAfter.R - cellBefore.R) + Math.Abs(cellAfter.G - cellBefore.G) + Math.Abs(cellAfter.B - cellBefore.B) > 15,
            "the bought entity is not on its cell");
    }
}
