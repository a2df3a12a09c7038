using System.Numerics;
using FortuneMerge.Engine.Rendering;
using Raylib_cs;
using Color = FortuneMerge.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Draws the logical screen into a render texture of its own size (the window letterboxes it, and
/// screenshots read it back). Sprites come from the painter; rounded rectangles are nine-patches of
/// smooth painted corners, tinted; text uses the shipped CJK font.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>A line of text is this many font sizes tall; glyphs sit centred in it.</summary>
    public const float LineHeight = 1.2f;

    private readonly GameFont _font;
    private readonly RaylibSpritePainter _painter;
    private readonly Dictionary<(int Radius, int Thickness), Texture2D> _corners = new();
    private readonly Stack<RectF> _clips = new();
    private RenderTexture2D _canvas;
    private RenderTexture2D _fadeScratch;
    private bool _inCanvas;

    public RaylibRenderer(GameFont font, RaylibSpritePainter painter)
    {
        _font = font;
        _painter = painter;
    }

    /// <summary>The last frame drawn (upside down, as render textures are).</summary>
    public RenderTexture2D Canvas => _canvas;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Begin(int width, int height, Color clear)
    {
        if (_canvas.Id == 0 || Width != width || Height != height)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
            Width = width;
            Height = height;
        }
        _clips.Clear();
        EnterCanvas();
        Raylib.ClearBackground((clear with { A = 255 }).Rl());
    }

    public void End()
    {
        LeaveCanvas();
        _clips.Clear();
    }

    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint) =>
        DrawSprite(sprite, dest, rotation, tint, false, false);

    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint, bool flipX, bool flipY)
    {
        if (tint.A == 0) return;
        var texture = TextureOf(sprite);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        // A negative size mirrors too; raylib mirrors by a negative source size.
        if (dest.Width < 0) { flipX = !flipX; dest = dest with { X = dest.X + dest.Width, Width = -dest.Width }; }
        if (dest.Height < 0) { flipY = !flipY; dest = dest with { Y = dest.Y + dest.Height, Height = -dest.Height }; }
        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;
        var c = dest.Center;
        Raylib.DrawTexturePro(texture, source, new Rectangle(c.X, c.Y, dest.Width, dest.Height),
            new Vector2(dest.Width / 2f, dest.Height / 2f), rotation, tint.Rl());
    }

    public void FillRect(RectF rect, float cornerRadius, Color color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rect.Rl(), color.Rl());
        else DrawNinePatch(rect, radius, 0, color);
    }

    public void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (thickness * 2 >= MathF.Min(rect.Width, rect.Height)) FillRect(rect, radius, color);
        else DrawNinePatch(rect, MathF.Max(radius, thickness), thickness, color);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color, float outline, Color outlineColor)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        var at = position + new Vector2(0, fontSize * (LineHeight - 1f) / 2f);
        var fade = Math.Max(color.A, outlineColor.A) / 255f;
        if (outline > 0 && outlineColor.A > 0 && fade < 1f && _inCanvas)
            DrawFadedOutlined(text, at, fontSize, color, outline, outlineColor, fade);
        else DrawOutlined(text, at, fontSize, color, outline, outlineColor);
    }

    private void DrawOutlined(string text, Vector2 at, float fontSize, Color color, float outline, Color outlineColor)
    {
        if (outline > 0 && outlineColor.A > 0)
        {
            // Rings of offset copies; a thick outline needs more than the eight compass points.
            var o = outlineColor.Rl();
            var steps = outline > 2.5f ? 16 : 8;
            for (var ring = 1; ring <= (int)MathF.Ceiling(outline / 2f); ring++)
            {
                var r = MathF.Min(outline, ring * 2f);
                for (var i = 0; i < steps; i++)
                {
                    var a = i * MathF.Tau / steps;
                    Raylib.DrawTextEx(_font.Font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, fontSize, 0, o);
                }
            }
        }
        Raylib.DrawTextEx(_font.Font, text, at, fontSize, 0, color.Rl());
    }

    /// <summary>
    /// A fading outlined text: its overlapping outline copies would each take the fade and add up to a dark
    /// smear under a muddy fill. It is drawn whole and opaque into a scratch texture, and that is faded.
    /// </summary>
    private void DrawFadedOutlined(string text, Vector2 at, float fontSize, Color color, float outline, Color outlineColor, float fade)
    {
        var size = Raylib.MeasureTextEx(_font.Font, text, fontSize, 0);
        var pad = (int)MathF.Ceiling(outline) + 2;
        var w = (int)MathF.Ceiling(size.X) + 2 * pad;
        var h = (int)MathF.Ceiling(size.Y) + 2 * pad;
        if (_fadeScratch.Id == 0 || _fadeScratch.Texture.Width < w || _fadeScratch.Texture.Height < h)
        {
            var sw = Math.Max(w, _fadeScratch.Id == 0 ? 256 : _fadeScratch.Texture.Width);
            var sh = Math.Max(h, _fadeScratch.Id == 0 ? 64 : _fadeScratch.Texture.Height);
            LeaveCanvas();
            if (_fadeScratch.Id != 0) Raylib.UnloadRenderTexture(_fadeScratch);
            _fadeScratch = Raylib.LoadRenderTexture(sw, sh);
            EnterCanvas();
        }

        LeaveCanvas();
        Raylib.BeginTextureMode(_fadeScratch);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        RaylibDraw.BeginOver();
        DrawOutlined(text, new Vector2(pad, pad), fontSize, Opaque(color, fade), outline, Opaque(outlineColor, fade));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        EnterCanvas();

        // The scratch holds premultiplied colour: fade it as such, then back to the canvas's own blending.
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var a = (byte)Math.Clamp(MathF.Round(fade * 255f), 0, 255);
        var texH = _fadeScratch.Texture.Height;
        // Render textures are upside down: the top-left w×h drawn is the bottom of the texture.
        Raylib.DrawTexturePro(_fadeScratch.Texture, new Rectangle(0, texH - h, w, -h), new Rectangle(at.X - pad, at.Y - pad, w, h),
            Vector2.Zero, 0, new RlColor(a, a, a, a));
        Rlgl.DrawRenderBatchActive();
        RaylibDraw.BeginOver();
    }

    private static Color Opaque(Color c, float fade) =>
        c with { A = (byte)Math.Clamp(MathF.Round(c.A / fade), 0, 255) };

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * LineHeight);
        var size = Raylib.MeasureTextEx(_font.Font, text, fontSize, 0);
        return new Vector2(size.X, fontSize * LineHeight);
    }

    public void PushClip(RectF rect)
    {
        if (_clips.Count > 0) rect = rect.Intersect(_clips.Peek());
        _clips.Push(rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip();
        else Raylib.EndScissorMode();
    }

    private void ApplyClip()
    {
        var r = _clips.Peek();
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // ---- canvas state: painting a sprite mid-frame needs the canvas left and entered again ----

    private void EnterCanvas()
    {
        Raylib.BeginTextureMode(_canvas);
        RaylibDraw.BeginOver();
        Rlgl.DisableBackfaceCulling();
        _inCanvas = true;
        if (_clips.Count > 0) ApplyClip();
    }

    private void LeaveCanvas()
    {
        if (!_inCanvas) return;
        if (_clips.Count > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        _inCanvas = false;
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_painter.IsPainted(sprite) || !_inCanvas) return _painter.GetTexture(sprite);
        LeaveCanvas();
        try { return _painter.GetTexture(sprite); }
        finally { EnterCanvas(); }
    }

    /// <summary>
    /// A white rounded square (or ring, when thickness is above 0) whose corners are the corners of
    /// the rectangle, stretched along its straight sides and tinted.
    /// </summary>
    private void DrawNinePatch(RectF rect, float radius, float thickness, Color color)
    {
        // Half-pixel steps are enough; more would fill the cache with near-copies.
        var key = ((int)MathF.Round(radius * 2), (int)MathF.Round(thickness * 2));
        if (!_corners.TryGetValue(key, out var texture))
        {
            var wasIn = _inCanvas;
            LeaveCanvas();
            texture = PaintCorners(key.Item1 / 2f, key.Item2 / 2f);
            _corners[key] = texture;
            if (wasIn) EnterCanvas();
        }
        var border = (texture.Width - 2) / 2;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = border, Top = border, Right = border, Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        // Borders are drawn at their pixel size, so the corner keeps exactly the painted radius.
        Raylib.DrawTextureNPatch(texture, info, rect.Rl(), Vector2.Zero, 0, color.Rl());
    }

    private Texture2D PaintCorners(float radius, float thickness)
    {
        var border = (int)MathF.Ceiling(radius) + 1;
        var side = border * 2 + 2;
        return _painter.Paint(side, side, p =>
        {
            var whole = new RectF(0, 0, side, side);
            p.FillRoundedRect(whole, radius, Color.White);
            if (thickness > 0 && p is RaylibSpritePainter rp)
                rp.EraseRoundedRect(whole.Inflate(-thickness, -thickness), MathF.Max(0, radius - thickness));
        });
    }

    public void Dispose()
    {
        foreach (var t in _corners.Values) Raylib.UnloadTexture(t);
        _corners.Clear();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        if (_fadeScratch.Id != 0) Raylib.UnloadRenderTexture(_fadeScratch);
        _fadeScratch = default;
    }
}
