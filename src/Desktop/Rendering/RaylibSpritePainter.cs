/*
 * Turns paint code into raylib textures on the graphics card and keeps one per sprite name.
 * GetTexture answers from the cache or calls Paint, which opens a render texture, hands itself to
 * the paint code as the drawing surface, reads the pixels back, lets Downsample shrink them and
 * uploads the result. The drawing methods issue raylib calls into whatever target and blend state
 * are current, so they belong inside the paint callback. They share _scale, which Paint sets
 * beforehand so that curves and gradient rows suit the enlarged canvas.
 */
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;
using Raylib_cs;
using Color = FortuneMerge.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Paints sprites into textures with raylib, once each, cached by name. Shapes are drawn at twice the
/// sprite's size into a render texture and averaged down, which smooths every edge; the result is
/// kept as an ordinary mipmapped texture with straight alpha.
/// </summary>
public sealed class RaylibSpritePainter : ISpritePainter, IDisposable
{
    private const int Supersample = 2;
    private const int MaxTextureSide = 4096;

    /// <summary>
    /// Owns the textures it holds. The sprite object is stored beside its texture because a name
    /// alone can't show that a different sprite now uses it.
    /// </summary>
    private readonly Dictionary<string, (Sprite Sprite, Texture2D Texture)> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Canvas pixels per sprite pixel for the painting in progress; Paint sets it before the
    /// callback runs.
    /// </summary>
    private float _scale = 1f;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int PaintedCount => _cache.Count;

    /// <summary>
    /// The sprite's texture, painted on first use. Call outside any texture mode
    /// (the renderer steps out of its canvas for it).
    /// </summary>
    public Texture2D GetTexture(Sprite sprite)
    {
        // On a miss, hit is the default value with texture Id 0, so the unload below is skipped.
        // It runs only when the name is cached for another Sprite object, and a texture handed out
        // earlier for that name is then no longer usable.
        if (_cache.TryGetValue(sprite.Name, out var hit) && ReferenceEquals(hit.Sprite, sprite)) return hit.Texture;
        if (hit.Texture.Id != 0) Raylib.UnloadTexture(hit.Texture); // the name was registered again
        var texture = Paint(sprite.Width, sprite.Height, sprite.Paint);
        _cache[sprite.Name] = (sprite, texture);
        return texture;
    }

    public bool IsPainted(Sprite sprite) =>
        _cache.TryGetValue(sprite.Name, out var hit) && ReferenceEquals(hit.Sprite, sprite);

