using System.Numerics;
using FortuneMerge.Game.Flow.Tools;

namespace FortuneMerge.Desktop.Window;

/// <summary>Where the fixed design canvas sits in a window of any shape: scaled to fit, centred, bars around.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 Design)
{
    public static Letterbox Fit(Vector2 window, Vector2 design) => Fit(window, design, DisplaySettings.DefaultScale);

    /// <summary>The design at an interface-scale step (percent of the largest that fits), centred in the window.</summary>
    public static Letterbox Fit(Vector2 window, Vector2 design, int percent)
    {
        if (window.X <= 0 || window.Y <= 0) return new Letterbox(1f, Vector2.Zero, design);
        var fit = MathF.Min(window.X / design.X, window.Y / design.Y);
        var scale = DisplaySettings.DrawnScale(fit, percent);
        var size = design * scale;
        return new Letterbox(scale, (window - size) / 2f, design);
    }

    /// <summary>The canvas's rectangle in window coordinates.</summary>
    public (float X, float Y, float Width, float Height) Target => (Offset.X, Offset.Y, Design.X * Scale, Design.Y * Scale);

    public Vector2 ToDesign(Vector2 window) => (window - Offset) / Scale;

    /// <summary>Where a design point is drawn in the window (the inverse of <see cref="ToDesign"/>).</summary>
    public Vector2 ToWindow(Vector2 design) => design * Scale + Offset;
}
