using System.Numerics;

namespace FortuneMerge.Engine.World;

/// <summary>
/// A touch area on an object in the world, in the object's own space (it moves, scales and turns with it).
/// Which collider is on top: the higher <see cref="SortingOrder"/>, then the later in the hierarchy.
/// </summary>
public abstract class Collider2D : Component
{
    private int? _sortingOrder;

    /// <summary>Centre of the area relative to the object's origin, own units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Its own order when set; otherwise that of the object's renderer (0 without one).</summary>
    public int SortingOrder
    {
        get => _sortingOrder ?? GameObject.GetComponent<WorldRenderer>()?.SortingOrder ?? 0;
        set => _sortingOrder = value;
    }

    /// <summary>Whether a world point lies inside.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(GameObject.WorldMatrix, out var inv)) return false;
        return ContainsLocal(Vector2.Transform(worldPoint, inv) - Offset);
    }

    /// <summary>Whether a point relative to the area's centre, in own units, lies inside.</summary>
    protected abstract bool ContainsLocal(Vector2 p);
}

/// <summary>A rectangle of <see cref="Size"/> centred at the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X / 2f && MathF.Abs(p.Y) <= Size.Y / 2f;
}

/// <summary>A circle of <see cref="Radius"/> centred at the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 50f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}
