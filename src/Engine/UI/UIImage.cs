using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// A sprite by name from the host's sprite library, or (without a sprite name) a coloured rectangle with
/// rounded corners and an optional outline. <see cref="FillAmount"/> shows only a left part (bars).
/// </summary>
public sealed class UIImage : UIElement
{
    // A missing sprite is reported once a run.
    private static readonly RunSlot<HashSet<string>> ReportedMissing = new(() => new HashSet<string>(StringComparer.Ordinal));

    private SpriteSlot _sprite;
    private float _fillAmount = 1f;

    /// <summary>The sprite to draw; null draws the coloured rectangle.</summary>
    public string? SpriteName
    {
        get => _sprite.Name;
        set => _sprite.Name = value;
    }

    /// <summary>The sprite found for <see cref="SpriteName"/>, or null when there is none (yet).</summary>
    public Sprite? Sprite => _sprite.Resolve(Host.Sprites);

    /// <summary>Corner radius of the rectangle, own units.</summary>
    public float CornerRadius { get; set; }

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>0..1: how much of the image shows, from the left.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's own pixel size.</summary>
    public UIImage SetNativeSize()
    {
        var s = Sprite;
        if (s != null) Rect.Size = new Vector2(s.Width, s.Height);
        return this;
    }

    protected internal override void Draw(UIDrawContext context)
    {
        var local = Rect.LocalRect;
        if (local.Width <= 0 || local.Height <= 0 || _fillAmount <= 0f) return;
        var r = context.Renderer;
        var scale = Rect.ScreenScale;

        if (_sprite.Name != null)
        {
            var sprite = Sprite;
            if (sprite == null)
            {
                if (ReportedMissing.Get(Host).Add(_sprite.Name)) Host.Logger<UIImage>().Warning("找不到图片: " + _sprite.Name + " (" + GameObject.Path + ")");
                return;
            }
            if (PreserveAspect) local = FitAspect(local, sprite.Width / (float)sprite.Height);
            var dest = Rect.ToScreen(local);
            var tint = context.ApplyTint(Color);
            if (_fillAmount < 1f)
            {
                r.PushClip(new RectF(dest.X, dest.Y, dest.Width * _fillAmount, dest.Height));
                r.DrawSprite(sprite, dest, Rect.ScreenRotation, tint);
                r.PopClip();
            }
            else r.DrawSprite(sprite, dest, Rect.ScreenRotation, tint);
            return;
        }

        var unit = MathF.Min(scale.X, scale.Y);
        var full = Rect.ToScreen(local);
        if (Color.A > 0)
        {
            var rect = _fillAmount < 1f ? Rect.ToScreen(local with { Width = local.Width * _fillAmount }) : full;
            // A bar filled to less than its rounding keeps round ends rather than overshooting them.
            r.FillRect(rect, ClampRadius(CornerRadius * unit, rect), context.Apply(Color));
        }
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            r.StrokeRect(full, ClampRadius(CornerRadius * unit, full), OutlineWidth * unit, context.Apply(OutlineColor));
    }

    private static float ClampRadius(float radius, RectF r) => MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }
}
