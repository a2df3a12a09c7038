using System.Numerics;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Desktop.Window;
using Raylib_cs;
using Color = FortuneMerge.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Draws the logical screen straight into the window, letterboxed by a transform, at the window's own
/// resolution; or, for a screenshot, into a render texture of the logical size. Sprites come from the
/// sprite textures; rounded rectangles are nine-patches of smooth painted corners, tinted; text uses
/// the shipped CJK font.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>A line of text is this many font sizes tall; glyphs sit centred in it.</summary>
    public const float LineHeight = 1.2f;

    private readonly GameFont _font;
    private readonly SpriteTextures _sprites;
    private readonly Dictionary<(int Radius, int Thickness), Texture2D> _corners = new();
    private readonly Stack<RectF> _clips = new();
    private RenderTexture2D _canvas;
    private bool _inCanvas;
    private bool _inWindow;
    private Letterbox _box;
    private readonly Dictionary<OutlinedKey, (RenderTexture2D Texture, long LastFrame)> _outlined = new();
    private readonly List<OutlinedKey> _stale = new();
    private long _frame;
    private long _began;
    private readonly List<Command> _commands = new();
    private int _coverFrom = -1;
    private readonly List<int> _covering = new(); // sprites over the whole screen that may be opaque
    private int _depth;
    private Color? _clear;

    public RaylibRenderer(GameFont font, SpriteTextures sprites)
    {
        _font = font;
        _sprites = sprites;
    }

    /// <summary>The last frame drawn into the canvas (upside down, as render textures are).</summary>
    public RenderTexture2D Canvas => _canvas;

    /// <summary>Where the next frames go: the window with this letterbox, or (null) the canvas.</summary>
    public Letterbox? Window { get; set; }

    /// <summary>The colour of the bars beside the letterboxed screen.</summary>
    public Color Bars { get; set; } = new(8, 11, 28);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>How long the last frame's drawing took, up to the hand-over to the window (its wait not counted).</summary>
    public TimeSpan LastDrawTime { get; private set; }

    public void Begin(int width, int height, Color clear)
    {
        _began = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame++;
        _clips.Clear();
        Width = width;
        Height = height;
        if (Window is { } box)
        {
            _box = box;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars.Rl());
            EnterWindow(again: false);
            _clear = clear with { A = 255 };
            return;
        }
        if (_canvas.Id == 0 || _canvas.Texture.Width != width || _canvas.Texture.Height != height)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        }
        EnterCanvas();
        Raylib.ClearBackground((clear with { A = 255 }).Rl());
        _clear = null;
    }

    public void End()
    {
        Replay();
        ForgetOldTexts();
        if (_inWindow)
        {
            LeaveWindow();
            LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(_began);
            Raylib.EndDrawing();
        }
        LeaveCanvas();
        _clips.Clear();
    }

    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint) =>
        DrawSprite(sprite, dest, rotation, tint, false, false);

    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint, bool flipX, bool flipY)
    {
        if (tint.A == 0) return;
        Record(new Command(Op.Sprite, sprite, null, dest, default, rotation, 0, tint, default, flipX, flipY));
        // A picture over the whole screen hides all drawn before it, when nothing of it lets light through
        // (known once it is painted: see CoveredUpTo).
        if (_depth == 0 && tint.A == 255 && rotation % 360f == 0 && Covers(dest)) _covering.Add(_commands.Count - 1);
    }

    private void DoSprite(Sprite sprite, RectF dest, float rotation, Color tint, bool flipX, bool flipY)
    {
        var pixels = MathF.Min(MathF.Abs(dest.Width) / sprite.Width, MathF.Abs(dest.Height) / sprite.Height) * (_inWindow ? _box.Scale : 1f);
        var texture = _sprites.GetTexture(sprite, pixels);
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
        Record(new Command(Op.Fill, null, null, rect, default, cornerRadius, 0, color, default, false, false));
        if (_depth == 0 && color.A == 255 && cornerRadius < 0.5f && Covers(rect)) _coverFrom = _commands.Count - 1;
    }

    private void DoFill(RectF rect, float cornerRadius, Color color)
    {
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rect.Rl(), color.Rl());
        else DrawNinePatch(rect, radius, 0, color);
    }

    public void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Record(new Command(Op.Stroke, null, null, rect, default, cornerRadius, thickness, color, default, false, false));
    }

    private void DoStroke(RectF rect, float cornerRadius, float thickness, Color color)
    {
        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (thickness * 2 >= MathF.Min(rect.Width, rect.Height)) DoFill(rect, radius, color);
        else DrawNinePatch(rect, MathF.Max(radius, thickness), thickness, color);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color, float outline, Color outlineColor)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        Record(new Command(Op.Text, null, text, default, position, fontSize, outline, color, outlineColor, false, false));
    }

    private void DoText(string text, Vector2 position, float fontSize, Color color, float outline, Color outlineColor)
    {
        var at = position + new Vector2(0, fontSize * (LineHeight - 1f) / 2f);
        if (outline > 0 && outlineColor.A > 0)
        {
            DrawOutlined(text, at, fontSize, color, outline, outlineColor);
            return;
        }
        Raylib.DrawTextEx(_font.Font, text, at, fontSize, 0, color.Rl());
    }

    /// <summary>Text with its outline, drawn once into a texture of its own and reused while it stays the same.</summary>
    private void DrawOutlined(string text, Vector2 at, float fontSize, Color color, float outline, Color outlineColor)
    {
        // A fade is a tint over the picture drawn whole at full strength, not another picture; drawn
        // faded, the overlapping outline copies would add up to a dark smear under a muddy fill.
        var fade = Math.Max(color.A, outlineColor.A) / 255f;
        var alpha = (byte)Math.Clamp(MathF.Round(fade * 255f), 0, 255);
        if (alpha != 255)
        {
            color = Opaque(color, fade);
            outlineColor = Opaque(outlineColor, fade);
        }
        var scale = _inWindow ? _box.Scale : 1f;
        var key = new OutlinedKey(text, fontSize, color, outline, outlineColor, scale);
        var pad = MathF.Ceiling(outline) + 1;
        if (!_outlined.TryGetValue(key, out var cached))
        {
            cached = (PaintOutlined(text, fontSize, color, outline, outlineColor, pad, scale), _frame);
            _outlined[key] = cached;
        }
        else _outlined[key] = (cached.Texture, _frame);

        var t = cached.Texture.Texture;
        var dest = new Rectangle(at.X - pad, at.Y - pad, t.Width / scale, t.Height / scale);
        // The texture holds premultiplied colour (drawn onto transparent), so it is laid on as such.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), dest, Vector2.Zero, 0, new RlColor(alpha, alpha, alpha, alpha));
        Rlgl.DrawRenderBatchActive();
        RaylibDraw.BeginOver();
    }

    private RenderTexture2D PaintOutlined(string text, float fontSize, Color color, float outline, Color outlineColor, float pad, float scale)
    {
        var size = Measure(text, fontSize);
        var w = Math.Max(1, (int)MathF.Ceiling((size.X + 2 * pad) * scale));
        var h = Math.Max(1, (int)MathF.Ceiling((fontSize + 2 * pad) * scale));
        // What is batched goes to its own target first: making a render texture rebinds the framebuffer.
        var wasWindow = _inWindow;
        var wasCanvas = _inCanvas;
        if (wasWindow) LeaveWindow();
        LeaveCanvas();
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        RaylibDraw.BeginOver();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1);
        var at = new Vector2(pad, pad);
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
        Raylib.DrawTextEx(_font.Font, text, at, fontSize, 0, color.Rl());
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (wasCanvas) EnterCanvas();
        if (wasWindow) EnterWindow(again: true);
        return target;
    }

    /// <summary>Drops the outlined texts no frame has drawn for a while (a changing number leaves many behind).</summary>
    private void ForgetOldTexts()
    {
        if (_outlined.Count == 0 || _frame % 30 != 0) return;
        _stale.Clear();
        foreach (var (key, value) in _outlined)
            if (_frame - value.LastFrame > 60) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadRenderTexture(_outlined[key].Texture);
            _outlined.Remove(key);
        }
    }

    private readonly record struct OutlinedKey(string Text, float FontSize, Color Color, float Outline, Color OutlineColor, float Scale);

    /// <summary>The colour as it is before a fade takes it down to its alpha.</summary>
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
        _depth++;
        Record(new Command(Op.Push, null, null, rect, default, 0, 0, default, default, false, false));
    }

    public void PopClip()
    {
        if (_depth == 0) return;
        _depth--;
        Record(new Command(Op.Pop, null, null, default, default, 0, 0, default, default, false, false));
    }

    private void DoPush(RectF rect)
    {
        if (_clips.Count > 0) rect = rect.Intersect(_clips.Peek());
        _clips.Push(rect);
        ApplyClip();
    }

    private void DoPop()
    {
        // In the window the letterbox's own clip stays at the bottom of the stack.
        if (_clips.Count <= (_inWindow ? 1 : 0)) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip();
        else Raylib.EndScissorMode();
    }

    // ---- the frame's draws are kept until its end, so that what a later opaque picture covers is skipped ----

    private enum Op : byte { Sprite, Fill, Stroke, Text, Push, Pop }

    private readonly record struct Command(Op Op, Sprite? Sprite, string? Text, RectF Rect, Vector2 At, float A, float B,
        Color C1, Color C2, bool FlipX, bool FlipY);

    private void Record(in Command command) => _commands.Add(command);

    /// <summary>Where a command can draw at most.</summary>
    private RectF Bounds(in Command c)
    {
        switch (c.Op)
        {
            case Op.Sprite:
                var r = RectF.FromEdges(MathF.Min(c.Rect.Left, c.Rect.Right), MathF.Min(c.Rect.Top, c.Rect.Bottom),
                    MathF.Max(c.Rect.Left, c.Rect.Right), MathF.Max(c.Rect.Top, c.Rect.Bottom));
                if (c.A % 360f == 0) return r;
                var half = r.Size.Length() / 2f; // turned about its centre: within the circle through its corners
                return RectF.FromCenter(r.Center, new Vector2(2 * half));
            case Op.Text:
                var pad = MathF.Ceiling(c.B) + 1;
                var size = Measure(c.Text!, c.A);
                return new RectF(c.At.X - pad, c.At.Y - pad, size.X + 2 * pad, size.Y + 2 * pad);
            default:
                return c.Rect.Inflate(c.B, c.B);
        }
    }

    private static bool Overlaps(RectF a, RectF b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    /// <summary>Whether a rectangle covers the whole logical screen.</summary>
    private bool Covers(RectF r) => r.Left <= 0 && r.Top <= 0 && r.Right >= Width && r.Bottom >= Height;

    /// <summary>Draws the frame's commands from the last whole-screen opaque one on (all of them when there is none).</summary>
    private void Replay()
    {
        var from = CoveredUpTo();
        if (from < 0 && _clear is { } clear) Raylib.DrawRectangle(0, 0, Width, Height, clear.Rl());
        for (var i = Math.Max(0, from); i < _commands.Count; i++)
        {
            var c = _commands[i];
            if (c.Op is Op.Sprite or Op.Fill or Op.Stroke or Op.Text && _clips.Count > 0 && !Overlaps(Bounds(c), _clips.Peek()))
                continue; // wholly outside its clip (a list's rows out of view): nothing of it would show
            switch (c.Op)
            {
                case Op.Sprite: DoSprite(c.Sprite!, c.Rect, c.A, c.C1, c.FlipX, c.FlipY); break;
                case Op.Fill: DoFill(c.Rect, c.A, c.C1); break;
                case Op.Stroke: DoStroke(c.Rect, c.A, c.B, c.C1); break;
                case Op.Text: DoText(c.Text!, c.At, c.A, c.C1, c.B, c.C2); break;
                case Op.Push: DoPush(c.Rect); break;
                case Op.Pop: DoPop(); break;
            }
        }
        _commands.Clear();
        _covering.Clear();
        _coverFrom = -1;
        _depth = 0;
    }

    /// <summary>
    /// The last command that hides all before it (-1 for none), with every sprite drawn from there on made
    /// ready. The pictures that might cover the screen are painted together with those above them, so
    /// the opaque one is found without painting what it hides.
    /// </summary>
    private int CoveredUpTo()
    {
        var from = _coverFrom;
        var top = _covering.Count > 0 ? _covering[^1] : -1;
        _sprites.EnsureReady(SpritesFrom(Math.Max(0, from), i => i >= top || _covering.Contains(i)));
        for (var k = _covering.Count - 1; k >= 0 && _covering[k] > from; k--)
            if (_sprites.IsOpaque(_commands[_covering[k]].Sprite!))
            {
                from = _covering[k];
                break;
            }
        _sprites.EnsureReady(SpritesFrom(Math.Max(0, from), _ => true)); // nothing left when the top one was opaque
        return from;
    }

    private IEnumerable<Sprite> SpritesFrom(int from, Func<int, bool> wanted)
    {
        for (var i = from; i < _commands.Count; i++)
            if (_commands[i].Op == Op.Sprite && wanted(i)) yield return _commands[i].Sprite!;
    }

    private void ApplyClip()
    {
        var r = _clips.Peek();
        if (_inWindow)
        {
            // Design pixels to window pixels, and never out over the bars.
            r = r.Intersect(new RectF(0, 0, Width, Height));
            r = new RectF(_box.Offset.X + r.X * _box.Scale, _box.Offset.Y + r.Y * _box.Scale, r.Width * _box.Scale, r.Height * _box.Scale);
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>The window as the target: design pixels scaled and moved into the letterbox, clipped to it.</summary>
    private void EnterWindow(bool again)
    {
        RaylibDraw.BeginOver();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(_box.Offset.X, _box.Offset.Y, 0);
        Rlgl.Scalef(_box.Scale, _box.Scale, 1);
        _inWindow = true;
        if (!again) _clips.Push(new RectF(0, 0, Width, Height));
        ApplyClip();
    }

    private void LeaveWindow()
    {
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        _inWindow = false;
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
            texture = PaintCorners(key.Item1 / 2f, key.Item2 / 2f);
            _corners[key] = texture;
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
        return SpriteTextures.PaintNow(side, side, p =>
        {
            var whole = new RectF(0, 0, side, side);
            p.FillRoundedRect(whole, radius, Color.White);
            if (thickness > 0)
                SoftwareSpritePainter.Erase(p, whole.Inflate(-thickness, -thickness), MathF.Max(0, radius - thickness));
        });
    }

    public void Dispose()
    {
        foreach (var (t, _) in _outlined.Values) Raylib.UnloadRenderTexture(t);
        _outlined.Clear();
        foreach (var t in _corners.Values) Raylib.UnloadTexture(t);
        _corners.Clear();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
    }
}
