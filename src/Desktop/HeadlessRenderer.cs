/*
 * Stands in for a drawing renderer when a run has no window: the draw calls do nothing, so only
 * Measure hands a result back to the caller.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Desktop;

/// <summary>The --headless renderer: takes every draw call and keeps nothing; text is measured by estimate.</summary>
internal sealed class HeadlessRenderer : IRenderer
{
    private readonly EstimatedTextMeasurer _measurer = new();

    /// <summary>
    /// The size comes from the estimator, not from glyph advances as in FontMetrics, so layout that
    /// depends on it can differ from a windowed run.
    /// </summary>
    public Vector2 Measure(string text, float fontSize) => _measurer.Measure(text, fontSize);
    public void Begin(int width, int height, Color clear) { }
    public void DrawSprite(Sprite sprite, RectF dest, float rotation, Color tint) { }
    public void FillRect(RectF rect, float cornerRadius, Color color) { }
    public void StrokeRect(RectF rect, float cornerRadius, float thickness, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawText(string text, Vector2 position, float fontSize, Color color, float outline, Color outlineColor) { }
    /// <summary>
    /// No clip stack is kept, so an unmatched push or pop goes unnoticed here.
    /// </summary>
    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void End() { }
}
