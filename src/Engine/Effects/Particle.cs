using System.Numerics;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.Effects;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in the emitter object's local space (y-down).</summary>
public struct Particle
{
    /// <summary>Centre, design pixels relative to the emitter's object.</summary>
    public Vector2 Position;

    /// <summary>Pixels per second.</summary>
    public Vector2 Velocity;

    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float Spin;

    /// <summary>Diameter (circle) or side (sprite), design pixels.</summary>
    public float Size;

    /// <summary>Colour for this frame, before the object's opacity.</summary>
    public Color Color;

    public float Age;
    public float Lifetime;

    /// <summary>How far through its life, 0..1.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
