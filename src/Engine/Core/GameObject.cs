/*
 * Keeps the scene as a tree of nodes, where each node holds its components, its local transform
 * and a cached active flag. World position, scale, depth and alpha are worked out on demand by
 * walking up the parents, while activity is pushed down from a changed node by RefreshActive,
 * which also fires the enable and disable hooks. Changes to the tree's shape, activity or
 * components are reported through Host.TreeChanged, so the host rebuilds its per-frame component
 * list. Destruction takes two steps: MarkDestroyPending switches a subtree off, then the host runs
 * the OnDestroy hooks and calls DetachFromParent.
 */
using System.Numerics;

namespace FortuneMerge.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a parent with ordered children, a local transform,
/// a drawing layer and a list of components. Coordinates are y-down (screen-like) everywhere.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of own flag, parent's cached flag and not DestroyPending. RefreshActive keeps
    /// it current, so reading it needs no walk up the tree.
    /// </summary>
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    /// <summary>
    /// Grows on each local setter call, even with an equal value, and on SetParent. An ancestor's
    /// move leaves it unchanged.
    /// </summary>
    private int _transformVersion;

    public GameObject(Host host, string name, GameObject? parent = null)
    {
        Host = host;
        Name = name;
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            // Copying the parent's flag is enough here: a new object has no components whose hooks
            // would need to run.
            _activeInHierarchy = parent._activeInHierarchy;
            host.TreeChanged();
        }
        else
        {
            host.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public Host Host { get; }
    public string Name { get; set; }

    /// <summary>Drawing and hit-test layer (0..31).</summary>
    public int Layer { get; set; }

    /// <summary>Opacity multiplied down the tree (fades animate this).</summary>
    public float Alpha { get; set; } = 1f;

    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set when destruction is requested, before IsDestroyed. Name lookups skip such an object
    /// although it still sits in its parent's list until the host detaches it.
    /// </summary>
    internal bool DestroyPending { get; set; }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Alpha 0.5 under a parent of 0.5 gives 0.25.
    /// </summary>
    public float WorldAlpha => _parent == null ? Alpha : Alpha * _parent.WorldAlpha;

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; _transformVersion++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _transformVersion++; }
    }

    /// <summary>Rotation about the view axis, degrees, clockwise on screen.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; _transformVersion++; }
    }

    public Vector2 LocalPosition2
    {
        get => new(_localPosition.X, _localPosition.Y);
        set => LocalPosition = new Vector3(value.X, value.Y, _localPosition.Z);
    }

    /// <summary>Local to parent space.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    /// <summary>Local to world space (the UI tree adds its own layout; see the UI components).</summary>
    public Matrix3x2 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get
        {
            // The local origin carried through the whole parent chain is the object's position;
            // depth is not part of the 2D matrix and is summed separately.
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            return new Vector3(p.X, p.Y, WorldZ);
        }
        set
        {
            var local = new Vector2(value.X, value.Y);
            // When the parent's matrix has no inverse, as with a zero scale, x and y are stored as
            // local coordinates unchanged.
            if (_parent != null && Matrix3x2.Invert(_parent.WorldMatrix, out var inv))
                local = Vector2.Transform(local, inv);
            // Parent depths add up, so they are taken off first: world Z 5 under a parent at 2
            // stores 3.
            LocalPosition = new Vector3(local.X, local.Y, value.Z - (_parent?.WorldZ ?? 0f));
        }
    }

    public float WorldZ => _localPosition.Z + (_parent?.WorldZ ?? 0f);

    /// <summary>Grows whenever this object's local transform changes (layout caches key on it).</summary>
    public int TransformVersion => _transformVersion;

    public void ResetLocalTransform()
    {
        LocalPosition = Vector3.Zero;
        LocalScale = Vector3.One;
        LocalRotation = 0f;
    }

    // ---- hierarchy ----

    public void SetParent(GameObject? parent, int siblingIndex = -1)
    {
        if (IsDestroyed) return;
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        // A cycle would make the recursive walks over parents and children endless. All checks
        // come before the first change, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be placed under its own child.");
        if (parent != null && parent.Host != Host) throw new InvalidOperationException("Objects of two hosts cannot be joined.");

        if (_parent != null) _parent._children.Remove(this);
        else Host.RemoveRoot(this);

        _parent = parent;
        if (parent != null)
        {
            // The index counts after removal from the old list: moving A within A, B, C to index 2
            // gives B, C, A. A negative or too large index appends; for a new root the index is
            // ignored.
            if (siblingIndex < 0 || siblingIndex > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(siblingIndex, this);
        }
        else Host.AddRoot(this);

        // Local values are kept, so the object may land elsewhere in the world; the version must
        // show that.
        _transformVersion++;
        Host.TreeChanged();
        // Must follow the new _parent, whose active flag it reads; enable or disable hooks can run
        // here.
        RefreshActive();
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Host.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // Clamping after the removal lets int.MaxValue mean last. A moved to index 1 in A, B, C
        // gives B, A, C.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        Host.TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a path of names joined with '/'.</summary>
    public GameObject? Find(string path)
    {
        var node = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this object.
        // The first match at each level is final, with no return to a later sibling of the same
        // name.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in node._children)
            {
                if (!c.DestroyPending && c.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant of that name, depth first, active or not.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.DestroyPending) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public bool IsChildOf(GameObject ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---- activation ----

    public void SetActive(bool active)
    {
        // Under an inactive parent only the own flag changes; the hooks wait until the parent
        // becomes active.
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        var parentActive = _parent?._activeInHierarchy ?? true;
        var now = _activeSelf && parentActive && !DestroyPending;
        // Children depend on this flag alone from above, so an unchanged value ends the walk and
        // hooks don't repeat.
        if (now == _activeInHierarchy) return;
        // Stored before the hooks run, so IsActiveAndEnabled already gives the new state inside
        // them.
        _activeInHierarchy = now;
        Host.TreeChanged();
        // Components first, then children: enable top-down, disable top-down as well (simple and predictable).
        for (var i = 0; i < _components.Count; i++)
        {
            // Indexed loops let a hook add components or children; a foreach would throw.
            var c = _components[i];
            if (!c.Enabled) continue;
            if (now) c.InvokeEnable();
            else c.InvokeDisable();
        }
        for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    internal void MarkDestroyPending()
    {
        DestroyPending = true;
        // The refresh disables the whole subtree while the children are still unmarked; marking
        // them afterwards finds them inactive, so OnDisable isn't called twice.
        RefreshActive();
        foreach (var c in _children) c.MarkDestroyPending();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("The component already sits on an object.");
        // Attached and listed before Awake, so the hook can use its object and find itself there.
        // A removed component keeps its GameObject and therefore cannot be added again.
        component.Attach(this);
        _components.Add(component);
        Host.TreeChanged();
        component.InvokeAwake();
        // On an inactive object Awake still runs, but OnEnable and the queued Start wait for
        // activation.
        if (_activeInHierarchy && component.Enabled) component.InvokeEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's or a descendant's component, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Descendants of an inactive object are inactive too, so the whole branch can be skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores activity.
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        // Runs no hooks; DestroyComponent has called them before it gets here.
        _components.Remove(c);
        Host.TreeChanged();
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy() => Host.Destroy(this);

    /// <summary>Destroys at once: only for objects no frame step is iterating.</summary>
    public void DestroyImmediate() => Host.DestroyNow(this);

    internal void DetachFromParent()
    {
        // Called for the top of a destroyed subtree only; descendants keep their links to each
        // other.
        if (_parent != null) _parent._children.Remove(this);
        else Host.RemoveRoot(this);
        _parent = null;
        Host.TreeChanged();
    }

    public override string ToString() => Path;
}
