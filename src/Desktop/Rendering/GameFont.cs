using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// The shipped CJK font loaded into raylib with every glyph its cmap holds, at a size large enough
/// for crisp titles; a glyph that does not make it into the atlas stops the program.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string FileName = "NotoSansSC-Bold.subset.otf";

    /// <summary>Atlas size: titles are 44 design pixels, and the canvas may be shown larger than 1:1.</summary>
    public const int AtlasSize = 64;

    /// <summary>Pixels around each glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 4;

    private GameFont(Font font, int[] codepoints, FontMetrics metrics)
    {
        Font = font;
        Codepoints = codepoints;
        Metrics = metrics;
    }

    public Font Font { get; }

    /// <summary>The widths texts are drawn at; see <see cref="FontMetrics"/>.</summary>
    public FontMetrics Metrics { get; }
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>The font file beside the program, or found upward from it (a source checkout).</summary>
    public static string FindFile()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "assets", "fonts", FileName);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException($"The font {FileName} is missing: it ships in assets/fonts.");
    }

    /// <summary>The list of the code points the font maps, written beside it by tools/font/subset.sh.</summary>
    public static string CodepointsPath(string fontPath) =>
        Path.Combine(Path.GetDirectoryName(fontPath) ?? "", Path.GetFileNameWithoutExtension(fontPath) + ".codepoints.txt");

    /// <summary>One hexadecimal code point a line; a line that is none is a damaged list.</summary>
    public static int[] ReadCodepoints(string listPath)
    {
        if (!File.Exists(listPath))
            throw new FileNotFoundException($"The font's code-point list {Path.GetFileName(listPath)} is missing: run tools/font/subset.sh.", listPath);
        var result = new List<int>();
        foreach (var line in File.ReadLines(listPath))
        {
            if (line.Length == 0) continue;
            if (!int.TryParse(line, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var c) || c > 0x10FFFF)
                throw new InvalidDataException($"{Path.GetFileName(listPath)}: '{line}' is no code point");
            result.Add(c);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Rasterises every glyph of the font's cmap into an atlas with its mipmaps, or reads it from the cache:
    /// all of it without the window, so it runs on a worker while the window opens.
    /// </summary>
    public static Task<FontAtlas> BuildAsync(string path, PixelCache? cache) => Task.Run(() => Build(path, cache));

    /// <summary>The atlas of the font file, made on this thread (no window needed).</summary>
    public static unsafe FontAtlas Build(string path, PixelCache? cache)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = ReadCodepoints(CodepointsPath(path));
        if (codepoints.Length == 0) throw new InvalidDataException($"{path}: the font maps no characters");
        var key = $"font|{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))}|{AtlasSize}";
        if (cache != null && FontAtlas.Read(cache, key, codepoints) is { } cached) return cached;

        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        Image atlas = default;
        var problems = RaylibLog.Capture(() =>
        {
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
                if (glyphs != null)
                {
                    Rectangle* r = null;
                    atlas = Raylib.GenImageFontAtlas(glyphs, &r, codepoints.Length, AtlasSize, Padding, 0);
                    recs = r;
                }
            }
        });
        try
        {
            var dropped = problems.Where(p => p.Contains("Failed to package", StringComparison.Ordinal)).ToList();
            if (glyphs == null || recs == null || atlas.Data == null || dropped.Count > 0)
                throw new InvalidOperationException(
                    $"字体加载不完整: {codepoints.Length} 个字形" + (dropped.Count > 0 ? "; " + string.Join("; ", dropped.Take(3)) : ""));
            var result = FontAtlas.From(atlas, glyphs, recs, codepoints.Length);
            if (cache != null) result.Write(cache, key);
            return result;
        }
        finally
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
        }
    }

    /// <summary>Makes the raylib font of a built atlas; main thread, window open.</summary>
    public static unsafe GameFont Upload(FontAtlas atlas, ILogger log)
    {
        var texture = atlas.Upload();
        var n = atlas.Codepoints.Length;
        // raylib frees these with the font, so they come from its allocator.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (var i = 0; i < n; i++)
        {
            glyphs[i] = atlas.Glyphs[i];
            recs[i] = atlas.Recs[i];
        }
        var font = new Font
        {
            BaseSize = AtlasSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
        log.Info($"字体已加载: {FileName}, {n} 个字形, 图集 {texture.Width}x{texture.Height}");
        return new GameFont(font, atlas.Codepoints, new FontMetrics(atlas, AtlasSize, RaylibRenderer.LineHeight));
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
