using System.Numerics;

namespace FortuneMerge.Testing;

public enum DrawKind { Sprite, FillRect, StrokeRect, Text, PushClip, PopClip, Line }

/// <summary>One recorded draw call, with the clip in force when it was made (null when unclipped).</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    RectF Rect,
    Color Color,
    RectF? Clip,
    string? Text = null,
    string? SpriteName = null,
    float FontSize = 0f,
    float Rotation = 0f,
    float CornerRadius = 0f,
    float Thickness = 0f,
    Color OutlineColor = default,
    bool FlipX = false,
    bool FlipY = false);

/// <summary>
/// A renderer that keeps every call of the last frame in <see cref="Commands"/> (tests and headless runs).
/// Text is measured with the <see cref="EstimatedTextMeasurer"/>.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly EstimatedTextMeasurer _measurer = new();
    private readonly Stack<RectF> _clips = new();

    public List<DrawCommand> Commands { get; } = new();

    /// <summary>
    /// Counts completed frames: it rises in End, not in Begin.
    /// </summary>
    public int FrameCount { get; private set; }
    public Vector2 FrameSize { get; private set; }
    public Color ClearColor { get; private set; }
    public bool InFrame { get; private set; }

    public Vector2 Measure(string text, float fontSize) => _measurer.Measure(text, fontSize);

    public void Begin(int width, int height, Color clear)
    {
        // Empties the same list instance, so a test that wants to compare two frames must copy the
        // commands first. Clearing the clips as well keeps a frame that was aborted midway from
        // clipping this one.
        Commands.Clear();
        _clips.Clear();
        FrameSize = new Vector2(width, height);
        ClearColor = clear;
        InFrame = true;
    }

    private RectF? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint) =>
        DrawSprite(sprite, dest, rotation, tint, false, false);

    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint, bool flipX, bool flipY) =>
        Commands.Add(new DrawCommand(DrawKind.Sprite, dest, tint, Clip, SpriteName: sprite.Name, Rotation: rotation, FlipX: flipX, FlipY: flipY));

    public void FillRect(RectF rect, float cornerRadius, Color color) =>
        Commands.Add(new DrawCommand(DrawKind.FillRect, rect, color, Clip, CornerRadius: cornerRadius));

    public void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color) =>
        Commands.Add(new DrawCommand(DrawKind.StrokeRect, rect, color, Clip, CornerRadius: cornerRadius, Thickness: thickness));

    /// <summary>A segment is kept as its start (X, Y) and its run to the end (Width, Height, either may be negative).</summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Commands.Add(new DrawCommand(DrawKind.Line, new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y), color, Clip, Thickness: thickness));

    public void DrawText(string text, Vector2 position, float fontSize, Color color, float outline, Color outlineColor)
    {
        // The call gives only a position, so the recorded rectangle takes its size from the
        // estimated measure.
        var size = Measure(text, fontSize);
        Commands.Add(new DrawCommand(DrawKind.Text, new RectF(position.X, position.Y, size.X, size.Y), color, Clip,
            Text: text, FontSize: fontSize, Thickness: outline, OutlineColor: outlineColor));
    }

    public void PushClip(RectF rect)
    {
        // Stores the overlap with the enclosing clip, so the top of the stack alone is the
        // effective clip. With 0 to 100 in force, pushing 50 to 150 records 50 to 100.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        Commands.Add(new DrawCommand(DrawKind.PushClip, clip, default, clip));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clips.Pop();
        // Runs after the pop, so the command carries the clip that applies again, or null when
        // none is left.
        Commands.Add(new DrawCommand(DrawKind.PopClip, default, default, Clip));
    }

    public void End()
    {
        // Throws before the state changes, so an unbalanced frame stays InFrame and isn't counted.
        if (_clips.Count != 0) throw new InvalidOperationException("A frame ended with " + _clips.Count + " clip(s) still pushed.");
        InFrame = false;
        FrameCount++;
    }

    /// <summary>The texts drawn, in order.</summary>
    public IEnumerable<string> Texts => Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    /// <summary>The sprite names drawn, in order.</summary>
    public IEnumerable<string> SpriteNames => Commands.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.SpriteName!);

    /// <summary>Index of the first command drawing this text or sprite, or -1.</summary>
    public int IndexOf(string textOrSprite) =>
        Commands.FindIndex(c => c.Text == textOrSprite || c.SpriteName == textOrSprite);
}
