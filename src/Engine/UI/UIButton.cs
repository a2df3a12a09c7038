namespace FortuneMerge.Engine.UI;

/// <summary>
/// Clicks when a press and its release both land on it (a press that turns into a drag of a list is no
/// click). While held it shrinks to <see cref="PressedScale"/>; switched off it greys and ignores presses.
/// Its touch area is the raycast-target elements on its object and below.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Called before the listeners of every click of every button (the game plays its click sound here).</summary>
    private static readonly RunSlot<Action<UIButton>?> GlobalClickHookSlot = new(() => default!);
    public static Action<UIButton>? GlobalClickHook { get => GlobalClickHookSlot.ValueOrInitial; set => GlobalClickHookSlot.Value = value; }

    private bool _interactable = true;

    public UIRect Rect { get; private set; } = null!;

    public UIEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) Release();
        }
    }

    /// <summary>Grey the button's subtree while it is switched off.</summary>
    public bool GreyWhenDisabled { get; set; } = true;

    public float PressedScale { get; set; } = 0.92f;

    public bool IsHeld { get; private set; }

    /// <summary>Switched on, and no enclosing group forbids interaction.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && UIGroup.AllowsInteraction(GameObject);

    protected override void Awake() => Rect = GameObject.GetOrAddComponent<UIRect>();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsHeld = true;
        Rect.FeedbackScale = PressedScale;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>A click without the pointer (a key): nothing when the button cannot be used now.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        try { GlobalClickHook?.Invoke(this); }
        catch (Exception ex) { Host.Logger<UIButton>().Error("按钮点击钩子异常: " + ex); }
        OnClick.Invoke(Host.Logger<UIButton>());
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        if (GameObject != null) Rect.FeedbackScale = 1f;
    }
}
