namespace FortuneMerge.Engine.UI;

/// <summary>
/// An on/off switch flipped by a click. Its <see cref="Checkmark"/> object shows while on. In a
/// <see cref="UIToggleGroup"/> at most one is on, and a click on the one that is on keeps it on unless the
/// group allows switching off.
/// </summary>
public sealed class UIToggle : Component, IPointerClickHandler
{
    /// <summary>Called on every click of every toggle (the game plays its click sound here).</summary>
    private static readonly RunSlot<Action<UIToggle>?> GlobalClickHookSlot = new(() => default!);
    public static Action<UIToggle>? GlobalClickHook { get => GlobalClickHookSlot.ValueOrInitial; set => GlobalClickHookSlot.Value = value; }

    private bool _isOn;
    private GameObject? _checkmark;
    private UIToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public GameObject? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; _checkmark?.SetActive(_isOn); }
    }

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    protected override void Awake() => GameObject.GetOrAddComponent<UIRect>();

    /// <summary>Sets the state without calling the listeners (filling a panel from saved settings).</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !UIGroup.AllowsInteraction(GameObject)) return;
        try { GlobalClickHook?.Invoke(this); }
        catch (Exception ex) { Host.Logger<UIToggle>().Error("开关点击钩子异常: " + ex); }
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) return;
        _isOn = on;
        _checkmark?.SetActive(on);
        if (on) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(on, Host.Logger<UIToggle>());
    }
}
