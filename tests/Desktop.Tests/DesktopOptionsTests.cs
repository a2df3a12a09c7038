/*
 * Puts command lines through DesktopOptions.Parse, which gives either options or an error, and
 * holds the help text and the README against the verbs registered in ScriptVerbs. Good lines must
 * equal the expected options as a whole; bad lines must give null options and a message naming the
 * cause. The last two tests tie texts to the registry, so a new verb needs its usage and its
 * README row together.
 */
using FortuneMerge.Desktop.Scripting;

namespace FortuneMerge.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// A row names just the options it sets; the rest must keep their defaults, because the
    /// comparison is by value over the whole object. The upper-case ".PNG" and "NONE" rows show
    /// that case does not matter there.
    /// </summary>
    public static TheoryData<string, DesktopOptions> Valid => new()
    {
        { "", new DesktopOptions() },
        { "--headless --frames 120", new DesktopOptions { Headless = true, Frames = 120 } },
        { "--data-dir saves --seconds 2.5 --debug", new DesktopOptions { DataDirectory = "saves", Seconds = 2.5, Debug = true } },
        { "--frames=30 --script=run.txt", new DesktopOptions { Frames = 30, Script = "run.txt" } },
        { "--screenshot out/shot.PNG --frames 5", new DesktopOptions { Screenshot = "out/shot.PNG", Frames = 5 } },
        { "-h", new DesktopOptions { Help = true } },
        { "--help --headless", new DesktopOptions { Help = true, Headless = true } },
        { "--ads instant", new DesktopOptions { Ads = Ads.AdsMode.Instant } },
        { "--ads=NONE", new DesktopOptions { Ads = Ads.AdsMode.None } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Reads_good_command_lines(string line, DesktopOptions expected)
    {
        var (options, error) = DesktopOptions.Parse(Split(line));
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Some rows sit on an edge: "1e999" overflows to infinity and is refused like NaN, "--data-dir
    /// --headless" does not swallow the next option as a folder name, and "--ads 1" is refused
    /// although enum parsing commonly accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("--frames", "Required argument missing for option: '--frames'")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames 1.5", "not '1.5'")]
    [InlineData("--seconds 0", "above 0")]
    [InlineData("--seconds NaN", "above 0")]
    [InlineData("--seconds 1e999", "above 0")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--frames 5 --frames 6", "expects a single argument")]
    [InlineData("--headless=yes", "Unrecognized command or argument 'yes'")]
    [InlineData("--fullscreen", "Unrecognized command or argument '--fullscreen'")]
    [InlineData("game.txt", "Unrecognized command or argument 'game.txt'")]
    [InlineData("--server ftp://x/", "--server needs a base URL")]
    [InlineData("--ads 1", "normal, instant or none")]
    [InlineData("--ads sometimes", "normal, instant or none")]
    public void Refuses_bad_command_lines_saying_why(string line, string because)
    {
        var (options, error) = DesktopOptions.Parse(Split(line));
        Assert.Null(options);
        Assert.Contains(because, error);
    }

    [Fact]
    public void Help_names_every_option_and_every_registered_script_verb()
    {
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--seconds", "--screenshot", "--script", "--debug", "--help" })
            Assert.Contains(option, DesktopOptions.Usage);
        Assert.DoesNotContain("--version", DesktopOptions.Usage);
        // The two leading spaces and the line end pin the usage to a whole line, so a verb cannot
        // pass by being part of a longer one.
        foreach (var usage in ScriptVerbs.Usages) Assert.Contains("  " + usage + Environment.NewLine, DesktopOptions.Usage);
    }

    [Fact]
    public void The_readme_lists_exactly_the_registered_script_verbs()
    {
        var readme = File.ReadAllText(RepoFiles.PathOf("README.md"));
        // If the heading or the closing paragraph is renamed, IndexOf gives -1 and the slice
        // throws, so the test fails instead of comparing nothing.
        var section = readme[readme.IndexOf("### Input scripts", StringComparison.Ordinal)..];
        section = section[..section.IndexOf("\n\n`buy`", StringComparison.Ordinal)];
        // The verbs are the first word of each backticked form in a row's first cell.
        var listed = section.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split('|')[1], @"`(\w+)").Select(m => m.Groups[1].Value))
            .Distinct().Order(StringComparer.Ordinal);
        // The input-script tests add verbs of their own to the same registry while this runs beside them.
        string[] testVerbs = ["mark", "tap-twice"];
        // The first word of a usage is the verb: "drag FROM TO|sell" gives "drag". Both lists are
        // sorted ordinally because Equal compares them in order.
        var registered = ScriptVerbs.Usages.Select(u => u.Split(' ')[0]).Where(v => !testVerbs.Contains(v)).Order(StringComparer.Ordinal);
        Assert.Equal(registered, listed);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all, as the first valid row needs,
    /// instead of one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
