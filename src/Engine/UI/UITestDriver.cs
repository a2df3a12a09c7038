using System.Numerics;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// Drives the UI the way a player does, for tests and the desktop's input script: find an element, press
/// and release at its centre through the real input and hit testing, and step the frames that takes.
/// </summary>
public static class UITestDriver
{
    /// <summary>
    /// An object by path from a scene root ("UIManager/HeightCanvas/pkUIFightPanel/BuyButton"), or by bare
    /// name anywhere: one a press would reach first (the close button of the pop-up on top, not of the panel
    /// under it), then any shown one, then a hidden one.
    /// </summary>
    public static GameObject? Find(Host host, string pathOrName)
    {
        if (pathOrName.Contains('/')) return host.Find(pathOrName);
        GameObject? inactive = null, shown = null;
        foreach (var o in host.AllObjects())
        {
            if (o.DestroyPending || o.Name != pathOrName) continue;
            if (!o.ActiveInHierarchy)
            {
                inactive ??= o;
                continue;
            }
            if (o.GetComponent<UIRect>() != null && IsReachable(host, o)) return o;
            shown ??= o;
        }
        return shown ?? inactive;
    }

    public static T? Find<T>(Host host, string pathOrName) where T : class => Find(host, pathOrName)?.GetComponent<T>();

    /// <summary>The centre of a UI object's rectangle on the logical screen.</summary>
    public static Vector2 ScreenCenter(GameObject element) =>
        element.GetComponent<UIRect>()?.ScreenCenter
        ?? throw new InvalidOperationException(element.Path + " is not a UI object.");

    /// <summary>True when a press at the object's centre would reach it (on the screen, nothing else on top).</summary>
    public static bool IsReachable(Host host, GameObject element)
    {
        if (!element.ActiveInHierarchy || element.DestroyPending || !OnScreen(host, element)) return false;
        Blocker(host, element, out var reached);
        return reached;
    }

    /// <summary>
    /// Presses and releases at the object's centre and steps the two frames it takes. Returns false, and logs
    /// what lay on top, when the press could not reach the object (hidden, behind a modal, outside the screen,
    /// clipped away); the press still happens, as a player's would.
    /// </summary>
    public static bool Click(Host host, GameObject element)
    {
        if (!element.ActiveInHierarchy || element.DestroyPending)
        {
            host.Logger(typeof(UITestDriver)).Warning("点击失败: " + element.Path + " 未显示");
            return false;
        }
        var center = ScreenCenter(element);
        var top = Blocker(host, element, out var reached);
        var onScreen = OnScreen(host, element);
        ClickAt(host, center);
        if (reached && onScreen) return true;
        host.Logger(typeof(UITestDriver)).Warning("点击失败: " + CoverText(host, element));
        return false;
    }

    /// <summary>Clicks the object found by path or name; false when there is none or it cannot be reached.</summary>
    public static bool Click(Host host, string pathOrName)
    {
        var o = Find(host, pathOrName);
        if (o != null) return Click(host, o);
        host.Logger(typeof(UITestDriver)).Warning("点击失败: 找不到 " + pathOrName);
        return false;
    }

    /// <summary>A press and a release at a screen point, one frame each.</summary>
    public static void ClickAt(Host host, Vector2 screenPoint)
    {
        UIEventSystem.Install(host);
        host.Input.PointerMove(screenPoint);
        host.Input.PointerDown(screenPoint);
        host.Step(1f / 60f);
        host.Input.PointerUp(screenPoint);
        host.Step(1f / 60f);
    }

    /// <summary>Presses at from, moves to to in even steps (one frame each) and releases there.</summary>
    public static void Drag(Host host, Vector2 from, Vector2 to, int steps = 8)
    {
        UIEventSystem.Install(host);
        host.Input.PointerMove(from);
        host.Input.PointerDown(from);
        host.Step(1f / 60f);
        for (var i = 1; i <= Math.Max(1, steps); i++)
        {
            host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)Math.Max(1, steps)));
            host.Step(1f / 60f);
        }
        host.Input.PointerUp(to);
        host.Step(1f / 60f);
    }

    /// <summary>Why a press at the object's centre would not reach it (for a failure message); null when it would.</summary>
    public static string? CoverText(Host host, GameObject element)
    {
        if (!element.ActiveInHierarchy || element.DestroyPending) return element.Path + " 未显示";
        if (!OnScreen(host, element)) return element.Path + " 在屏幕之外";
        var top = Blocker(host, element, out var reached);
        if (reached) return null;
        return element.Path + " 被挡住" + (top != null ? ", 最上层是 " + top.GameObject.Path : ", 该处没有可点击的界面");
    }

    // A press lands on the screen or nowhere: an element slid off it (a closed side menu) cannot be pressed.
    private static bool OnScreen(Host host, GameObject element)
    {
        var c = ScreenCenter(element);
        return c.X >= 0 && c.Y >= 0 && c.X < host.ScreenSize.X && c.Y < host.ScreenSize.Y;
    }

    /// <summary>The element on top at the object's centre when that is not the object or inside it.</summary>
    private static UIElement? Blocker(Host host, GameObject element, out bool reached)
    {
        var top = UIEventSystem.Install(host).RaycastUI(ScreenCenter(element));
        reached = top != null && (top.GameObject == element || top.GameObject.IsChildOf(element));
        return reached ? null : top;
    }
}
