/*
 * Checks the painted sprites by replaying them into a recorder instead of comparing pixels.
 * RecordingPainter runs a sprite's drawing and keeps its calls, colours and marks with their
 * bounds, and the tests compare those records between levels or against fixed limits. The
 * remaining tests cover two helpers on their own: fitting a design to another canvas size and
 * growing an outline.
 */
using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Tests.Art;

public class SpritePaintingTests
{
    private static SpriteLibrary Sprites => ArtSprites.Shared;

    /// <summary>
    /// Takes the names from the shared library itself, so a sprite added there is tested without
    /// editing a list.
    /// </summary>
    public static TheoryData<string> AllNames() => new(Sprites.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sprite_paints_something_inside_its_canvas(string name)
    {
        var painted = RecordingPainter.Paint(Sprites.Get(name)!);

        Assert.True(painted.VisibleMarks >= 3, $"{name} draws {painted.VisibleMarks} visible shapes");
        Assert.Empty(painted.Problems);
    }

    [Fact]
    public void Neighbouring_mecha_levels_differ_in_colour_and_drawing()
    {
        var levels = Enumerable.Range(1, SpriteNames.MechaLevels)
            .Select(l => RecordingPainter.Paint(Sprites.Get(SpriteNames.Mecha(l))!)).ToList();
        // Index i holds level i + 1, so each pass compares levels i + 1 and i + 2, and the loop
        // stops one short of the end to keep a neighbour available.
        for (var i = 0; i + 1 < levels.Count; i++)
        {
            Assert.NotEqual(levels[i].Calls, levels[i + 1].Calls);
            // Body, its light and dark tones and its outline: at least those four are the level's own.
            var own = Opaque(levels[i].Colours).Except(Opaque(levels[i + 1].Colours)).Count();
            // Except works one way: it counts colours of the lower level that the upper one lacks,
            // not the reverse.
            Assert.True(own >= 4, $"levels {i + 1} and {i + 2} share all but {own} colours");
        }
    }

    [Fact]
    public void Details_accumulate_within_each_band()
    {
        // Bands are ten levels wide: band 0 samples levels 1, 5 and 10, band 4 samples 41, 45 and
        // 50.
        for (var band = 0; band < 5; band++)
        {
            var first = RecordingPainter.Paint(Sprites.Get(SpriteNames.Mecha(band * 10 + 1))!).Calls.Count;
            var middle = RecordingPainter.Paint(Sprites.Get(SpriteNames.Mecha(band * 10 + 5))!).Calls.Count;
            var last = RecordingPainter.Paint(Sprites.Get(SpriteNames.Mecha(band * 10 + 10))!).Calls.Count;
            Assert.True(first < middle && middle < last, $"band {band + 1}: {first}, {middle}, {last} shapes");
        }
        // The last band, where the colour alone used to change: every titan wears more than the one below.
        var titans = Enumerable.Range(41, 10).Select(l => RecordingPainter.Paint(Sprites.Get(SpriteNames.Mecha(l))!).Calls.Count).ToArray();
        // Zipping the ten counts with themselves shifted by one gives nine neighbouring pairs; an
        // equal count fails too.
        Assert.True(titans.Zip(titans.Skip(1)).All(t => t.First < t.Second), "titan shapes: " + string.Join(", ", titans));
    }

    [Fact]
    public void A_design_fitted_to_a_smaller_canvas_is_scaled_and_centred()
    {
        var canvas = new RecordingPainter(96, 48);
        var fitted = ScaledPainter.Fit(canvas, 112, 112);
        fitted.FillCircle(new Vector2(56, 56), 56, Color.White);
        fitted.Line(new Vector2(0, 0), new Vector2(112, 0), 8, Color.White);

        Assert.Equal((112, 112), (fitted.Width, fitted.Height));
        // 48/112 of the design, centred across the wider canvas.
        Assert.Equal("circle 24,0,72,48 " + Color.White, canvas.Calls[0]);
        // Line width scales with the design: 8 × 48/112 is about 3.43, so the bounds reach 1.7
        // beyond the end points (24, 0) and (72, 0) in both directions.
        Assert.Equal("line 22.3,-1.7,73.7,1.7 " + Color.White, canvas.Calls[1]);
    }

    [Fact]
    public void Grown_outlines_move_every_edge_by_the_same_distance()
    {
        ReadOnlySpan<Vector2> square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        Span<Vector2> grown = stackalloc Vector2[4];
        // Growing by 2 moves each side out by 2, so a corner shifts by 2 on both axes and lies
        // further than 2 from where it was.
        Ink.Grow(square, 2, grown);
        Assert.Equal([new(-2, -2), new(12, -2), new(12, 12), new(-2, 12)], grown.ToArray());

        // Counter-clockwise order grows outwards as well.
        ReadOnlySpan<Vector2> triangle = [new(0, 0), new(0, 10), new(10, 0)];
        Span<Vector2> t = stackalloc Vector2[3];
        Ink.Grow(triangle, 1, t);
        Assert.True(t[0].X < 0 && t[0].Y < 0 && t[1].Y > 10 && t[2].X > 10);
    }

    /// <summary>
    /// Levels alpha out, so one colour used at several opacities counts once.
    /// </summary>
    private static HashSet<Color> Opaque(List<Color> colours) => colours.Select(c => c with { A = 255 }).ToHashSet();

    /// <summary>The solid parts of a mecha (soft glows left out): their bounds on the 192-pixel canvas.</summary>
    private static RectF SolidBounds(int level)
    {
        // Alpha 160 is the cut between solid and glow. Min and Max throw on an empty list, so a
        // level with no solid mark fails here.
        var marks = RecordingPainter.Paint(Sprites.Get(SpriteNames.Mecha(level))!).Marks.Where(m => m.Colour.A >= 160).Select(m => m.Bounds).ToList();
        return RectF.FromEdges(marks.Min(b => b.Left), marks.Min(b => b.Top), marks.Max(b => b.Right), marks.Max(b => b.Bottom));
    }

    [Fact]
    public void No_mecha_reaches_the_top_of_its_canvas_and_wings_keep_clear_of_the_sides()
    {
        // The top row's tallest mecha would otherwise poke over the board frame; wide wings touched the
        // highest-level card's edge and its name.
        var tooTall = Enumerable.Range(1, SpriteNames.MechaLevels).Select(l => (l, SolidBounds(l))).Where(x => x.Item2.Top < 12).ToList();
        Assert.True(tooTall.Count == 0, string.Join(", ", tooTall.Select(x => $"{x.l}: {x.Item2.Top:0}")));
        // Levels 31 to 40 must keep 16 pixels free on both sides, 176 being 192 − 16.
        var tooWide = Enumerable.Range(31, 10).Select(l => (l, SolidBounds(l))).Where(x => x.Item2.Left < 16 || x.Item2.Right > 176).ToList();
        Assert.True(tooWide.Count == 0, string.Join(", ", tooWide.Select(x => $"{x.l}: {x.Item2.Left:0}..{x.Item2.Right:0}")));
    }
}
