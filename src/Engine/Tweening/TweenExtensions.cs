using System.Numerics;

namespace FortuneMerge.Engine.Tweening;

/// <summary>
/// Tweens of an object's transform and opacity. Each starts from the value the object has when the
/// tween starts (after its delay) and replaces, at that moment, any older tween of the same property.
/// </summary>
public static class TweenExtensions
{
    /// <summary>The host's tween runner (made on first use).</summary>
    public static TweenRunner Tweens(this Host host)
    {
        var runner = host.GetSystem<TweenRunner>();
        if (runner == null)
        {
            runner = new TweenRunner(host);
            host.AddSystem(FrameStage.Animation, runner);
        }
        return runner;
    }

    public static Tween MoveTo(this GameObject go, Vector3 position, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Position, TweenChannels.Position3, position, duration, ease);

    /// <summary>Moves in x and y; z stays.</summary>
    public static Tween MoveTo(this GameObject go, Vector2 position, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Position, TweenChannels.Position2, new Vector3(position, 0), duration, ease);

    public static Tween MoveX(this GameObject go, float x, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Position, TweenChannels.PositionX, new Vector3(x, 0, 0), duration, ease);

    public static Tween MoveY(this GameObject go, float y, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Position, TweenChannels.PositionY, new Vector3(0, y, 0), duration, ease);

    /// <summary>Moves by an offset from where the object is when the tween starts.</summary>
    public static Tween MoveBy(this GameObject go, Vector3 offset, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Position, TweenChannels.Position3, offset, duration, ease, relative: true);

    public static Tween ScaleTo(this GameObject go, float scale, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Scale, TweenChannels.Scale, new Vector3(scale), duration, ease);

    public static Tween ScaleTo(this GameObject go, Vector3 scale, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Scale, TweenChannels.Scale, scale, duration, ease);

    /// <summary>Turns to an angle in degrees (no wrapping: 0 → 360 is one full turn).</summary>
    public static Tween RotateTo(this GameObject go, float degrees, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Rotation, TweenChannels.Rotation, new Vector3(degrees, 0, 0), duration, ease);

    public static Tween RotateBy(this GameObject go, float degrees, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Rotation, TweenChannels.Rotation, new Vector3(degrees, 0, 0), duration, ease, relative: true);

    /// <summary>Fades the object's <see cref="GameObject.Alpha"/> (kept within 0..1).</summary>
    public static Tween FadeTo(this GameObject go, float alpha, float duration, Ease ease = Ease.Linear) =>
        Make(go, TweenKind.Alpha, TweenChannels.Alpha, new Vector3(alpha, 0, 0), duration, ease);

    /// <summary>Kills the object's tweens (those inside sequences too); returns how many.</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => go.Host.Tweens().Kill(go, complete);

    private static Tween Make(GameObject go, TweenKind kind, TweenChannels channels, Vector3 value, float duration, Ease ease,
        bool relative = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = go.Host.Tweens().RentTween(kind, channels, go, duration, ease);
        t.Relative = relative;
        if (relative) t.By = value;
        else t.To = value;
        return new Tween(t);
    }
}
