using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine;
using Raylib_cs;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// The shipped CJK font in raylib, its atlas holding the glyphs the game has drawn so far: printable ASCII from
/// the start, every other glyph from the frame that first draws it (a frame names its texts before it is drawn,
/// see <see cref="Want"/>). Measuring needs no atlas: every glyph's metrics are known from the start. The whole
/// font's atlas was 4096x2048 with its mipmaps (22 MB of memory); a language's glyphs fill a fraction of it.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string FileName = "NotoSansSC-Bold.subset.otf";

    /// <summary>Atlas size: titles are 44 design pixels, and the canvas may be shown larger than 1:1.</summary>
    public const int AtlasSize = 64;

    /// <summary>Pixels around each glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 4;

    private const int BytesPerPixel = 2;

    private readonly byte[] _file;
    private readonly HashSet<int> _mapped;
    private readonly HashSet<int> _loaded = new();
    private readonly List<int> _wanted = new();
    private readonly List<GlyphInfo> _glyphs = new(); // with their images, which this font owns
    private readonly ILogger _log;

    private GameFont(FontFace face, ILogger log)
    {
        _file = face.File;
        _mapped = [.. face.Codepoints];
        Codepoints = face.Codepoints;
        Metrics = new FontMetrics(face, AtlasSize, RaylibRenderer.LineHeight);
        _log = log;
        Add(face.Start);
    }

    public Font Font { get; private set; }

    /// <summary>The widths texts are drawn at; see <see cref="FontMetrics"/>.</summary>
    public FontMetrics Metrics { get; }

    /// <summary>Every code point the font maps (the atlas holds those drawn so far).</summary>
    public IReadOnlyList<int> Codepoints { get; }

    /// <summary>How many glyphs the atlas holds now.</summary>
    public int LoadedCount => _loaded.Count;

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
    /// The font's metrics and starting glyphs, or the metrics from the cache: all of it without the window, so
    /// it runs on a worker while the window opens.
    /// </summary>
    public static Task<FontFace> BuildAsync(string path, PixelCache? cache) => Task.Run(() => Build(path, cache));

    /// <summary>The face of the font file, made on this thread (no window needed).</summary>
    public static FontFace Build(string path, PixelCache? cache)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = ReadCodepoints(CodepointsPath(path));
        if (codepoints.Length == 0) throw new InvalidDataException($"{path}: the font maps no characters");
        var key = $"font|{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))}|{AtlasSize}|metrics";
        return FontFace.Load(bytes, codepoints, AtlasSize, cache, key);
    }

    /// <summary>Makes the raylib font with its first atlas; main thread, window open.</summary>
    public static GameFont Upload(FontFace face, ILogger log)
    {
        var font = new GameFont(face, log);
        log.Info($"字体已加载: {FileName}, {face.Codepoints.Length} 个字形, 图集先有 {font.LoadedCount} 个 ({font.Font.Texture.Width}x{font.Font.Texture.Height})");
        return font;
    }

    /// <summary>Notes the glyphs of a text about to be drawn that the atlas lacks (and the font has).</summary>
    public void Want(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c >= 0x20 && !_loaded.Contains(c) && _mapped.Contains(c) && !_wanted.Contains(c)) _wanted.Add(c);
        }
    }

    /// <summary>Rasterises the wanted glyphs into a new atlas, before the frame that draws them; main thread.</summary>
    public bool Flush()
    {
        if (_wanted.Count == 0) return false;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var adding = _wanted.ToArray();
        _wanted.Clear();
        try
        {
            Add(FontFace.Rasterise(_file, adding, AtlasSize));
        }
        catch (InvalidOperationException e)
        {
            // The atlas stays as it was: those characters show as the font's question mark.
            _log.Error("字形无法加入图集: " + e.Message);
            foreach (var c in adding) _loaded.Add(c);
            return false;
        }
        if (_log.IsEnabled(LogLevel.Debug))
            _log.Debug($"字形加入图集: {adding.Length} 个, 共 {_loaded.Count} 个, 图集 {Font.Texture.Width}x{Font.Texture.Height}, " +
                       $"用时 {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
        return true;
    }

    // Packs every glyph held so far (and these) into a new atlas texture, replacing the font.
    private unsafe void Add(GlyphInfo[] added)
    {
        _glyphs.AddRange(added);
        foreach (var g in added) _loaded.Add(g.Value);
        var n = _glyphs.Count;
        var all = _glyphs.ToArray();
        Rectangle* recs = null;
        Image atlas = default;
        var problems = RaylibLog.Capture(() =>
        {
            fixed (GlyphInfo* glyphs = all)
            {
                Rectangle* r = null;
                atlas = Raylib.GenImageFontAtlas(glyphs, &r, n, AtlasSize, Padding, 0);
                recs = r;
            }
        });
        try
        {
            var dropped = problems.Where(p => p.Contains("Failed to package", StringComparison.Ordinal)).ToList();
            if (recs == null || atlas.Data == null || dropped.Count > 0)
                throw new InvalidOperationException(
                    $"字体加载不完整: {n} 个字形" + (dropped.Count > 0 ? "; " + string.Join("; ", dropped.Take(3)) : ""));
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha) throw new InvalidDataException("font atlas format " + atlas.Format);
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * BytesPerPixel).ToArray();
            var texture = Mipmaps.Upload(Mipmaps.Build(pixels, atlas.Width, atlas.Height, BytesPerPixel), PixelFormat.UncompressedGrayAlpha);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear); // smooth 20-pixel text from the 64-pixel glyphs
            // raylib frees these with the font, so they come from its allocator; the glyph pictures live in the atlas.
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
            for (var i = 0; i < n; i++) glyphs[i] = all[i] with { Image = default };
            var old = Font;
            Font = new Font
            {
                BaseSize = AtlasSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
            };
            recs = null;
            if (old.Texture.Id != 0) Raylib.UnloadFont(old);
        }
        finally
        {
            if (recs != null) Raylib.MemFree(recs);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
        }
    }

    public void Dispose()
    {
        if (Font.Texture.Id != 0) Raylib.UnloadFont(Font);
        Font = default;
        FontFace.Free(_glyphs);
        _glyphs.Clear();
    }
}
