/*
 * Holds a colour as four bytes and derives new ones by parsing hex text, mixing, scaling alpha or
 * converting from HSV. Mixed and converted channels are computed as floats and rounded back to
 * bytes. Darken and Lighten use Lerp towards a black or white given this colour's own alpha, so
 * opacity stays the same.
 */
using System.Globalization;

namespace FortuneMerge.Engine.Rendering;

/// <summary>An sRGB colour with alpha, one byte a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException("Colour needs 6 or 8 hex digits: " + hex);
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>
    /// Scales the present alpha instead of replacing it: 200 at 0.5 becomes 100, and results above
    /// 255 stop there.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps each mixed channel between its two ends, so the byte cast cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        byte L(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Color(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }

    /// <summary>Hue 0..360, saturation and value 0..1.</summary>
    public static Color FromHsv(float hue, float saturation, float value, byte alpha = 255)
    {
        // The second remainder brings negative hues into range: -30 becomes 330.
        hue = ((hue % 360f) + 360f) % 360f;
        var c = value * saturation;
        var x = c * (1 - MathF.Abs(hue / 60f % 2 - 1));
        var m = value - c;
        // Picks the 60-degree sector. Hue 30 at full saturation and value has c = 1, x = 0.5, m =
        // 0, giving (255, 128, 0).
        var (r, g, b) = hue switch
        {
            < 60 => (c, x, 0f),
            < 120 => (x, c, 0f),
            < 180 => (0f, c, x),
            < 240 => (0f, x, c),
            < 300 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        byte B(float v) => (byte)Math.Clamp(MathF.Round((v + m) * 255f), 0, 255);
        return new Color(B(r), B(g), B(b), alpha);
    }

    public Color Darken(float amount) => Lerp(this, Black with { A = A }, amount);
    public Color Lighten(float amount) => Lerp(this, White with { A = A }, amount);
}
