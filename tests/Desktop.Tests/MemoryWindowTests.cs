using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace FortuneMerge.Desktop.Tests;

/// <summary>Once every picture is painted, what start-up borrowed and decoded is given back: a buffer or a
/// picture kept by mistake shows here as a heap that stays near its start-up peak. Only what is drawn becomes
/// a texture or a glyph of the font's atlas.</summary>
public partial class MemoryWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void Once_every_picture_is_up_the_start_ups_garbage_is_collected_and_nothing_large_stays()
    {
        if (!WindowDisplay.TryFind(output, out var wrapper)) return;
        var data = GameProcess.NewDataDir();
        var script = Path.Combine(data, "board.txt");
        // The first start paints every picture (nothing is in the cache yet): the largest garbage of all.
        // The guide's first merge comes after the collection: its reward panel's pictures were parked in the cache
        // and are read back to draw it.
        File.WriteAllText(script, "waitfor Toggle 30\nclick Toggle\nclick BeginGameButton\nwaitfor BtnBuyTower 30\nwait 8\n" +
                                  "guide 0 30\nbuy\nbuy\nguide 1\ndrag 2 1\nwaitfor Btn_Get 30\nwait 1\nquit\n");
        var r = GameProcess.Run(["--debug", "--seconds", "60", "--script", script], data, wrapper: wrapper);
        Assert.True(r.ExitCode == 0, r.ToString() + r.Log);
        var m = Settled().Match(r.Log);
        Assert.True(m.Success, "no collection once the pictures were up:\n" + r.Log);
        var before = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        var after = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"heap {before} MB → {after} MB");
        // The live state of a new player's board is some 20 MB (tables, texts, the run's objects, the embedded
        // server's); painting had peaked several times that.
        Assert.True(after < 48, $"the heap kept {after} MB after the collection (it was {before} MB)");

        // Only what the board shows became a texture; the rest waits in the cache until a screen draws it.
        var uploaded = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var parked = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"textures {uploaded}, parked {parked}");
        Assert.True(parked > uploaded, $"{uploaded} pictures uploaded and only {parked} parked");
        Assert.Contains("从缓存读回", r.Log);
        // The login panel's backdrop, long gone under the board, is back in the cache.
        Assert.Contains("大图久未显示, 放回缓存: " + FortuneMerge.Game.UI.StartSceneSprites.Background, r.Log);
        Assert.DoesNotContain("图片生成失败", r.Log);
        // The font's atlas starts with ASCII and takes each other glyph in the frame that first draws it.
        Assert.Contains("图集先有", r.Log);
        Assert.Contains("字形加入图集", r.Log);
        Assert.DoesNotContain("字形无法加入图集", r.Log);
    }

    [GeneratedRegex(@"已上传 ([0-9]+), 留在缓存 ([0-9]+)\), 内存整理: 内存 ([0-9.]+) MB → ([0-9.]+) MB")]
    private static partial Regex Settled();
}
