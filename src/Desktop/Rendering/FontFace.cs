using System.Runtime.InteropServices;
using Raylib_cs;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// What a font needs before its window opens, made on any thread: the file, every code point it maps with its
/// glyph's metrics (for measuring any text), and the rasterised glyphs of printable ASCII to start the atlas
/// with. The other glyphs are rasterised when a text first needs them (see <see cref="GameFont"/>).
/// </summary>
public sealed class FontFace
{
    private FontFace(byte[] file, int[] codepoints, Metric[] metrics, GlyphInfo[] start)
    {
        File = file;
        Codepoints = codepoints;
        Metrics = metrics;
        Start = start;
    }

    public byte[] File { get; }
    public int[] Codepoints { get; }

    /// <summary>One entry a code point, in the order of <see cref="Codepoints"/>.</summary>
    public Metric[] Metrics { get; }

    /// <summary>Rasterised glyphs (their images allocated by raylib) handed to the first atlas, which owns them.</summary>
    internal GlyphInfo[] Start { get; }

    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Metric(int Value, int OffsetX, int OffsetY, int AdvanceX, int Width, int Height);

    /// <summary>The metrics of every glyph (from the cache, else rasterised once) and the starting glyphs.</summary>
    internal static unsafe FontFace Load(byte[] file, int[] codepoints, int size, PixelCache? cache, string key)
    {
        static bool Starts(int c) => c is >= 0x20 and < 0x7F;
        var metrics = cache != null ? Read(cache, key, codepoints) : null;
        if (metrics != null) return new FontFace(file, codepoints, metrics, Rasterise(file, codepoints.Where(Starts).ToArray(), size));

        // A first run rasterises the whole font once: its metrics are kept, and its ASCII glyphs start the atlas.
        var all = Rasterise(file, codepoints, size);
        metrics = new Metric[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            var g = all[i];
            metrics[i] = new Metric(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, g.Image.Width, g.Image.Height);
        }
        cache?.Write(key, metrics.Length, 1, MemoryMarshal.AsBytes(metrics.AsSpan()));
        var start = all.Where(g => Starts(g.Value)).ToArray();
        Free(all.Where(g => !Starts(g.Value)));
        return new FontFace(file, codepoints, metrics, start);
    }

    /// <summary>The glyphs of these code points with their images; free them with <see cref="Free"/>.</summary>
    internal static unsafe GlyphInfo[] Rasterise(byte[] file, int[] codepoints, int size)
    {
        if (codepoints.Length == 0) return [];
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException($"字体加载不完整: {codepoints.Length} 个字形");
        var result = new ReadOnlySpan<GlyphInfo>(glyphs, codepoints.Length).ToArray();
        Raylib.MemFree(glyphs); // the array only: the images now belong to the result
        return result;
    }

    internal static void Free(IEnumerable<GlyphInfo> glyphs)
    {
        foreach (var g in glyphs) Raylib.UnloadImage(g.Image);
    }

    private static Metric[]? Read(PixelCache cache, string key, int[] codepoints)
    {
        var bytes = cache.Read(key, codepoints.Length, 1, Marshal.SizeOf<Metric>());
        if (bytes == null) return null;
        var metrics = MemoryMarshal.Cast<byte, Metric>(bytes).ToArray();
        for (var i = 0; i < metrics.Length; i++)
            if (metrics[i].Value != codepoints[i]) return null;
        return metrics;
    }
}
