using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// The keyboard's way through a panel: a ring drawn round one of the panel's pressable objects, stepped in
/// tree order and pressed through the event system's own routing. An object is pressable while it takes
/// clicks, a press at its centre would reach it, and (a button) it can be used now; the others are skipped.
/// </summary>
public sealed class UIFocusRing
{
    public const string RingName = "FocusRing";

    private readonly Host _host;
    private readonly Color _color;
    private readonly float _width;
    private readonly float _radius;
    private readonly float _outset;
    private readonly List<GameObject> _found = new();
    private GameObject? _root;
    private GameObject? _focused;
    private GameObject? _ring;

    public UIFocusRing(Host host, Color color, float width = 5f, float radius = 24f, float outset = 8f)
    {
        _host = host;
        _color = color;
        _width = width;
        _radius = radius;
        _outset = outset;
    }

    /// <summary>The panel the ring walks, once it has been moved.</summary>
    public GameObject? Root => _root;

    /// <summary>The object the ring is round, while it is still shown.</summary>
    public GameObject? Focused => _focused is { DestroyPending: false, ActiveInHierarchy: true } f ? f : null;

    /// <summary>The pressable objects under root, in tree order.</summary>
    public static List<GameObject> Pressable(Host host, GameObject root, List<GameObject>? into = null)
    {
        into ??= new List<GameObject>();
        into.Clear();
        Collect(host, root, into);
        return into;
    }

    private static void Collect(Host host, GameObject o, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy || o.DestroyPending || o.Name == RingName) return;
        if (TakesClicks(o) && UITestDriver.IsReachable(host, o)) into.Add(o);
        for (var i = 0; i < o.ChildCount; i++) Collect(host, o.GetChild(i), into);
    }

    private static bool TakesClicks(GameObject o)
    {
        if (o.GetComponent<UIButton>() is { } button) return button.IsInteractable;
        foreach (var c in o.Components)
            if (c is IPointerClickHandler && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Steps the ring through root's pressable objects (a new root starts from its first, or its last going
    /// back). False, and no ring, when root has none.
    /// </summary>
    public bool Move(GameObject root, int step)
    {
        if (root != _root) Clear();
        _root = root;
        Pressable(_host, root, _found);
        if (_found.Count == 0)
        {
            Clear();
            _root = root;
            return false;
        }
        var at = Focused is { } f ? _found.IndexOf(f) : -1;
        var n = _found.Count;
        at = at < 0 ? (step >= 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        FocusOn(_found[at]);
        return true;
    }

    /// <summary>Presses the focused object where a click would land; false when there is none or it cannot take the press now.</summary>
    public bool Press()
    {
        if (Focused is not { } f || _root == null) return false;
        Pressable(_host, _root, _found);
        if (!_found.Contains(f)) return false;
        return UIEventSystem.Install(_host).PressOn(f);
    }

    /// <summary>Takes the ring away.</summary>
    public void Clear()
    {
        if (_ring is { DestroyPending: false }) _ring.Destroy();
        _ring = null;
        _focused = null;
        _root = null;
    }

    private void FocusOn(GameObject target)
    {
        _focused = target;
        if (_ring is not { DestroyPending: false })
        {
            _ring = _host.CreateObject(RingName, target);
            var image = _ring.AddComponent<UIImage>();
            image.Color = Color.Transparent;
            image.OutlineColor = _color;
            image.OutlineWidth = _width;
            image.CornerRadius = _radius;
            image.RaycastTarget = false;
        }
        else _ring.SetParent(target);
        _ring.SetAsLastSibling();
        _ring.GetComponent<UIRect>()!.Stretch(-_outset);
    }
}
