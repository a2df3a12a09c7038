using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// The window keeps its picture between frames and draws again only where a frame changed, leaving out what an
/// opaque draw hides. Through buying, merging, the shop's opening, scrolling and closing and a resize, every frame
/// drawn is compared with the same frame drawn whole with nothing left out (the renderer's own check, switched on
/// for this run).
/// </summary>
public class KeptPictureWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_partly_drawn_frame_looks_exactly_like_the_frame_drawn_whole()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDirAfterGuide();
        var script = Path.Combine(data, "play.txt");
        File.WriteAllText(script, """
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            buy
            buy
            buy
            buy
            drag 0 1
            drag 2 3
            wait 3.5
            click BtnShop
            wait 1.2
            press 360 900
            move 360 850
            move 360 750
            move 360 600
            release 360 600
            wait 1
            key Escape
            wait 1
            window 700 800
            wait 1
            window 450 800
            wait 1
            quit
            """);
        var r = GameProcess.Run(["--seconds", "120", "--script", script], data, wrapper: wrapper, timeoutSeconds: 180,
            environment: new Dictionary<string, string> { ["FORTUNEMERGE_CHECK_FRAMES"] = "1" });
        output.WriteLine(r.ToString());
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);

        var summary = Regex.Match(r.Log, @"显示检查: (\d+) 个更新的帧, (\d+) 个与整帧显示不同");
        Assert.True(summary.Success, r.Log);
        Assert.True(int.Parse(summary.Groups[1].Value) > 20, summary.Value); // the check really ran
        Assert.Equal("0", summary.Groups[2].Value);
    }
}
