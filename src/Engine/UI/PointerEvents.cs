using System.Numerics;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// What the event system tells a handler about the pointer. One instance is reused for every event of a
/// host, so handlers read it during the call and keep nothing of it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position on the logical screen.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame, screen units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Mouse wheel notches this frame (positive: away from the player, i.e. scroll up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The element the pointer is over (topmost that takes the pointer), if any.</summary>
    public UIElement? Hit { get; internal set; }

    /// <summary>The object that received the pointer-down of the current press.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>A drag is under way.</summary>
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Told when the press it received ends, wherever the pointer is (or when a drag takes the press over).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Told when a press and its release both land on it.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Receiving drags: the press becomes a drag once the pointer moves past the threshold.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Mouse wheel over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// What takes the pointer where no element does (the board under the UI): a press that hits nothing, and
/// that press's moves and its release. Set as <see cref="UIEventSystem.Background"/>.
/// </summary>
public interface IBackgroundPointerHandler
{
    /// <summary>Also hears a press an element took (a guide that lets the finger through the UI).</summary>
    bool PressesThroughUI { get; }

    void OnBackgroundDown(PointerEventData e);

    /// <summary>Every frame the pointer moves while its press lasts (no drag threshold).</summary>
    void OnBackgroundMove(PointerEventData e);

    void OnBackgroundUp(PointerEventData e);
}

/// <summary>Copy-on-write listener storage: a call iterates the array it started with.</summary>
internal struct ListenerSet<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? _items;

    public readonly TDelegate[] Items => _items ?? [];

    public void Add(TDelegate listener) => _items = [.. Items, listener];

    public void Remove(TDelegate listener)
    {
        var items = Items;
        var i = Array.IndexOf(items, listener);
        if (i >= 0) _items = [.. items[..i], .. items[(i + 1)..]];
    }

    public void Clear() => _items = null;

    public static void Report(ILogger log, Exception e) => log.Error("界面事件回调异常: " + e);
}

/// <summary>A list of listeners to call; adding or removing during a call takes effect on the next call.</summary>
public sealed class UIEvent
{
    private ListenerSet<Action> _set;

    public int Count => _set.Items.Length;
    public void AddListener(Action listener) => _set.Add(listener);
    public void RemoveListener(Action listener) => _set.Remove(listener);
    public void RemoveAllListeners() => _set.Clear();

    /// <summary>Calls every listener; one that throws is logged (to the caller's log) and the others still run.</summary>
    public void Invoke(ILogger log)
    {
        foreach (var l in _set.Items)
        {
            try { l(); }
            catch (Exception e) { ListenerSet<Action>.Report(log, e); }
        }
    }
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UIEvent<T>
{
    private ListenerSet<Action<T>> _set;

    public int Count => _set.Items.Length;
    public void AddListener(Action<T> listener) => _set.Add(listener);
    public void RemoveListener(Action<T> listener) => _set.Remove(listener);
    public void RemoveAllListeners() => _set.Clear();

    public void Invoke(T value, ILogger log)
    {
        foreach (var l in _set.Items)
        {
            try { l(value); }
            catch (Exception e) { ListenerSet<Action<T>>.Report(log, e); }
        }
    }
}
