using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.Guide;

/// <summary>
/// The overlay's mask: a dark layer with a soft-edged window that starts larger than the screen and settles
/// onto the target button, following it while it still moves (its panel opening). Touches outside the target
/// are swallowed; inside it they pass through to the button.
/// </summary>
public sealed class RectGuidanceController : Component
{
    public const float ShrinkTime = 0.4f;
    /// <summary>How far the dim fades in around the window, design pixels.</summary>
    public const float SoftEdge = 20f;
    private const float Tiny = 0.01f;

    /// <summary>The dark layer; it draws the window and takes no touches itself.</summary>
    public UIBlocker Mask = null!;
    /// <summary>The touch filter (<c>GuidanceEventPenetrate</c>): invisible, open exactly over the target.</summary>
    public UIBlocker Filter = null!;

    public GameObject? Target { get; private set; }

    public Vector2 _center;
    public float _targetOffsetX, _targetOffsetY;
    public float _currentOffsetX, _currentOffsetY;
    public float _shrinkTime = ShrinkTime;
    private float _shrinkVelocityX, _shrinkVelocityY;

    private RectF _targetAt;

    public void Init(GameObject target)
    {
        Target = target;
        Mask.Feather = SoftEdge;
        if (!Aim())
        {
            Filter.Hole = null;
            Mask.Hole = null;
            return;
        }

        // Start as large as the farthest corner of the canvas seen from the window's centre.
        var size = Mask.Rect.Size;
        Vector2[] corners = [new(0, size.Y), Vector2.Zero, new(size.X, 0), size];
        _currentOffsetX = 0f;
        _currentOffsetY = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var d = Vector2.Distance(corners[i], _center);
            if (i % 2 == 0) _currentOffsetX = MathF.Max(_currentOffsetX, d);
            else _currentOffsetY = MathF.Max(_currentOffsetY, d);
        }
        _shrinkVelocityX = 0f;
        _shrinkVelocityY = 0f;
        ApplyWindow();
    }

    /// <summary>Points the window and the touch filter at where the target stands now; false when it cannot be placed.</summary>
    private bool Aim()
    {
        var rect = Target?.GetComponent<UIRect>();
        if (rect == null || !ToMaskLocal(rect.ScreenRect, out var local)) return false;
        _targetAt = rect.ScreenRect;
        Filter.SetHoleAround(rect);
        _targetOffsetX = local.Width / 2f;
        _targetOffsetY = local.Height / 2f;
        _center = new Vector2(local.X + _targetOffsetX, local.Y + _targetOffsetY);
        return true;
    }

    protected override void Update()
    {
        if (Target == null) return;
        // The target's panel may still be opening: the window follows it until it stands (not the shrink of a
        // press on it, which must still land inside the window when let go).
        if (Target.GetComponent<UIButton>() is not { IsHeld: true } && Target.GetComponent<UIRect>() is { } moving
            && moving.ScreenRect != _targetAt && Aim()) ApplyWindow();
        var dt = Host.Time.UnscaledDeltaTime;
        var x = SmoothDamp(_currentOffsetX, _targetOffsetX, ref _shrinkVelocityX, _shrinkTime, dt);
        var y = SmoothDamp(_currentOffsetY, _targetOffsetY, ref _shrinkVelocityY, _shrinkTime, dt);
        if (MathF.Abs(x - _currentOffsetX) <= Tiny && MathF.Abs(y - _currentOffsetY) <= Tiny) return;
        _currentOffsetX = x;
        _currentOffsetY = y;
        ApplyWindow();
    }

    /// <summary>The window now shown, in the mask's own units from its top-left corner.</summary>
    public RectF Window => new(_center.X - _currentOffsetX, _center.Y - _currentOffsetY, 2 * _currentOffsetX, 2 * _currentOffsetY);

    private void ApplyWindow() => Mask.Hole = Window;

    private bool ToMaskLocal(RectF screen, out RectF local)
    {
        local = default;
        var r = Mask.Rect;
        if (!r.TryScreenToLocal(screen.Position, out var a) || !r.TryScreenToLocal(new Vector2(screen.Right, screen.Bottom), out var b)) return false;
        var origin = r.LocalRect.Position;
        local = RectF.FromEdges(MathF.Min(a.X, b.X) - origin.X, MathF.Min(a.Y, b.Y) - origin.Y, MathF.Max(a.X, b.X) - origin.X, MathF.Max(a.Y, b.Y) - origin.Y);
        return true;
    }

    /// <summary>Critically damped approach of current to target over about smoothTime seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / MathF.Max(dt, 1e-6f);
        }
        return result;
    }
}
