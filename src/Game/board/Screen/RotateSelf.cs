using System.Numerics;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// Turns a preview model on the spot: every frame by its own up direction read as degrees about the
/// world axes (upright, one degree a frame about the vertical). The screen is flat, so a turn about the
/// vertical shows as the width swinging and a tilt about the horizontal as the height.
/// </summary>
public sealed class RotateSelf : Component
{
    private Vector3 _baseScale = Vector3.One;
    private Vector2 _angles;

    /// <summary>Degrees turned so far about the horizontal (x) and the vertical (y) axis.</summary>
    public Vector2 Angles => _angles;

    protected override void OnEnable()
    {
        _baseScale = GameObject.LocalScale;
        _angles = Vector2.Zero;
    }

    protected override void OnDisable() => GameObject.LocalScale = _baseScale;

    protected override void Update()
    {
        // The object's up on a y-down screen, as the y-up world would read it.
        var r = GameObject.LocalRotation * MathF.PI / 180f;
        var up = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        _angles = new Vector2((_angles.X + up.X) % 360f, (_angles.Y + up.Y) % 360f);
        GameObject.LocalScale = new Vector3(
            _baseScale.X * MathF.Cos(_angles.Y * MathF.PI / 180f),
            _baseScale.Y * MathF.Cos(_angles.X * MathF.PI / 180f),
            _baseScale.Z);
    }
}
