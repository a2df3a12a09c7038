using System.Numerics;
using System.Text;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// How wide a text is drawn with the font: each glyph's advance at the atlas's size, scaled to the font
/// size (raylib's own measure, without needing the window). The renderer and the text-fit checks both use it.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;
    private readonly float _baseSize;
    private readonly float _lineHeight;

    public FontMetrics(FontFace face, float baseSize, float lineHeight)
    {
        foreach (var g in face.Metrics) _advances[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Width + g.OffsetX;
        // A character the font lacks is drawn as its question mark, or its first glyph.
        _fallback = _advances.TryGetValue('?', out var q) ? q : face.Metrics.Length > 0 ? _advances[face.Metrics[0].Value] : 0;
        _baseSize = baseSize;
        _lineHeight = lineHeight;
    }

    /// <summary>Whether the font has a glyph of its own for the character.</summary>
    public bool Has(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>The widest line's width and one line's height.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        var height = fontSize * _lineHeight;
        if (string.IsNullOrEmpty(text)) return new Vector2(0, height);
        float widest = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                continue;
            }
            line += _advances.TryGetValue(rune.Value, out var a) ? a : _fallback;
        }
        return new Vector2(MathF.Max(widest, line) * fontSize / _baseSize, height);
    }
}
