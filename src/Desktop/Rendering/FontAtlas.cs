/*
 * Holds a rasterised font in managed memory, between raylib's native glyph data or the cache on
 * one side and the texture on the other. From copies the native data, Write stores it as a layout
 * entry and a pixel entry, and Read rebuilds the atlas from both or returns null so that the
 * caller rasterises again. Codepoints, Glyphs and Recs are parallel: one index means the same
 * glyph in each.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised into one grey-and-alpha picture with its mipmaps, and where each glyph
/// lies in it: everything a font needs but the texture, made on any thread.
/// </summary>
public sealed class FontAtlas
{
    private const int BytesPerPixel = 2;

    private FontAtlas(Mipmaps pixels, int[] codepoints, GlyphInfo[] glyphs, Rectangle[] recs)
    {
        Pixels = pixels;
        Codepoints = codepoints;
        Glyphs = glyphs;
        Recs = recs;
    }

    public Mipmaps Pixels { get; }
    public int[] Codepoints { get; }
    public GlyphInfo[] Glyphs { get; }
    public Rectangle[] Recs { get; }

    /// <summary>
    /// Copies all it keeps, so the caller still owns the native memory and may free it afterwards.
    /// Both pointers must hold at least count entries.
    /// </summary>
    internal static unsafe FontAtlas From(Image atlas, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        // The copy below counts two bytes a pixel, so another format would give a wrong length.
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) throw new InvalidDataException("font atlas format " + atlas.Format);
        var data = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * BytesPerPixel).ToArray();
        var g = new GlyphInfo[count];
        var r = new Rectangle[count];
        for (var i = 0; i < count; i++)
        {
            // The native picture pointer is cleared because it would dangle once the caller frees
            // the glyph data.
            g[i] = glyphs[i] with { Image = default }; // the glyph pictures live in the atlas
            r[i] = recs[i];
        }
        return new FontAtlas(Mipmaps.Build(data, atlas.Width, atlas.Height, BytesPerPixel),
            g.Select(x => x.Value).ToArray(), g, r);
    }

    /// <summary>The atlas for exactly these codepoints from the cache, or null.</summary>
    internal static FontAtlas? Read(PixelCache cache, string key, int[] codepoints)
    {
        // The glyphs, then one entry with the atlas's size.
        var layout = cache.Read(key + "|layout", codepoints.Length + 1, 1, Marshal.SizeOf<Layout>());
        if (layout == null) return null;
        var all = MemoryMarshal.Cast<byte, Layout>(layout);
        // The last entry describes no glyph; its Width and Height carry the atlas size, needed
        // before the pixels can be read.
        var (width, height) = ((int)all[^1].Width, (int)all[^1].Height);
        var pixels = width > 0 && height > 0 ? cache.Read(key + "|pixels", width, height, BytesPerPixel) : null;
        if (pixels == null) return null;
        var entries = all[..^1];
        var glyphs = new GlyphInfo[entries.Length];
        var recs = new Rectangle[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // GameFont's key covers the font bytes and atlas size but not the code-point list, so
            // a list changed at equal length is noticed only here.
            if (e.Value != codepoints[i]) return null;
            glyphs[i] = new GlyphInfo { Value = e.Value, OffsetX = e.OffsetX, OffsetY = e.OffsetY, AdvanceX = e.AdvanceX };
            recs[i] = new Rectangle(e.X, e.Y, e.Width, e.Height);
        }
        return new FontAtlas(Mipmaps.Build(pixels, width, height, BytesPerPixel), codepoints, glyphs, recs);
    }

    internal void Write(PixelCache cache, string key)
    {
        var entries = new Layout[Glyphs.Length + 1];
        entries[^1] = new Layout(-1, 0, 0, 0, 0, 0, Pixels.Width, Pixels.Height);
        for (var i = 0; i < Glyphs.Length; i++)
        {
            var (g, r) = (Glyphs[i], Recs[i]);
            entries[i] = new Layout(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, r.X, r.Y, r.Width, r.Height);
        }
        cache.Write(key + "|layout", entries.Length, 1, MemoryMarshal.AsBytes(entries.AsSpan()));
        // Only the full-size level is stored; Read builds the smaller ones again.
        cache.Write(key + "|pixels", Pixels.Width, Pixels.Height, Pixels.Data.AsSpan(0, Pixels.Width * Pixels.Height * BytesPerPixel));
    }

    /// <summary>Needs the window open.</summary>
    internal Texture2D Upload()
    {
        var texture = Mipmaps.Upload(Pixels, PixelFormat.UncompressedGrayAlpha);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear); // smooth 20-pixel text from the 64-pixel glyphs
        return texture;
    }

    /// <summary>
    /// These 32 bytes (eight fields of four) are the cached form itself, so reordering or retyping
    /// fields changes what existing entries mean.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Layout(int Value, int OffsetX, int OffsetY, int AdvanceX, float X, float Y, float Width, float Height);
}
