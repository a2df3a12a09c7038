using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Save;
using FortuneMerge.Platform;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>
/// Plays the board in the real window and keeps screenshots of the moments a player looks at: a drag held
/// over a target, the merge's burst, a tip, the shop right after a purchase, and a board of the last levels
/// with its coin labels. The pixels checked are the few that only a screenshot can show; the rest is for
/// the eye (the files stay in TestResults under stable names).
/// </summary>
public class BoardLookWindowTests(ITestOutputHelper output)
{
    /// <summary>Cell centres on the 720×1280 design canvas (3 columns 220 px apart, 4 rows 190 px apart).</summary>
    private static (int X, int Y) Cell(int index) => (140 + index % 3 * 220, 335 + index / 3 * 190);

    [Fact]
    public void The_board_looks_right_while_dragging_merging_tipping_shopping_and_at_the_last_levels()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;

        var data = GameProcess.NewDataDirAfterGuide();
        var drag = WindowDisplay.Kept("board-drag.png");
        var burst = WindowDisplay.Kept("board-merge-burst.png");
        var tip = WindowDisplay.Kept("board-tip.png");
        var shopFlight = WindowDisplay.Kept("board-shop-purchase.png");
        var shopAfter = WindowDisplay.Kept("board-shop-after.png");
        var (c0, c1) = (Cell(0), Cell(1));
        var script = Path.Combine(data, "play.txt");
        File.WriteAllText(script, $"""
            waitfor Toggle 30
            click Toggle
            click BeginGameButton
            waitfor BtnBuyTower 30
            buy
            buy
            buy
            buy
            # lift cell 0 and hold it over cell 1, an equal entity
            press {c0.X} {c0.Y}
            move {c0.X + 60} {c0.Y}
            move {c0.X + 150} {c0.Y}
            move {c1.X} {c1.Y}
            wait 0.3
            screenshot "{drag}"
            release {c1.X} {c1.Y}
            # the approach takes half a second; the burst is at its brightest a little after
            wait 0.68
            screenshot "{burst}"
            wait 1
            click BtnSell
            wait 0.8
            screenshot "{tip}"
            wait 2
            click BtnShop
            wait 1.2
            # the first row's buy button
            press 516 406
            release 516 406
            wait 0.35
            screenshot "{shopFlight}"
            wait 1.5
            screenshot "{shopAfter}"
            quit
            """);
        var r = GameProcess.Run(["--seconds", "150", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);

        // A board of the last levels, with coins beyond the last short-text symbol.
        var levels = Enumerable.Range(39, 12).ToArray();
        using (var folder = DataFolder.Open(data))
        using (var prefs = new SqlitePreferenceStore(folder))
        {
            prefs.SetString(nameof(ESavePrefsType.IdelMecha),
                PrefsListTool.EnCode(levels.Select((l, i) => new SaveMechaInfo(EBirthPosType.Idel, i, l))));
            prefs.SetInt(nameof(ESavePrefsType.PlayerMechaMaxLevel), 50);
            prefs.SetString(nameof(ESavePrefsType.PlayerMoney), BigInteger.Pow(10, 45).ToString());
            prefs.Flush();
        }
        var high = WindowDisplay.Kept("board-high.png");
        var labels = WindowDisplay.Kept("board-high-labels.png");
        var highShop = WindowDisplay.Kept("board-high-shop.png");
        File.WriteAllText(script, $"""
            waitfor BtnBuyTower 30
            wait 0.5
            screenshot "{high}"
            wait 2.9
            screenshot "{labels}"
            wait 1
            click BtnShop
            wait 1.5
            screenshot "{highShop}"
            quit
            """);
        r = GameProcess.Run(["--seconds", "150", "--script", script], data, wrapper: wrapper, timeoutSeconds: 240);
        output.WriteLine(r.ToString());
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);

        foreach (var file in new[] { drag, burst, tip, shopFlight, shopAfter, high, labels, highShop })
        {
            var png = PngImage.Load(file);
            Assert.Equal((720, 1280), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 2000, file + " looks blank");
        }

        // The tip shows in the strip below the board (its dark pill over the frame's edge), not over a row.
        var withTip = PngImage.Load(tip).Mean(200, 1010, 320, 30);
        var without = PngImage.Load(drag).Mean(200, 1010, 320, 30);
        Assert.True(Math.Abs(withTip.R - without.R) + Math.Abs(withTip.G - without.G) + Math.Abs(withTip.B - without.B) > 30,
            $"no tip below the board ({withTip} against {without})");
    }
}
