using System.Numerics;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// Routes the pointer to the UI once a frame, before any game code runs: the topmost element that takes the
/// pointer (front-most canvas, then later siblings in front) gets it, and the handler for each event is found
/// from that element towards the root. Press → down; release → up, and a click when the release lands on the
/// same clickable object; moving a press past <see cref="DragThreshold"/> starts a drag of the nearest drag
/// handler, which takes the press over (so a list dragged from a button does not click it); the wheel goes
/// to the nearest scroll handler. Where no element takes a press, it goes to the <see cref="Background"/> (the
/// board), so the board never asks the UI again. Sets <see cref="InputState.IsOverUI"/>.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    private readonly Host _host;
    private readonly UIWalker _walker = new();
    private readonly HitCollector _collector = new();
    private readonly PointerEventData _data = new();
    private long _collectedFrame = -1;
    private int _collectedTree = -1;
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private bool _dragging;
    private IBackgroundPointerHandler? _backgroundPress;

    private UIEventSystem(Host host) => _host = host;

    /// <summary>Adds the event system to the host (once; later calls return the same one).</summary>
    public static UIEventSystem Install(Host host)
    {
        var s = host.GetSystem<UIEventSystem>();
        if (s != null) return s;
        s = new UIEventSystem(host);
        host.AddSystem(FrameStage.Input, s);
        return s;
    }

    /// <summary>The host's event system, or null when none was installed.</summary>
    public static UIEventSystem? Of(Host host) => host.GetSystem<UIEventSystem>();

    /// <summary>Screen distance a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Takes the press where no element does (and every press when it asks for them); one at a time.</summary>
    public IBackgroundPointerHandler? Background { get; set; }

    /// <summary>The object holding the current press, if any.</summary>
    public GameObject? PressTarget => _pressTarget;

    /// <summary>The object being dragged, if a drag is under way.</summary>
    public GameObject? DragTarget => _dragging ? _dragTarget : null;

    /// <summary>The object the last click was sent to, and in which frame (a script checks its press landed).</summary>
    public (GameObject? Target, long Frame) LastClick { get; private set; } = (null, -1);

    /// <summary>The object a click at this element would be sent to: the nearest click handler from it towards the root.</summary>
    public static GameObject? ClickHandlerOf(GameObject element) => FindHandler<IPointerClickHandler>(element);

    /// <summary>The topmost element that takes the pointer at a screen point, or null.</summary>
    public UIElement? RaycastUI(Vector2 screenPoint)
    {
        Collect();
        return _collector.Topmost(screenPoint);
    }

    /// <summary>Every element that takes the pointer at a screen point, front to back.</summary>
    public void RaycastAllUI(Vector2 screenPoint, List<UIElement> results)
    {
        results.Clear();
        Collect();
        _collector.All(screenPoint, results);
    }

    /// <summary>
    /// A press and its release at the centre of target, routed as the pointer's are (a key pressing the focused
    /// button). False, and nothing is sent, when the topmost element there is neither target nor inside it, or
    /// while the pointer is held down.
    /// </summary>
    public bool PressOn(GameObject target)
    {
        if (_host.Input.IsPressed || !target.ActiveInHierarchy || target.DestroyPending || target.GetComponent<UIRect>() is not { } rect) return false;
        var center = rect.ScreenCenter;
        var hit = RaycastUI(center);
        if (hit == null || (hit.GameObject != target && !hit.GameObject.IsChildOf(target))) return false;
        _data.Position = _data.PressPosition = center;
        _data.Delta = Vector2.Zero;
        _data.ScrollDelta = 0f;
        _data.Hit = hit;
        Press(hit);
        ReleasePress(hit);
        return true;
    }

    /// <summary>True when the pointer is over an element that takes it (as of this frame's routing).</summary>
    public bool IsPointerOverUI => _host.Input.IsOverUI;

    // One hit list a frame: the routing builds it, and a later question in the same frame (a script's press,
    // the test driver) reuses it unless the tree changed meanwhile. Each element is hit-tested at its current place.
    private void Collect()
    {
        var frame = _host.Time.FrameCount;
        var tree = _host.TreeVersion;
        if (frame == _collectedFrame && tree == _collectedTree) return;
        _collector.Clear();
        _walker.Walk(_host, _collector);
        Walks++;
        _collectedFrame = frame;
        _collectedTree = tree;
    }

    /// <summary>Walks of the UI made to build hit lists (tests check there is one a frame).</summary>
    internal int Walks { get; private set; }

    public void OnFrame(Host host)
    {
        var input = host.Input;
        Collect();
        var hit = _collector.Topmost(input.Position);
        input.IsOverUI = hit != null;

        var d = _data;
        d.Position = input.Position;
        d.PressPosition = input.PressPosition;
        d.Delta = input.Delta;
        d.ScrollDelta = input.WheelDelta;
        d.Hit = hit;

        switch (input.Phase)
        {
            case PointerPhase.Began:
                Press(hit);
                _backgroundPress = Background is { } background && Listening(background) && (hit == null || background.PressesThroughUI)
                    ? background
                    : null;
                ToBackground(static (b, e) => b.OnBackgroundDown(e));
                break;
            case PointerPhase.Moved:
            case PointerPhase.Stationary:
                Hold(input);
                if (input.Phase == PointerPhase.Moved) ToBackground(static (b, e) => b.OnBackgroundMove(e));
                break;
            case PointerPhase.Ended:
                if (_dragging && _dragTarget != null && d.Delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, _data, static (h, e) => h.OnDrag(e));
                ReleasePress(hit);
                ToBackground(static (b, e) => b.OnBackgroundUp(e));
                _backgroundPress = null;
                break;
        }

        if (input.WheelDelta != 0f && hit != null)
        {
            var target = FindHandler<IScrollHandler>(hit.GameObject);
            if (target != null) Send<IScrollHandler>(target, _data, static (h, e) => h.OnScroll(e));
        }
    }

    private static bool Listening(IBackgroundPointerHandler b) => b is not Component c || c.IsActiveAndEnabled;

    private void ToBackground(Action<IBackgroundPointerHandler, PointerEventData> call)
    {
        if (_backgroundPress is not { } b || !Listening(b)) return;
        try { call(b, _data); }
        catch (Exception e) { _host.Logger<UIEventSystem>().Error($"背景触摸处理异常 ({b.GetType().Name}): {e}"); }
    }

    private void Press(UIElement? hit)
    {
        _pressTarget = _clickTarget = _dragTarget = null;
        _dragging = false;
        if (hit == null) return;
        var start = hit.GameObject;
        _pressTarget = FindHandler<IPointerDownHandler>(start);
        _clickTarget = FindHandler<IPointerClickHandler>(start);
        _dragTarget = FindHandler<IDragHandler>(start);
        _data.PressTarget = _pressTarget ?? _clickTarget;
        _data.Dragging = false;
        if (_pressTarget != null) Send<IPointerDownHandler>(_pressTarget, _data, static (h, e) => h.OnPointerDown(e));
    }

    private void Hold(InputState input)
    {
        if (_dragTarget == null || !input.IsPressed) return;
        if (!_dragging)
        {
            if (Vector2.Distance(input.Position, input.PressPosition) < DragThreshold) return;
            _dragging = true;
            _data.Dragging = true;
            // The drag takes the press over: no click, and the pressed button lets go.
            if (_pressTarget != null && _pressTarget != _dragTarget)
                Send<IPointerUpHandler>(_pressTarget, _data, static (h, e) => h.OnPointerUp(e));
            if (_pressTarget != _dragTarget) _pressTarget = null;
            _clickTarget = null;
            Send<IBeginDragHandler>(_dragTarget, _data, static (h, e) => h.OnBeginDrag(e));
        }
        if (input.Phase == PointerPhase.Moved) Send<IDragHandler>(_dragTarget, _data, static (h, e) => h.OnDrag(e));
    }

    private void ReleasePress(UIElement? hit)
    {
        var d = _data;
        if (_pressTarget != null) Send<IPointerUpHandler>(_pressTarget, _data, static (h, e) => h.OnPointerUp(e));
        if (_clickTarget != null && hit != null && FindHandler<IPointerClickHandler>(hit.GameObject) == _clickTarget)
        {
            LastClick = (_clickTarget, _host.Time.FrameCount);
            Send<IPointerClickHandler>(_clickTarget, _data, static (h, e) => h.OnPointerClick(e));
        }
        if (_dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, _data, static (h, e) => h.OnEndDrag(e));
        _pressTarget = _clickTarget = _dragTarget = null;
        _dragging = false;
        d.PressTarget = null;
        d.Dragging = false;
    }

    /// <summary>The nearest object from start towards the root with an enabled component handling T.</summary>
    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (Handler<T>(o) != null) return o;
        }
        return null;
    }

    private static T? Handler<T>(GameObject o) where T : class
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        return null;
    }

    private static void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T t || !comps[i].IsActiveAndEnabled) continue;
            try { call(t, data); }
            catch (Exception e) { target.Host.Logger<UIEventSystem>().Error($"界面事件处理异常 ({target.Path}): {e}"); }
        }
    }

    /// <summary>Collects the raycast targets in drawing order with the clip each one lies in.</summary>
    private sealed class HitCollector : IUIVisitor
    {
        private readonly List<(UIElement Element, bool HasClip, RectF Clip)> _targets = new();

        public void Clear() => _targets.Clear();

        public void Element(UIElement element, in UIWalkState state)
        {
            if (element.RaycastTarget && state.BlocksRaycasts) _targets.Add((element, state.HasClip, state.Clip));
        }

        public void Particles(Effects.ParticleEmitter emitter, in UIWalkState state) { }
        public void EnterClip(in UIWalkState state) { }
        public void ExitClip() { }

        private static bool Hits(in (UIElement Element, bool HasClip, RectF Clip) t, Vector2 p) =>
            (!t.HasClip || t.Clip.Contains(p)) && t.Element.HitTest(p);

        public UIElement? Topmost(Vector2 p)
        {
            for (var i = _targets.Count - 1; i >= 0; i--)
                if (Hits(_targets[i], p)) return _targets[i].Element;
            return null;
        }

        public void All(Vector2 p, List<UIElement> results)
        {
            for (var i = _targets.Count - 1; i >= 0; i--)
                if (Hits(_targets[i], p)) results.Add(_targets[i].Element);
        }
    }
}