    /// <summary>Paints code into a new texture of the given size.</summary>
    public unsafe Texture2D Paint(int width, int height, Action<ISpritePainter> paint)
    {
        // Enlarges only while the longer side stays within MaxTextureSide: 2048 gives 4096 / 2048
        // = 2, 2049 gives 1, and 5000 gives 0, which is raised to 1 and painted at its own size.
        var ss = Math.Max(1, Math.Min(Supersample, MaxTextureSide / Math.Max(width, height)));
        var target = Raylib.LoadRenderTexture(width * ss, height * ss);
        Width = width;
        Height = height;
        _scale = ss;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        RaylibDraw.BeginOver();
        // Paint code may list triangle corners in either direction; with culling on, one of the
        // two windings would vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        // Lets paint code work in sprite pixels while the shapes land on the canvas ss times
        // larger.
        Rlgl.Scalef(ss, ss, 1f);
        try
        {
            paint(this);
        }
        finally
        {
            Rlgl.PopMatrix();
            // raylib queues shapes, so they must be flushed while this blend mode, culling state
            // and target still apply. The finally block restores them even when the paint code
            // throws.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
        }

        var painted = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Downsample steps through raw memory four bytes per pixel, so any other layout would be
        // misread.
        if (painted.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref painted, PixelFormat.UncompressedR8G8B8A8);
        var image = Raylib.GenImageColor(width, height, new RlColor(0, 0, 0, 0));
        // Works on raw pointers into both images, so neither may be unloaded before it returns.
        Downsample((byte*)painted.Data, width * ss, height * ss, ss, (byte*)image.Data, width, height);
        Raylib.UnloadImage(painted);

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they are generated before the
        // filter is set. The caller owns the returned texture; GetTexture passes it to the cache,
        // which frees it later.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Averages ss×ss blocks of premultiplied pixels, flips the render texture's bottom-up rows and
    /// turns the colour back into straight alpha.
    /// </summary>
    internal static unsafe void Downsample(byte* src, int srcW, int srcH, int ss, byte* dst, int w, int h)
    {
        var n = ss * ss;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < ss; dy++)
                {
                    // Row 0 of the result comes from the last source rows: with srcH 4 and ss 2, y
                    // = 0 reads rows 3 and 2.
                    var sy = srcH - 1 - (y * ss + dy);
                    var row = src + (long)sy * srcW * 4;
                    for (var dx = 0; dx < ss; dx++)
                    {
                        var p = row + (x * ss + dx) * 4;
                        r += p[0]; g += p[1]; b += p[2]; a += p[3];
                    }
                }
                var o = dst + ((long)y * w + x) * 4;
                var alpha = (a + n / 2) / n;
                // A fully transparent block has no colour to recover, and dividing by its alpha
                // sum would fail.
                if (a == 0)
                {
                    o[0] = o[1] = o[2] = o[3] = 0;
                    continue;
                }
                // Dividing by summed alpha, not by n, keeps edges from darkening. Two opaque red
                // and two empty samples give r = a = 510, so red stays 255 while alpha becomes
                // (510 + 2) / 4 = 128.
                o[0] = (byte)Math.Min(255, (r * 255 + a / 2) / a);
                o[1] = (byte)Math.Min(255, (g * 255 + a / 2) / a);
                o[2] = (byte)Math.Min(255, (b * 255 + a / 2) / a);
                o[3] = (byte)alpha;
            }
        }
    }

    // ---- ISpritePainter: sprite pixels, y-down; angles in degrees, clockwise from +x ----

    public void FillRect(RectF rect, Color color) => Raylib.DrawRectangleRec(rect.Rl(), color.Rl());

    public void FillRoundedRect(RectF rect, float radius, Color color) =>
        RaylibDraw.FillRoundedRect(rect, radius, color.Rl(), _scale);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        var inner = rect.Inflate(-thickness, -thickness);
        // A stroke too thick to leave a hole becomes a filled shape.
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRoundedRect(rect, radius, color);
            return;
        }
        // Lines are drawn outward from the rectangle they are given, so hand them the inner one.
        var innerRadius = MathF.Max(0, radius - thickness);
        // Radius 8 with thickness 3 gives an inner radius of 5, and drawing 3 outward brings the
        // outer corner back to 8.
        Raylib.DrawRectangleRoundedLinesEx(inner.Rl(), RaylibDraw.Roundness(inner, innerRadius),
            RaylibDraw.Segments(radius, 90, _scale), thickness, color.Rl());
    }

    public void VerticalGradient(RectF rect, Color top, Color bottom, float radius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius <= 0.01f)
        {
            Raylib.DrawRectangleGradientEx(rect.Rl(), top.Rl(), bottom.Rl(), top.Rl(), bottom.Rl());
            return;
        }
        // Straight middle in one quad; the rounded bands row by row (a row is one output pixel).
        var middle = RectF.FromEdges(rect.Left, rect.Top + radius, rect.Right, rect.Bottom - radius);
        // Nothing is left between the bands when the radius is half the height.
        if (middle.Height > 0)
            Raylib.DrawRectangleGradientEx(middle.Rl(), At(middle.Top).Rl(), At(middle.Bottom).Rl(),
                At(middle.Top).Rl(), At(middle.Bottom).Rl());
        var step = 1f / _scale;
        for (var y = 0f; y < radius; y += step)
        {
            // The last row is cut short so the band ends exactly at the radius: 1.2 at step 0.5
            // gives rows of 0.5, 0.5 and 0.2.
            var h = MathF.Min(step, radius - y);
            var dy = radius - (y + h / 2f);
            // Pythagoras at the row's mid-height gives how far the corner arc cuts in. Radius 5 at
            // scale 2 has dy = 4.75 in the first row, so the inset is 5 - 1.56 = 3.44.
            var inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));
            var ty = rect.Top + y;
            var by = rect.Bottom - y - h;
            Raylib.DrawRectangleRec(new Rectangle(rect.Left + inset, ty, rect.Width - 2 * inset, h), At(ty + h / 2).Rl());
            Raylib.DrawRectangleRec(new Rectangle(rect.Left + inset, by, rect.Width - 2 * inset, h), At(by + h / 2).Rl());
        }

        // Measured over the whole rectangle, so the bands and the middle meet in the same colour.
        Color At(float y) => Color.Lerp(top, bottom, (y - rect.Top) / rect.Height);
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        RaylibDraw.Fan(center, new Vector2(radius), color.Rl(), color.Rl(), 0, 360, _scale);

    public void RadialGradient(Vector2 center, float radius, Color inner, Color outer) =>
        RaylibDraw.Fan(center, new Vector2(radius), inner.Rl(), outer.Rl(), 0, 360, _scale);

    public void FillEllipse(Vector2 center, Vector2 radii, Color color) =>
        RaylibDraw.Fan(center, radii, color.Rl(), color.Rl(), 0, 360, _scale);

    /// <summary>
    /// The stroke straddles the radius: 10 with thickness 4 covers 8 to 12. An inner radius below
    /// zero is held at 0, giving a disc.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        FillRing(center, MathF.Max(0, radius - thickness / 2f), radius + thickness / 2f, 0, 360, color);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Raylib.DrawTriangle(a, b, c, color.Rl());

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => RaylibDraw.ConvexPolygon(points, color.Rl());

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Raylib.DrawLineEx(a, b, thickness, color.Rl());
        // Round caps, so joined strokes have no notches.
        if (thickness > 1.5f)
        {
            FillCircle(a, thickness / 2f, color);
            FillCircle(b, thickness / 2f, color);
        }
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (outerRadius <= innerRadius) return;
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle,
            RaylibDraw.Segments(outerRadius, endAngle - startAngle, _scale), color.Rl());
    }

    /// <summary>Cuts a rounded rectangle out of what is painted (transparent there afterwards).</summary>
    internal void EraseRoundedRect(RectF rect, float radius)
    {
        // Shapes queued so far must be drawn before the blend mode changes, or they would erase
        // too. The second flush likewise draws the cut-out before normal blending returns.
        Rlgl.DrawRenderBatchActive();
        RaylibDraw.BeginErase();
        RaylibDraw.FillRoundedRect(rect, radius, new RlColor(0, 0, 0, 255), _scale);
        Rlgl.DrawRenderBatchActive();
        RaylibDraw.BeginOver();
    }

    /// <summary>
    /// Needs the graphics context to be alive still. Clearing the cache means a second call unloads
    /// nothing twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, texture) in _cache.Values) Raylib.UnloadTexture(texture);
        _cache.Clear();
    }
}
