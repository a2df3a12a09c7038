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
