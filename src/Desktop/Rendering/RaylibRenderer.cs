using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Desktop.Window;
using Raylib_cs;
using Color = FortuneMerge.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Desktop.Rendering;

/// <summary>
/// Draws the logical screen into the window, letterboxed by a transform, at the window's own resolution;
/// or, for a screenshot, into a render texture of the logical size. The window's picture is kept between
/// frames: only where this frame's draws differ from the last one's is it drawn again. Sprites come from the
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
    private float _scale = 1f; // window pixels per design pixel of the frame being drawn
    private readonly RetainedFrame _retained = new();

    private readonly ILogger _log;

    public RaylibRenderer(GameFont font, SpriteTextures sprites, ILogger log)
    {
        _log = log;
        _font = font;
        _sprites = sprites;
    }

    /// <summary>The last frame drawn into the canvas (upside down, as render textures are).</summary>
    public RenderTexture2D Canvas => _canvas;

    /// <summary>Where the next frames go: the window with this letterbox, or (null) the canvas.</summary>
    public Letterbox? Window { get; set; }

    /// <summary>The window's picture as the player sees it (bars and interface scale included), once a frame went to the window.</summary>
    public RenderTexture2D? WindowPicture => _retained.Texture.Id != 0 ? _retained.Texture : null;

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
            // The kept picture has the window's pixels, which a high-DPI screen has more of than its units.
            var dpi = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
            _box = dpi == 1f ? box : new Letterbox(box.Scale * dpi, box.Offset * dpi, box.Design);
            _scale = _box.Scale;
            _clear = clear with { A = 255 };
            return;
        }
        _scale = 1f;
        if (_canvas.Id == 0 || _canvas.Texture.Width != width || _canvas.Texture.Height != height)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = ColorTarget.Load(width, height);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        }
        EnterCanvas();
        Raylib.ClearBackground((clear with { A = 255 }).Rl());
        _clear = null;
    }

    public void End()
    {
        if (Window != null)
        {
            DrawWindow();
            ForgetOldTexts();
            LastDrawTime = System.Diagnostics.Stopwatch.GetElapsedTime(_began);
            if (Presented) Raylib.EndDrawing(); // shows the picture and reads the input
            else Raylib.PollInputEvents();
            return;
        }
        Replay();
        ForgetOldTexts();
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

    /// <summary>Target pixels per sprite pixel of a sprite drawn over dest.</summary>
    private float DrawnScale(Sprite sprite, RectF dest) =>
        MathF.Min(MathF.Abs(dest.Width) / sprite.Width, MathF.Abs(dest.Height) / sprite.Height) * _scale;

    private void DoSprite(Sprite sprite, RectF dest, float rotation, Color tint, bool flipX, bool flipY)
    {
        var texture = _sprites.GetTexture(sprite, DrawnScale(sprite, dest));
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

    /// <summary>Kept as its start and its run to the end (a rectangle whose width or height may be negative).</summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (color.A == 0 || thickness <= 0 || from == to) return;
        Record(new Command(Op.Line, null, null, new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y), default, 0, thickness, color, default, false, false));
    }

    private static void DoLine(RectF run, float thickness, Color color) =>
        Raylib.DrawLineEx(new Vector2(run.X, run.Y), new Vector2(run.X + run.Width, run.Y + run.Height), thickness, color.Rl());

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
        var (t, pad, alpha) = Outlined(text, fontSize, color, outline, outlineColor);
        var dest = new Rectangle(at.X - pad, at.Y - pad, t.Width / _scale, t.Height / _scale);
        // The texture holds premultiplied colour (drawn onto transparent), so it is laid on as such.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), dest, Vector2.Zero, 0, new RlColor(alpha, alpha, alpha, alpha));
        Rlgl.DrawRenderBatchActive();
        RaylibDraw.BeginOver();
    }

    /// <summary>The outlined text's texture (painted now when this frame is the first to want it), its margin and its fade.</summary>
    private (Texture2D Texture, float Pad, byte Alpha) Outlined(string text, float fontSize, Color color, float outline, Color outlineColor)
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
        var key = new OutlinedKey(text, fontSize, color, outline, outlineColor, _scale);
        var pad = MathF.Ceiling(outline) + 1;
        if (!_outlined.TryGetValue(key, out var cached))
        {
            cached = (PaintOutlined(text, fontSize, color, outline, outlineColor, pad, _scale), _frame);
            _outlined[key] = cached;
        }
        else _outlined[key] = (cached.Texture, _frame);
        return (cached.Texture.Texture, pad, alpha);
    }

    private RenderTexture2D PaintOutlined(string text, float fontSize, Color color, float outline, Color outlineColor, float pad, float scale)
    {
        var size = Measure(text, fontSize);
        var w = Math.Max(1, (int)MathF.Ceiling((size.X + 2 * pad) * scale));
        var h = Math.Max(1, (int)MathF.Ceiling((fontSize + 2 * pad) * scale));
        // What is batched goes to its own target first: making a render texture rebinds the framebuffer.
        var wasWindow = _inWindow;
        var wasCanvas = _inCanvas;
        if (wasWindow) LeaveFrame();
        LeaveCanvas();
        var target = ColorTarget.Load(w, h);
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
        if (wasWindow) EnterFrame();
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

    public Vector2 Measure(string text, float fontSize) => _font.Metrics.Measure(text, fontSize);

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
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip();
        else Raylib.EndScissorMode();
    }

    // ---- the frame's draws are kept until its end, so that what a later opaque picture covers is skipped ----

    private enum Op : byte { Sprite, Fill, Stroke, Text, Push, Pop, Line }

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
            case Op.Line:
                return RectF.FromEdges(MathF.Min(c.Rect.Left, c.Rect.Right), MathF.Min(c.Rect.Top, c.Rect.Bottom),
                    MathF.Max(c.Rect.Left, c.Rect.Right), MathF.Max(c.Rect.Top, c.Rect.Bottom)).Inflate(c.B, c.B);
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
            if (c.Op is Op.Sprite or Op.Fill or Op.Stroke or Op.Text or Op.Line && _clips.Count > 0 && !Overlaps(Bounds(c), _clips.Peek()))
                continue; // wholly outside its clip (a list's rows out of view): nothing of it would show
            switch (c.Op)
            {
                case Op.Sprite: DoSprite(c.Sprite!, c.Rect, c.A, c.C1, c.FlipX, c.FlipY); break;
                case Op.Fill: DoFill(c.Rect, c.A, c.C1); break;
                case Op.Stroke: DoStroke(c.Rect, c.A, c.B, c.C1); break;
                case Op.Text: DoText(c.Text!, c.At, c.A, c.C1, c.B, c.C2); break;
                case Op.Line: DoLine(c.Rect, c.B, c.C1); break;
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
        // The glyphs this frame draws for the first time go into the font's atlas before anything is drawn.
        for (var i = Math.Max(0, from); i < _commands.Count; i++)
            if (_commands[i].Op == Op.Text) _font.Want(_commands[i].Text!);
        _font.Flush();
        return from;
    }

    private IEnumerable<Sprite> SpritesFrom(int from, Func<int, bool> wanted)
    {
        for (var i = from; i < _commands.Count; i++)
            if (_commands[i].Op == Op.Sprite && wanted(i)) yield return _commands[i].Sprite!;
    }

    private void ApplyClip()
    {
        var (x, y, w, h) = Pixels(_clips.Peek());
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>The whole pixels a rectangle touches.</summary>
    private static (int X, int Y, int W, int H) Pixels(RectF r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        return (x, y, Math.Max(0, (int)MathF.Ceiling(r.Right) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y));
    }

    // ---- the window: a kept picture, drawn again only where the frame changed, then shown whole ----

    /// <summary>One draw of a frame with the clip it is drawn under and the window pixels it can touch.</summary>
    private readonly record struct DrawItem(Command Command, RectF Clip, RectF Area);

    /// <summary>Bilinear sampling and edge smoothing reach this far (window pixels) past a draw's rectangle.</summary>
    private const float Bleed = 2f;

    /// <summary>Past this share of the window a partial drawing costs more than drawing it all.</summary>
    private const float WholeShare = 0.6f;

    private sealed class RetainedFrame
    {
        public RenderTexture2D Texture;
        public List<DrawItem> Shown = new();
        public List<RectF> ShownAreas = new();
        public List<DrawItem> Next = new();
        public List<RectF> NextAreas = new();
        public readonly List<RectF> Dirty = new();
        public readonly List<RectF> ClipStack = new();
        public Letterbox? Box;
        public readonly HashSet<Sprite> Switched = new();
        public readonly List<(int Index, RectF Area)> Covers = new(); // window pixels a draw paints fully opaque
        public int Unshown;
        public (int X, int Y, int W, int H) Limit;
        public (int X, int Y, int W, int H)? Scissor;

        public void Swap()
        {
            (Shown, Next) = (Next, Shown);
            (ShownAreas, NextAreas) = (NextAreas, ShownAreas);
            Next.Clear();
            NextAreas.Clear();
        }
    }

    /// <summary>Frames an unchanged picture goes without being shown again.</summary>
    public const int RefreshFrames = 30;

    /// <summary>
    /// Whether the last window frame was handed to the window. When it was not (nothing changed), the
    /// input was still read; the caller keeps the frame rate itself either way.
    /// </summary>
    public bool Presented { get; private set; }

    /// <summary>Share of the window drawn again by the last frame (1 when it was drawn whole).</summary>
    public float LastRedrawnShare { get; private set; }

    // The same mapping the mouse is read back through (Letterbox.ToDesign).
    private RectF ToWindow(RectF r)
    {
        var at = _box.ToWindow(new Vector2(r.X, r.Y));
        return new RectF(at.X, at.Y, r.Width * _box.Scale, r.Height * _box.Scale);
    }

    /// <summary>
    /// This frame's draws into the kept picture where they differ from the last frame's, then the picture
    /// into the window: an idle screen costs one window-sized texture a frame and its few moving parts.
    /// </summary>
    private void DrawWindow()
    {
        var from = CoveredUpTo();
        var f = _retained;
        var screen = new RectF(0, 0, Width, Height);
        f.Next.Clear();
        f.NextAreas.Clear();
        if (from < 0 && _clear is { } clear)
            AddItem(new Command(Op.Fill, null, null, screen, default, 0, 0, clear, default, false, false), screen, screen);
        f.ClipStack.Clear();
        f.ClipStack.Add(screen);
        for (var i = Math.Max(0, from); i < _commands.Count; i++)
        {
            var c = _commands[i];
            switch (c.Op)
            {
                case Op.Push: f.ClipStack.Add(c.Rect.Intersect(f.ClipStack[^1])); break;
                case Op.Pop: if (f.ClipStack.Count > 1) f.ClipStack.RemoveAt(f.ClipStack.Count - 1); break;
                default:
                    var clip = f.ClipStack[^1];
                    var area = Bounds(c).Intersect(clip);
                    if (area.Width <= 0 || area.Height <= 0) break; // wholly outside its clip (a list's rows out of view)
                    AddItem(c, clip, area);
                    // Made ready before drawing starts: the outlined text's picture, the sprite's sampling.
                    if (c.Op == Op.Text && c.B > 0 && c.C2.A > 0) Outlined(c.Text!, c.A, c.C1, c.B, c.C2);
                    else if (c.Op == Op.Sprite) _sprites.GetTexture(c.Sprite!, DrawnScale(c.Sprite!, c.Rect));
                    break;
            }
        }
        _commands.Clear();
        _covering.Clear();
        _coverFrom = -1;
        _depth = 0;

        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var whole = f.Texture.Id == 0 || f.Texture.Texture.Width != w || f.Texture.Texture.Height != h
            || f.Box != _box;
        if (whole && (f.Texture.Id == 0 || f.Texture.Texture.Width != w || f.Texture.Texture.Height != h))
        {
            if (f.Texture.Id != 0) Raylib.UnloadRenderTexture(f.Texture);
            f.Texture = ColorTarget.Load(w, h);
        }
        f.Dirty.Clear();
        // A sprite now sampled through its mipmaps looks different wherever the kept picture shows it.
        f.Switched.Clear();
        _sprites.TakeSwitched(f.Switched);
        if (!whole)
        {
            if (f.Switched.Count > 0)
                for (var i = 0; i < f.Shown.Count; i++)
                    if (f.Shown[i].Command is { Op: Op.Sprite } c && f.Switched.Contains(c.Sprite!)) f.Dirty.Add(f.ShownAreas[i]);
            FrameDiff.Changes(f.Shown, f.ShownAreas, f.Next, f.NextAreas, f.Dirty);
            FrameDiff.Merge(f.Dirty, 8f * _box.Scale);
            whole = FrameDiff.Area(f.Dirty) > WholeShare * w * h;
        }
        if (whole)
        {
            f.Dirty.Clear();
            f.Dirty.Add(new RectF(0, 0, w, h));
        }
        var redrawn = 0f;
        if (f.Dirty.Count > 0)
        {
            FindCovers();
            EnterFrame(f.Texture);
            foreach (var d in f.Dirty) redrawn += DrawItems(d, w, h, cull: true);
            LeaveFrame();
        }
        if (CheckFrames && redrawn > 0) Check(w, h);
        LastRedrawnShare = redrawn / (w * h);
        f.Box = _box;
        f.Swap();

        // Unchanged, the window keeps showing the last picture; once in a while it is shown again anyway,
        // in case the system lost what the window showed.
        Presented = redrawn > 0 || ++f.Unshown >= RefreshFrames;
        if (!Presented) return;
        f.Unshown = 0;
        // The kept picture is the window's whole content: laid on as it is, nothing blended.
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var t = f.Texture.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Where each draw of the frame paints every pixel fully opaque (a solid rectangle, or an opaque picture laid
    /// square), kept short of edges and rounded corners: what lies wholly under one of these and is drawn before
    /// it cannot show.
    /// </summary>
    private void FindCovers()
    {
        var f = _retained;
        f.Covers.Clear();
        for (var i = 0; i < f.Next.Count; i++)
        {
            var (c, clip, _) = f.Next[i];
            RectF inner;
            if (c.Op == Op.Fill && c.C1.A == 255)
            {
                var radius = MathF.Min(c.A, MathF.Min(c.Rect.Width, c.Rect.Height) / 2f);
                var inset = (radius < 0.5f ? 0 : radius * _box.Scale) + 1.5f;
                inner = ToWindow(c.Rect).Inflate(-inset, -inset);
            }
            else if (c.Op == Op.Sprite && c.C1.A == 255 && c.A % 360f == 0 && _sprites.OpaqueInset(c.Sprite!) is >= 0 and var k)
            {
                var r = ToWindow(RectF.FromEdges(MathF.Min(c.Rect.Left, c.Rect.Right), MathF.Min(c.Rect.Top, c.Rect.Bottom),
                    MathF.Max(c.Rect.Left, c.Rect.Right), MathF.Max(c.Rect.Top, c.Rect.Bottom)));
                // The inset scaled as the sprite is stretched, and a margin for what sampling (its mipmaps too) blends in.
                inner = r.Inflate(-(k * r.Width / c.Sprite!.Width + 3f), -(k * r.Height / c.Sprite.Height + 3f));
            }
            else continue;
            inner = inner.Intersect(ToWindow(clip));
            // Only large ones are worth testing every earlier draw against.
            if (inner.Width >= 32 && inner.Height >= 32) f.Covers.Add((i, inner));
        }
    }

    /// <summary>Whether a draw of the frame lies wholly under an opaque one drawn after it, within the given rectangle.</summary>
    private bool Hidden(int index, RectF within)
    {
        var f = _retained;
        var area = f.NextAreas[index].Intersect(within);
        foreach (var (i, cover) in f.Covers)
            if (i > index && area.Left >= cover.Left && area.Top >= cover.Top && area.Right <= cover.Right && area.Bottom <= cover.Bottom)
                return true;
        return false;
    }

    /// <summary>
    /// Clears one rectangle of the target (window pixels) and draws into it every draw that reaches it (with
    /// cull, not those an opaque draw after them hides there); its pixel count.
    /// </summary>
    private float DrawItems(RectF d, int w, int h, bool cull)
    {
        var f = _retained;
        var (dx, dy, dw, dh) = Pixels(d);
        dx = Math.Max(0, dx);
        dy = Math.Max(0, dy);
        f.Limit = (dx, dy, Math.Min(w, dx + dw) - dx, Math.Min(h, dy + dh) - dy);
        if (f.Limit.W <= 0 || f.Limit.H <= 0) return 0;
        f.Scissor = null;
        SetScissor(f.Limit);
        Raylib.ClearBackground(Bars.Rl());
        var limit = new RectF(f.Limit.X, f.Limit.Y, f.Limit.W, f.Limit.H);
        for (var i = 0; i < f.Next.Count; i++)
        {
            if (!Overlaps(f.NextAreas[i], d) || cull && Hidden(i, limit)) continue;
            var item = f.Next[i];
            var (cx, cy, cw, ch) = Pixels(ToWindow(item.Clip));
            int x0 = Math.Max(cx, f.Limit.X), y0 = Math.Max(cy, f.Limit.Y);
            int x1 = Math.Min(cx + cw, f.Limit.X + f.Limit.W), y1 = Math.Min(cy + ch, f.Limit.Y + f.Limit.H);
            if (x1 <= x0 || y1 <= y0) continue;
            SetScissor((x0, y0, x1 - x0, y1 - y0));
            var c = item.Command;
            switch (c.Op)
            {
                case Op.Sprite: DoSprite(c.Sprite!, c.Rect, c.A, c.C1, c.FlipX, c.FlipY); break;
                case Op.Fill: DoFill(c.Rect, c.A, c.C1); break;
                case Op.Stroke: DoStroke(c.Rect, c.A, c.B, c.C1); break;
                case Op.Text: DoText(c.Text!, c.At, c.A, c.C1, c.B, c.C2); break;
                case Op.Line: DoLine(c.Rect, c.B, c.C1); break;
            }
        }
        return f.Limit.W * f.Limit.H;
    }

    /// <summary>
    /// Whether the kept picture looks as the frame drawn whole would (set by FORTUNEMERGE_CHECK_FRAMES=1; the window
    /// tests use it): every frame drawn is drawn again whole beside it, leaving nothing out, and both are read back; a
    /// difference is an error in the log.
    /// </summary>
    public bool CheckFrames { get; set; } = Environment.GetEnvironmentVariable("FORTUNEMERGE_CHECK_FRAMES") == "1";

    private RenderTexture2D _check;
    private int _checked;
    private int _checkFailures;

    private unsafe void Check(int w, int h)
    {
        if (_check.Id == 0 || _check.Texture.Width != w || _check.Texture.Height != h)
        {
            if (_check.Id != 0) Raylib.UnloadRenderTexture(_check);
            _check = ColorTarget.Load(w, h);
        }
        EnterFrame(_check);
        DrawItems(new RectF(0, 0, w, h), w, h, cull: false); // nothing left out: the check covers the leaving out too
        LeaveFrame();
        var kept = Raylib.LoadImageFromTexture(_retained.Texture.Texture);
        var whole = Raylib.LoadImageFromTexture(_check.Texture);
        try
        {
            var a = new ReadOnlySpan<byte>(kept.Data, w * h * 4);
            var b = new ReadOnlySpan<byte>(whole.Data, w * h * 4);
            int differ = 0, x0 = w, y0 = h, x1 = -1, y1 = -1;
            for (var p = 0; p < w * h; p++)
            {
                if (a.Slice(p * 4, 4).SequenceEqual(b.Slice(p * 4, 4))) continue;
                differ++;
                int x = p % w, y = h - 1 - p / w; // read back bottom row first
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
            _checked++;
            if (differ > 0)
            {
                _checkFailures++;
                _log.Error($"显示检查: 帧 {_frame} 有 {differ} 个像素与整帧显示不同 (范围 {x0},{y0} - {x1},{y1})");
            }
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
        }
    }

    private void AddItem(in Command c, RectF clip, RectF area)
    {
        _retained.Next.Add(new DrawItem(c, clip, area));
        _retained.NextAreas.Add(ToWindow(area).Inflate(Bleed, Bleed));
    }

    private void SetScissor((int X, int Y, int W, int H) s)
    {
        if (_retained.Scissor == s) return;
        _retained.Scissor = s;
        Raylib.BeginScissorMode(s.X, s.Y, s.W, s.H);
    }

    private RenderTexture2D _target;

    /// <summary>A window-sized picture as the target: design pixels scaled and moved into the letterbox.</summary>
    private void EnterFrame(RenderTexture2D target)
    {
        _target = target;
        EnterFrame();
    }

    private void EnterFrame()
    {
        Raylib.BeginTextureMode(_target);
        RaylibDraw.BeginOver();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(_box.Offset.X, _box.Offset.Y, 0);
        Rlgl.Scalef(_box.Scale, _box.Scale, 1);
        _inWindow = true;
        if (_retained.Scissor is { } s) Raylib.BeginScissorMode(s.X, s.Y, s.W, s.H);
    }

    private void LeaveFrame()
    {
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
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
        if (CheckFrames) _log.Info($"显示检查: {_checked} 个更新的帧, {_checkFailures} 个与整帧显示不同");
        foreach (var (t, _) in _outlined.Values) Raylib.UnloadRenderTexture(t);
        _outlined.Clear();
        foreach (var t in _corners.Values) Raylib.UnloadTexture(t);
        _corners.Clear();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        if (_retained.Texture.Id != 0) Raylib.UnloadRenderTexture(_retained.Texture);
        _retained.Texture = default;
        if (_check.Id != 0) Raylib.UnloadRenderTexture(_check);
        _check = default;
    }
}
