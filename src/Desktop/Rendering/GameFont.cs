using FortuneMerge.Desktop.Window;
using FortuneMerge.Engine;
using Raylib_cs;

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

    private GameFont(Font font, int[] codepoints)
    {
        Font = font;
        Codepoints = codepoints;
    }

    public Font Font { get; }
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

    /// <summary>Needs the window (GL context) open.</summary>
    public static unsafe GameFont Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var codepoints = ReadCodepoints(CodepointsPath(path));
        if (codepoints.Length == 0) throw new InvalidDataException($"{path}: the font maps no characters");

        Font font = default;
        var problems = RaylibLog.Capture(() =>
            font = Raylib.LoadFontFromMemory(".otf", bytes, AtlasSize, codepoints, codepoints.Length));
        var dropped = problems.Where(p => p.Contains("Failed to package", StringComparison.Ordinal)).ToList();
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == 0 || dropped.Count > 0)
        {
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            throw new InvalidOperationException(
                $"字体加载不完整: {font.GlyphCount}/{codepoints.Length} 个字形" +
                (dropped.Count > 0 ? "; " + string.Join("; ", dropped.Take(3)) : ""));
        }

        // Mipmaps keep 20-pixel text smooth when the 64-pixel atlas is sampled down.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;

        Log.Info($"字体已加载: {Path.GetFileName(path)}, {codepoints.Length} 个字形, 图集 {texture.Width}x{texture.Height}");
        return new GameFont(font, codepoints);
    }

    public void Dispose() => Raylib.UnloadFont(Font);
}
