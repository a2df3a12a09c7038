using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;

namespace FortuneMerge.Game.UI;

/// <summary>
/// Positions of UI objects on the logical screen. A UI object's "world position" is where its pivot is on
/// screen; plain objects use their transform.
/// </summary>
public static class UiSpace
{
    public static Vector2 ScreenPoint(GameObject o)
    {
        var rect = o.GetComponent<UIRect>();
        if (rect != null) return rect.PivotScreenPosition;
        var w = o.WorldPosition;
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The local position that puts the object's pivot at a screen point (its parent staying put).</summary>
    public static Vector2 LocalFor(GameObject o, Vector2 screenPoint)
    {
        var rect = o.GetComponent<UIRect>();
        if (rect != null) return rect.ScreenToAnchoredPosition(screenPoint);
        var parent = o.Parent;
        if (parent != null && Matrix3x2.Invert(parent.WorldMatrix, out var inv)) return Vector2.Transform(screenPoint, inv);
        return screenPoint;
    }

    public static void PlaceAt(GameObject o, Vector2 screenPoint) => o.LocalPosition2 = LocalFor(o, screenPoint);
}
