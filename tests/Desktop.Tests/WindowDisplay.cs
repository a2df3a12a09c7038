using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>What the window tests share: finding a display and keeping their screenshots.</summary>
internal static class WindowDisplay
{
    /// <summary>The screenshots stay next to the test binaries, under stable names, to be looked at.</summary>
    public static string Kept(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "TestResults");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name);
        File.Delete(file);
        return file;
    }

    /// <summary>
    /// Without a display the game runs under xvfb-run when that is installed; with neither the test fails on
    /// CI (CI=true) and otherwise passes with a note in its output, since xunit 2 cannot skip at run time.
    /// </summary>
    public static bool TryFind(ITestOutputHelper output, out string[]? wrapper)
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
