using System.Collections.Concurrent;
using System.Reflection;

namespace FortuneMerge.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks: Awake (when added), OnEnable/OnDisable
/// (as the object becomes active or not), Start (once, before the first Update), Update and LateUpdate
/// (each frame while active and enabled), OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Host Host => GameObject.Host;
    public string Name => GameObject.Name;

    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Host.TreeChanged();
            if (GameObject == null || !GameObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) InvokeEnable();
            else InvokeDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => GameObject = go;

    internal void InvokeAwake() => Awake();

    internal void InvokeEnable()
    {
        if (!Started && !StartQueued)
        {
            StartQueued = true;
            Host.QueueStart(this);
        }
        OnEnable();
    }

    internal void InvokeDisable() => OnDisable();

    internal void InvokeStart()
    {
        Started = true;
        Start();
    }

    /// <summary>True when the type has an Update or LateUpdate of its own: only those join the frame's list.</summary>
    internal bool RunsEachFrame => EachFrame.GetOrAdd(GetType(), static t =>
        Overrides(t, nameof(Update)) || Overrides(t, nameof(LateUpdate)));

    private static readonly ConcurrentDictionary<Type, bool> EachFrame = new();

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeDestroy() => OnDestroy();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Removes just this component, at once.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (IsActiveAndEnabled) InvokeDisable();
        IsDestroyed = true;
        OnDestroy();
        GameObject.RemoveComponent(this);
    }
}
