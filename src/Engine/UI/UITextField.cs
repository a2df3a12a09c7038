using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Engine.UI;

/// <summary>
/// A one-line text input. A click on it takes the keyboard (the host's <see cref="InputState.TextFocus"/>), a
/// press anywhere else or Enter gives it back; while it has it, typed characters are added, Back erases
/// the last one and Enter submits. The text is shown in <see cref="Label"/>, the placeholder in its place when
/// empty, with a blinking caret while focused. Characters the filter refuses and those past
/// <see cref="MaxLength"/> are dropped.
/// </summary>
public sealed class UITextField : Component, IPointerClickHandler
{
    public const float CaretBlink = 0.5f;

    private string _text = "";
    private float _blink;

    public UIRect Rect { get; private set; } = null!;

    /// <summary>Where the text is drawn (set by whoever builds the field).</summary>
    public UIText Label { get; set; } = null!;

    public string Text
    {
        get => _text;
        set
        {
            var clean = Clean(value ?? "");
            if (clean == _text) return;
            _text = clean;
            Show();
            OnChanged.Invoke(Host.Logger<UITextField>());
        }
    }

    public string Placeholder { get; set; } = "";
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = Color.White.WithAlpha(0.5f);

    /// <summary>In text elements (UTF-16 code units of a surrogate pair count once).</summary>
    public int MaxLength { get; set; } = 64;

    /// <summary>Which characters may be typed; all printable ones when null.</summary>
    public Func<int, bool>? Accepts { get; set; }

    /// <summary>Enter pressed while focused (the field has given the keyboard back by then).</summary>
    public UIEvent OnSubmit { get; } = new();

    public UIEvent OnChanged { get; } = new();

    public bool IsFocused => ReferenceEquals(Host.Input.TextFocus, this);

    protected override void Awake() => Rect = GameObject.GetOrAddComponent<UIRect>();

    public void OnPointerClick(PointerEventData e) => Focus();

    public void Focus()
    {
        if (!IsActiveAndEnabled) return;
        Host.Input.TextFocus = this;
        _blink = 0f;
        Show();
    }

    public void Blur()
    {
        if (!IsFocused) return;
        Host.Input.TextFocus = null;
        Show();
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        if (!IsFocused) return;
        var input = Host.Input;
        if (input.PressedThisFrame && !Rect.ContainsScreenPoint(input.Position))
        {
            Blur();
            return;
        }
        var text = _text;
        for (var i = 0; i < input.ErasesThisFrame && text.Length > 0; i++)
            text = text[..^(text.Length > 1 && char.IsLowSurrogate(text[^1]) ? 2 : 1)];
        if (input.TypedThisFrame.Length > 0) text = Clean(text + input.TypedThisFrame);
        Text = text;
        _blink = (_blink + Host.Time.UnscaledDeltaTime) % (2 * CaretBlink);
        Show();
        if (input.WasKeyPressed(Key.Enter))
        {
            Blur();
            OnSubmit.Invoke(Host.Logger<UITextField>());
        }
    }

    protected override void OnDisable() => Blur();

    protected override void OnDestroy()
    {
        if (Host.Input.TextFocus == this) Host.Input.TextFocus = null;
    }

    private string Clean(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 0x20 || rune.Value == 0x7f) continue;
            if (Accepts != null && !Accepts(rune.Value)) continue;
            if (++count > MaxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private void Show()
    {
        if (Label == null) return;
        var caret = IsFocused && _blink < CaretBlink ? "|" : "";
        if (_text.Length == 0 && !IsFocused)
        {
            Label.Text = Placeholder;
            Label.Color = PlaceholderColor;
            return;
        }
        Label.Text = _text + caret;
        Label.Color = TextColor;
    }
}
