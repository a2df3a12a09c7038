using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Desktop.Tests;

/// <summary>Which parts of a kept window picture a new frame must draw again.</summary>
public class FrameDiffTests
{
    /// <summary>Draws named by letters; each letter's area is its own unit column, so the dirty set names the draws.</summary>
    private static RectF Area(char c) => new(c - 'a', 0, 1, 1);

    private static string Dirty(string before, string after)
    {
        var dirty = new List<RectF>();
        FrameDiff.Changes(before.ToList(), before.Select(Area).ToList(), after.ToList(), after.Select(Area).ToList(), dirty);
        return new string(dirty.Select(r => (char)('a' + (int)r.X)).Distinct().Order().ToArray());
    }

    [Theory]
    [InlineData("abcdef", "abcdef", "")]        // nothing changed: nothing to draw
    [InlineData("abcdef", "abXdef", "cx")]      // one draw changed: its old and new areas
    [InlineData("abcdef", "abcXYdef", "xy")]    // draws added in the middle (a coin label appears)
    [InlineData("abcdef", "abef", "cd")]        // draws removed
    [InlineData("abcdef", "aXcdeY", "bfxy")]    // two changes far apart stay two small areas
    [InlineData("abc", "abcde", "de")]          // added at the end
    [InlineData("abcde", "abc", "de")]          // removed at the end
    [InlineData("abcdef", "fedcba", "bcdef")]   // reversed: one draw can stay matched, the rest are drawn again
    public void Only_the_draws_without_an_equal_partner_in_order_are_dirty(string before, string after, string dirty) =>
        Assert.Equal(dirty, Dirty(before.ToLowerInvariant(), after.ToLowerInvariant()));

    [Fact]
    public void A_run_added_beyond_the_lookahead_still_marks_everything_that_differs()
    {
        var inserted = new string('q', FrameDiff.Lookahead + 3);
        var d = Dirty("abcdef", "abc" + inserted + "def");
        // Past the lookahead the draws pair up as changes until the lists meet again: never fewer areas than the truth.
        Assert.Contains('q', d);
        Assert.DoesNotContain('a', d);
    }

    [Fact]
    public void Overlapping_and_near_rectangles_join_and_far_ones_stay_apart()
    {
        var rects = new List<RectF>
        {
            new(0, 0, 10, 10), new(8, 8, 10, 10),   // overlap
            new(21, 0, 5, 5),                        // 3 px from the first pair: within the gap
            new(100, 100, 5, 5),                     // far
            new(50, 50, 0, 7),                       // empty
        };
        FrameDiff.Merge(rects, gap: 4);
        Assert.Equal(2, rects.Count);
        Assert.Contains(new RectF(0, 0, 26, 18), rects);
        Assert.Contains(new RectF(100, 100, 5, 5), rects);
    }
}

/// <summary>How far in a sprite's pixels hide what is under them.</summary>
public class OpaqueInsetTests
{
    /// <summary>A w×h picture, '#' opaque and '.' see-through, rows top-down.</summary>
    private static int Inset(params string[] rows)
    {
        var w = rows[0].Length;
        var rgba = new byte[w * rows.Length * 4];
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y][x] == '#' ? (byte)255 : (byte)128;
        return SpriteTextures.InsetToOpaque(rgba, w, rows.Length);
    }

    [Fact]
    public void A_card_hides_inside_its_rounded_corners_a_ring_hides_nothing()
    {
        Assert.Equal(0, Inset("####", "####", "####"));
        // Corners cut two deep along the edges: one pixel in, all is opaque.
        Assert.Equal(1, Inset(
            "..####..",
            ".######.",
            "########",
            "########",
            "########",
            "########",
            ".######.",
            "..####.."));
        // One see-through pixel beside the middle leaves only a thin strip: the inset grows past it.
        Assert.Equal(3, Inset(
            "########",
            "########",
            "##.#####",
            "########",
            "########",
            "########",
            "########",
            "########"));
        // See-through in the very middle: no inner rectangle is opaque.
        Assert.Equal(-1, Inset(
            "######",
            "######",
            "##..##",
            "##..##",
            "######",
            "######"));
    }
}
