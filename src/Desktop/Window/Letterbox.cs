using System.Numerics;

namespace FortuneMerge.Desktop.Window;

/// <summary>Where the fixed design canvas sits in a window of any shape: scaled to fit, centred, bars around.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 Design)
{
    public static Letterbox Fit(Vector2 window, Vector2 design)
    {
        if (window.X <= 0 || window.Y <= 0) return new Letterbox(1f, Vector2.Zero, design);
        var scale = MathF.Min(window.X / design.X, window.Y / design.Y);
        var size = design * scale;
        return new Letterbox(scale, (window - size) / 2f, design);
    }

    /// <summary>The canvas's rectangle in window coordinates.</summary>
    public (float X, float Y, float Width, float Height) Target => (Offset.X, Offset.Y, Design.X * Scale, Design.Y * Scale);

    public Vector2 ToDesign(Vector2 window) => (window - Offset) / Scale;
}
