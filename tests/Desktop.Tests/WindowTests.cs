using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// The real window, drawn by the GPU (or Mesa's software renderer under Xvfb). Without a display the test
/// runs the game under xvfb-run when that is installed; with neither it fails on CI (CI=true) and
/// otherwise passes with a note in its output, since xunit 2 cannot skip at run time.
/// </summary>
public class WindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_window_draws_the_start_scene_and_a_scripted_click_changes_the_button()
    {
        if (!TryFindDisplay(out var wrapper)) return;

        var data = GameProcess.NewDataDir();
        var before = Path.Combine(data, "before.png");
        var after = Path.Combine(data, "after.png");
        var end = Path.Combine(data, "end.png");
        var script = Path.Combine(data, "click.txt");
        File.WriteAllText(script, $"""
            # let the scene settle, then press the start button
            wait 0.5
            screenshot "{before}"
            click StartButton
            wait 0.2
            screenshot "{after}"
            """);

        var r = GameProcess.Run(["--frames", "150", "--script", script, "--screenshot", end], data, wrapper: wrapper);
        output.WriteLine(r.ToString());
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("按钮被点击", r.Log);
        Assert.Contains("字体已加载", r.Log);

        foreach (var file in new[] { before, after, end })
        {
            var png = PngImage.Load(file);
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 2000, file + " looks blank");
            // The night sky at the top, drawn opaque.
            var sky = png.Mean(0, 0, 720, 80);
            Assert.True(sky.B > sky.R + 20, $"{file}: the top is not night-blue ({sky})");
            Assert.Equal(255, png.Pixel(10, 10).A);
        }

        // A patch of the button left of its label: orange before the click, blue while loading.
        var (x, y, w, h) = (180, 995, 60, 20);
        var orange = PngImage.Load(before).Mean(x, y, w, h);
        var blue = PngImage.Load(after).Mean(x, y, w, h);
        Assert.True(orange.R > 200 && orange.R > orange.B + 100, $"the button is not orange before the click ({orange})");
        Assert.True(blue.B > blue.R + 80, $"the button did not turn blue after the click ({blue})");
    }

    private bool TryFindDisplay(out string[]? wrapper)
    {
        wrapper = null;
        if (!OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        if (GameProcess.OnPath("xvfb-run"))
        {
            wrapper = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"];
            return true;
        }
        const string why = "no display (DISPLAY is not set) and no xvfb-run: the window test did not run. Run ./test.sh, which installs Xvfb.";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail(why);
        output.WriteLine("NOTE: " + why);
        return false;
    }
}
