using System.Numerics;

namespace FortuneMerge.Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>Measures text as the renderer will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text at a font size (design pixels).</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>
/// What the scene hands a drawing backend each frame, in screen coordinates of the logical screen
/// (y-down, the size given to <see cref="Begin"/>). The desktop draws with a graphics library; the
/// headless renderer records the calls.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    void Begin(int width, int height, Color clear);

    /// <summary>A sprite stretched over dest, rotated by degrees about dest's centre.</summary>
    void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint);

    /// <summary>
    /// A sprite mirrored left-right and/or top-bottom within dest. Unless a backend overrides it, it reaches
    /// the form above as a negative width or height over the same area.
    /// </summary>
    void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint, bool flipX, bool flipY) =>
        DrawSprite(sprite, new RectF(
            flipX ? dest.Right : dest.X, flipY ? dest.Bottom : dest.Y,
            flipX ? -dest.Width : dest.Width, flipY ? -dest.Height : dest.Height), rotation, tint);

    void FillRect(RectF rect, float cornerRadius, Color color);

    void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color);

    /// <summary>A straight segment of a thickness (screen pixels) from one point to another.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>One line of text with its top-left at position.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, float outline, Color outlineColor);

    /// <summary>Later draws are clipped to rect (nested clips intersect) until the matching PopClip.</summary>
    void PushClip(RectF rect);
    void PopClip();

    void End();
}
