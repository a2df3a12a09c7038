using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;

namespace FortuneMerge.Game.Board;

/// <summary>The thin reader of the pointer (the one pointer is the first touch). The touch controller hears its
/// presses from the UI routing and reads only the position here; the rest is for game code that polls.</summary>
public static class TouchTools
{
    /// <summary>The first touch has just begun.</summary>
    public static bool ClickTouchBegin(Host host) => host.Input.Phase == PointerPhase.Began;

    /// <summary>Every touch has ended this frame.</summary>
    public static bool ClickTouchEnd(Host host) => host.Input.Phase == PointerPhase.Ended;

    /// <summary>The first touch moved this frame.</summary>
    public static bool TouchIng(Host host) => host.Input.Phase == PointerPhase.Moved;

    /// <summary>The first touch's screen position with depth 0.</summary>
    public static Vector3 ScreenPosition(Host host) => new(TouchPosition(host), 0f);

    /// <summary>The first touch's screen position; (0, 0) when there is no touch.</summary>
    public static Vector2 TouchPosition(Host host) => host.Input.Phase == PointerPhase.None ? Vector2.Zero : host.Input.Position;

    /// <summary>The pointer is over a UI element that takes it (as this frame's routing found).</summary>
    public static bool IsPointerOverUIObject(Host host) => host.Input.IsOverUI;
}
