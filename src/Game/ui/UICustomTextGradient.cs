using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.UI;

/// <summary>
/// A vertical colour gradient over the text or image on the same object. The renderer has no per-vertex
/// colours, so this element draws in the source's place: each line of text (or the whole image) is drawn in
/// thin horizontal clip bands, each band in the colour the gradient gives it. Colours at line tops and
/// bottoms follow the gradient rule with its <see cref="center"/>; inside one line they blend linearly, as
/// a glyph quad's vertex colours would.
/// </summary>
public sealed class UICustomTextGradient : UIElement
{
    /// <summary>Screen pixels per band: fine enough to read as smooth.</summary>
    private const float BandPixels = 5f;
    private const int MaxBands = 24;
    private const float OuterReach = 1e4f;

    public Color topColor = Color.White;
    public Color bottomColor = Color.Black;

    /// <summary>0..1: where between bottom (0) and top (1) the halfway colour sits.</summary>
    public float center = 0.5f;

    private UIElement? _source;

    public UICustomTextGradient() => RaycastTarget = false;

    /// <summary>
    /// The colour at height t (0 lowest, 1 highest): with center 0 all bottom, with 1 all top; otherwise
    /// bottom → halfway colour below center and halfway → top above it.
    /// </summary>
    public static Color Evaluate(float t, Color bottom, Color top, float center)
    {
        if (center <= 0f) return bottom;
        if (center >= 1f) return top;
        var middle = Mix(bottom, top, 0.5f);
        return t < center ? Mix(bottom, middle, t / center) : Mix(middle, top, (t - center) / (1f - center));
    }

    /// <summary>Per channel, linear, on 8-bit channels.</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte L(byte x, byte y, float t) => (byte)(x + (y - x) * t);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    protected override void OnEnable()
    {
        _source = FindSource();
        if (_source == null) return;
        // The source keeps its layout and settings; only its drawing moves here.
        RaycastTarget = _source.RaycastTarget;
        _source.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (_source is { IsDestroyed: false }) _source.Enabled = true;
    }

    private UIElement? FindSource()
    {
        foreach (var c in GameObject.Components)
            if (c is UIText or UIImage && !c.IsDestroyed) return (UIElement)c;
        return null;
    }

    protected override void Draw(UIDrawContext context)
    {
        switch (_source)
        {
            case UIText text:
                DrawText(text, context);
                break;
            case UIImage image:
                DrawImage(image, context);
                break;
        }
    }

    private void DrawText(UIText text, UIDrawContext context)
    {
        if (text.Text.Length == 0) return;
        var lines = text.Lines;
        var font = text.UsedFontSize;
        var measurer = Host.TextMeasurer;
        var lineHeight = measurer.Measure("国Ag", font).Y * text.LineSpacing;
        var scale = Rect.ScreenScale;
        if (scale.X <= 0 || scale.Y <= 0 || lines.Count == 0) return;
        var local = Rect.LocalRect;
        var m = Rect.ScreenMatrix;
        var block = lines.Count * lineHeight;
        var top = text.VerticalAlign switch
        {
            VerticalAlign.Top => local.Y,
            VerticalAlign.Bottom => local.Bottom - block,
            _ => local.Y + (local.Height - block) / 2f,
        };
        var outline = context.Apply(text.OutlineColor);
        var r = context.Renderer;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var y = top + i * lineHeight;
            var w = measurer.Measure(line, font).X;
            var x = text.Align switch
            {
                TextAlign.Left => local.X,
                TextAlign.Right => local.Right - w,
                _ => local.X + (local.Width - w) / 2f,
            };
            // Heights measured upwards from the block's bottom edge.
            var tTop = 1f - i / (float)lines.Count;
            var tBottom = 1f - (i + 1) / (float)lines.Count;
            var pos = Vector2.Transform(new Vector2(x, y), m);
            var screenLine = new RectF(pos.X - text.OutlineWidth * scale.X, pos.Y, (w + 2 * text.OutlineWidth) * scale.X, lineHeight * scale.Y);
            Bands(context, screenLine, tTop, tBottom, colour =>
                r.DrawText(line, pos, font * scale.Y, colour, text.OutlineWidth * scale.Y, outline));
        }
    }

    private void DrawImage(UIImage image, UIDrawContext context)
    {
        var local = Rect.LocalRect;
        if (local.Width <= 0 || local.Height <= 0) return;
        var r = context.Renderer;
        var dest = RectF.FromCenter(Vector2.Transform(local.Center, Rect.ScreenMatrix), local.Size * Rect.ScreenScale);
        var unit = MathF.Min(Rect.ScreenScale.X, Rect.ScreenScale.Y);
        var radius = MathF.Min(image.CornerRadius * unit, MathF.Min(dest.Width, dest.Height) / 2f);
        var sprite = image.SpriteName != null ? image.Sprite : null;
        if (image.SpriteName != null && sprite == null) return;
        Bands(context, dest, 1f, 0f, colour =>
        {
            if (sprite != null) r.DrawSprite(sprite, dest, Rect.ScreenRotation, colour);
            else r.FillRect(dest, radius, colour);
        });
        if (sprite == null && image.OutlineWidth > 0 && image.OutlineColor.A > 0)
            r.StrokeRect(dest, radius, image.OutlineWidth * unit, context.Apply(image.OutlineColor));
    }

    /// <summary>Draws the same thing once per band of the area, each clipped to its band and in its colour.</summary>
    private void Bands(UIDrawContext context, RectF area, float tTop, float tBottom, Action<Color> draw)
    {
        var cTop = Evaluate(tTop, bottomColor, topColor, center);
        var cBottom = Evaluate(tBottom, bottomColor, topColor, center);
        if (cTop == cBottom || area.Height <= 0)
        {
            draw(context.Apply(cTop));
            return;
        }
        var n = Math.Clamp((int)MathF.Ceiling(area.Height / BandPixels), 2, MaxBands);
        var r = context.Renderer;
        for (var i = 0; i < n; i++)
        {
            // The outer bands reach past the area, so outlines and descenders are not cut off.
            var y0 = i == 0 ? area.Y - OuterReach : area.Y + area.Height * i / n;
            var y1 = i == n - 1 ? area.Bottom + OuterReach : area.Y + area.Height * (i + 1) / n;
            var mid = (i + 0.5f) / n;
            r.PushClip(new RectF(area.X - OuterReach, y0, area.Width + 2 * OuterReach, y1 - y0));
            draw(context.Apply(Mix(cTop, cBottom, mid)));
            r.PopClip();
        }
    }
}
