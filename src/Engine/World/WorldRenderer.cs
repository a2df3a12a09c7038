using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.World;

/// <summary>
/// Something drawn in the board world under a camera. Higher <see cref="SortingOrder"/> draws in front;
/// equal orders draw in hierarchy order (later in front).
/// </summary>
public abstract class WorldRenderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Where the object is in the world: its origin, its scale along x and y, its rotation (degrees).</summary>
    protected (Vector2 Position, Vector2 Scale, float Rotation) WorldPose()
    {
        var m = GameObject.WorldMatrix;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // A mirrored transform keeps its sign on x so that flips survive.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sx = -sx;
        var rot = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        if (sx < 0) rot = MathF.Atan2(-m.M12, -m.M11) * 180f / MathF.PI;
        return (new Vector2(m.M31, m.M32), new Vector2(sx, sy), rot);
    }

    protected internal abstract void Draw(WorldDrawContext context);
}

/// <summary>What a world renderer needs while it draws: the renderer, the camera and the inherited opacity.</summary>
public sealed class WorldDrawContext
{
    internal WorldDrawContext() { }

    public IRenderer Renderer { get; internal set; } = null!;
    public Camera2D Camera { get; internal set; } = null!;

    /// <summary>Opacity multiplied down the tree to this object.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The camera's viewport on screen (renderers may skip what lies outside).</summary>
    public RectF Viewport { get; internal set; }

    public float PixelsPerUnit { get; internal set; }

    public Vector2 ToScreen(Vector2 world) => Camera.WorldToScreen(world);

    public Color Apply(Color c) => Alpha >= 1f ? c : c.WithAlpha(Alpha);
}
