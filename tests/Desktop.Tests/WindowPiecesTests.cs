using System.Numerics;
using FortuneMerge.Desktop.Audio;
using FortuneMerge.Desktop.Rendering;
using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine.Platform;
using Raylib_cs;

namespace FortuneMerge.Desktop.Tests;

/// <summary>The parts of the window that need no window: letterboxing, sprite pixels, sound files.</summary>
public class WindowPiecesTests
{
    private static readonly Vector2 Design = new(720, 1280);

    [Theory]
    [InlineData(450, 800, 0.625f, 0, 0)]       // the default window: exactly 9:16
    [InlineData(1000, 800, 0.625f, 275, 0)]    // wide: bars left and right
    [InlineData(450, 1000, 0.625f, 0, 100)]    // tall: bars above and below
    [InlineData(1440, 2560, 2f, 0, 0)]         // a high-DPI framebuffer
    public void The_canvas_fits_the_window_centred_and_the_mouse_maps_back(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Design);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
        // The window's corners of the canvas are the design's corners.
        Assert.Equal(Vector2.Zero, box.ToDesign(box.Offset));
        var far = box.Offset + Design * box.Scale;
        Assert.True(Vector2.Distance(Design, box.ToDesign(far)) < 1e-3f);
        // A click on a bar lies outside the design area, so it hits nothing.
        if (ox > 0) Assert.True(box.ToDesign(new Vector2(1, h / 2)).X < 0);
    }

    [Theory]
    [InlineData(450, 800, 100, 0.625f)]   // the default window: the design fills it
    [InlineData(450, 800, 90, 0.5625f)]
    [InlineData(450, 800, 80, 0.5f)]
    [InlineData(450, 800, 70, 0.5f)]      // never below half size, where the smallest text is 10 pixels
    [InlineData(1000, 1000, 100, 0.78125f)]
    [InlineData(1000, 1000, 70, 0.546875f)]
    [InlineData(1440, 2560, 70, 1.4f)]
    [InlineData(150, 266, 70, 0.2078125f)] // the smallest window: the design as it fits
    public void At_every_interface_scale_the_design_stands_centred_inside_the_window_and_the_mouse_lands_where_it_is_drawn(
        float w, float h, int percent, float scale)
    {
        var window = new Vector2(w, h);
        var box = Letterbox.Fit(window, Design, percent);
        Assert.Equal(scale, box.Scale, 4);
        var (x, y, width, height) = box.Target;
        Assert.True(x >= -0.01f && y >= -0.01f && x + width <= w + 0.01f && y + height <= h + 0.01f, "the design leaves the window");
        Assert.Equal(w - width, 2 * x, 2);
        Assert.Equal(h - height, 2 * y, 2);
        // A design point drawn at a window point is the point the mouse there reads: corners, the buy button, the board.
        foreach (var p in new[] { Vector2.Zero, Design, new Vector2(360, 1180), new Vector2(130, 400), new Vector2(719, 1) })
        {
            Assert.True(Vector2.Distance(p, box.ToDesign(box.ToWindow(p))) < 1e-3f);
            var drawn = box.ToWindow(p);
            Assert.True(Vector2.Distance(drawn, new Vector2(x, y) + p / Design * new Vector2(width, height)) < 1e-2f);
        }
    }

    [Fact]
    public void A_minimised_window_gives_a_usable_letterbox()
    {
        var box = Letterbox.Fit(Vector2.Zero, Design);
        Assert.Equal(1f, box.Scale);
        Assert.True(float.IsFinite(box.ToDesign(new Vector2(5, 5)).X));
    }

    [Fact]
    public void Painted_pixels_are_averaged_and_turned_back_into_straight_alpha()
    {
        // A 2x2 canvas, top row first: premultiplied red at half coverage and opaque white, then transparent.
        byte[] src =
        [
            128, 0, 0, 128, 255, 255, 255, 255,
            0, 0, 0, 0, 0, 0, 0, 0,
        ];
        var same = new byte[4 * 4];
        SoftwareSpritePainter.Downsample(src, 2, 1, same, 2, 2);
        // The half-covered red is full red at half alpha again.
        Assert.Equal([255, 0, 0, 128, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0], same);

        var one = new byte[4];
        SoftwareSpritePainter.Downsample(src, 2, 2, one, 1, 1);
        // The 2x2 average: alpha (0+0+128+255)/4 ≈ 96, colour un-premultiplied from the sum.
        Assert.Equal(96, one[3]);
        Assert.Equal(255, one[0]);
        Assert.InRange(one[1], 160, 170); // white's share of green: 255 / (128+255) of full
        Assert.Equal(one[1], one[2]);
    }

    [Fact]
    public void Shapes_cover_each_pixel_once_and_exactly_their_area()
    {
        var half = new FortuneMerge.Engine.Rendering.Color(200, 40, 40, 128);
        var px = SoftwareSpritePainter.Paint(8, 8, p =>
        {
            // A translucent rectangle is two triangles: a pixel on their shared diagonal drawn twice would be darker.
            p.FillRect(new FortuneMerge.Engine.Rendering.RectF(2, 2, 4, 4), half);
            // So is a polygon fanned from one corner.
            p.FillPolygon([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], half);
        });
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                var inside = x is >= 2 and < 6 && y is >= 2 and < 6 || x < 2 && y < 2;
                Assert.Equal(inside ? 128 : 0, px[(y * 8 + x) * 4 + 3]);
                if (inside) Assert.InRange(px[(y * 8 + x) * 4], 199, 201); // premultiplied and back
            }

        // A ring cut out of a disc leaves the middle clear and the rim painted.
        var ring = SoftwareSpritePainter.Paint(20, 20, p =>
        {
            p.FillRoundedRect(new FortuneMerge.Engine.Rendering.RectF(0, 0, 20, 20), 4, FortuneMerge.Engine.Rendering.Color.White);
            SoftwareSpritePainter.Erase(p, new FortuneMerge.Engine.Rendering.RectF(4, 4, 12, 12), 2);
        });
        Assert.Equal(0, ring[(10 * 20 + 10) * 4 + 3]);
        Assert.Equal(255, ring[(10 * 20 + 1) * 4 + 3]);
        Assert.Equal(0, ring[3]); // the rounded corner leaves the very corner clear
    }

    [Fact]
    public void The_pixel_cache_returns_what_was_written_and_reads_damage_as_missing()
    {
        var root = Path.Combine(Path.GetTempPath(), "fm-pixels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "old-build"));
            var cache = new PixelCache(root, "b1", new MemoryLogSink());
            Assert.False(Directory.Exists(Path.Combine(root, "old-build"))); // an older build's pictures go
            var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)i).ToArray();
            cache.Write("a|3x2", 3, 2, pixels);
            Assert.Equal(pixels, cache.Read("a|3x2", 3, 2, 4));
            Assert.Null(cache.Read("a|3x2", 2, 3, 4)); // another size is another picture
            Assert.Null(cache.Read("b|3x2", 3, 2, 4));

            var file = Directory.GetFiles(Path.Combine(root, "b1")).Single();
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..14]); // cut short
            Assert.Null(cache.Read("a|3x2", 3, 2, 4));

            // A write the end of a run cut off leaves its temporary file; the next start clears it, keeping the entries.
            File.WriteAllBytes(file + ".7.tmp", [1, 2, 3]);
            cache = new PixelCache(root, "b1", new MemoryLogSink());
            Assert.Equal([file], Directory.GetFiles(Path.Combine(root, "b1")));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Mipmaps_halve_down_to_one_pixel()
    {
        var level0 = new byte[4 * 2 * 4];
        for (var i = 0; i < 4; i++) level0[i * 4] = 200; // the top row red, the bottom row black
        var mips = Mipmaps.Build(level0, 4, 2, 4);
        Assert.Equal(3, mips.Levels); // 4x2, 2x1, 1x1
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, mips.Data.Length);
        Assert.Equal(100, mips.Data[4 * 2 * 4]); // the average of red and black
        Assert.Equal(100, mips.Data[^4]);

        // Borrowed buffers (longer, and not cleared) hold the same levels.
        var used = new byte[64]; // the bucket the 44 bytes of the levels are borrowed from
        Array.Fill(used, (byte)77);
        System.Buffers.ArrayPool<byte>.Shared.Return(used);
        var pooled = Mipmaps.Build(level0, 4, 2, 4, pooled: true);
        Assert.Equal(mips.Data, pooled.Data.AsSpan(0, mips.Data.Length).ToArray());
        pooled.Release();
        pooled.Release(); // given back once
    }

    [Fact]
    public void Generated_clips_become_wav_files_that_raylib_reads_back()
    {
        var samples = Enumerable.Range(0, 2205).Select(i => (short)(Math.Sin(i * 0.1) * 12000)).ToArray();
        var clip = new AudioClip("beep", samples, 22050);
        var bytes = WavFile.Encode(clip);
        Assert.Equal(44 + samples.Length * 2, bytes.Length);

        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal((uint)samples.Length, wave.SampleCount);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement Left = new(0, 0, 1920, 1080);
    private static readonly WindowPlacement Right = new(1920, 0, 2560, 1440);

    [Theory]
    // On the first monitor: kept as it was.
    [InlineData(100, 100, 450, 800, 100, 100, 450, 800)]
    // On the second monitor, which is still there: kept.
    [InlineData(2500, 200, 600, 1000, 2500, 200, 600, 1000)]
    // On a monitor that went away: centred on the first.
    [InlineData(5000, 300, 450, 800, 735, 140, 450, 800)]
    // Taller than its monitor: shrunk to it.
    [InlineData(100, 0, 450, 2000, 100, 0, 450, 1080)]
    // Half off the left edge and above the top: its title bar comes back on screen.
    [InlineData(-300, -50, 450, 800, -300, 0, 450, 800)]
    // Only a sliver still shows: that counts as gone.
    [InlineData(-440, 100, 450, 800, 735, 140, 450, 800)]
    public void A_saved_place_is_kept_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h).Fit([Left, Right], 150, 266);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), fitted);
    }

    [Theory]
    // 900×700 at x=415 on a 1280-wide screen: slides left to stay whole.
    [InlineData(415, 100, 900, 700, 1280, 1024, 380, 100, 900, 700)]
    // Grown past the bottom: moves up; one that fits is left where it is.
    [InlineData(100, 600, 450, 800, 1280, 1024, 100, 224, 450, 800)]
    [InlineData(100, 100, 450, 800, 1280, 1024, 100, 100, 450, 800)]
    // Larger than the screen: as large as the screen, at its corner.
    [InlineData(300, 300, 2000, 1500, 1280, 1024, 0, 0, 1280, 1024)]
    public void A_resized_window_stays_whole_on_its_monitor(int x, int y, int w, int h, int sw, int sh, int ex, int ey, int ew, int eh)
    {
        var kept = new WindowPlacement(x, y, w, h).KeepOn([new WindowPlacement(0, 0, sw, sh)]);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), kept);
        // On the second of two monitors it stays on that one.
        var second = new WindowPlacement(x + 1920, y, w, h).KeepOn([Left, new WindowPlacement(1920, 0, sw, sh)]);
        Assert.Equal(new WindowPlacement(ex + 1920, ey, ew, eh), second);
    }

    [Fact]
    public void A_placement_round_trips_through_the_store_and_a_damaged_one_is_ignored()
    {
        var prefs = new FortuneMerge.Engine.Platform.MemoryPreferenceStore();
        new WindowPlacement(-20, 40, 500, 900).Save(prefs);
        Assert.Equal(new WindowPlacement(-20, 40, 500, 900), WindowPlacement.Load(prefs));
        prefs.SetString(WindowPlacement.Key, "1,2,x,4");
        Assert.Null(WindowPlacement.Load(prefs));
        prefs.SetString(WindowPlacement.Key, "1,2,0,4");
        Assert.Null(WindowPlacement.Load(prefs));
    }
}
