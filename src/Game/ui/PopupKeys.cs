using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The keyboard in a pop-up: Tab, Right and Down move a gold focus ring to the top pop-up's next pressable
/// button, Left and Up to the one before; Enter or Space presses it where a click would land (the first press
/// only shows the ring). Only the top pop-up is walked, and a button that cannot take a press is skipped.
/// Escape stays the panel manager's.
/// </summary>
public sealed class PopupKeys : Component
{
    private UIFocusRing? _ring;
    private GameObject? _lastTop;

    /// <summary>The ring, once the manager has run a frame.</summary>
    public UIFocusRing? Ring => _ring;

    protected override void Update()
    {
        var ui = GameObject.GetComponent<UIManager>();
        if (ui == null) return;
        _ring ??= new UIFocusRing(Host, Theme.Gold, width: 5f, radius: 24f, outset: 8f);
        var top = ui.TopPopup();
        if (top == null)
        {
            if (_ring.Root != null) _ring.Clear();
            _lastTop = null;
            return;
        }
        if (_ring.Root != null && _ring.Root != top) _ring.Clear();
        // A pop-up that came up this frame (opened by this very key) waits for the next press.
        var settled = top == _lastTop;
        _lastTop = top;
        if (!settled) return;
        var input = Host.Input;
        // Typing belongs to the text field.
        if (input.TextFocus != null) return;
        var step = input.WasKeyPressed(Key.Tab) || input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Down) ? 1
            : input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Up) ? -1 : 0;
        if (step != 0)
        {
            _ring.Move(top, step);
            return;
        }
        if (!input.WasKeyPressed(Key.Enter) && !input.WasKeyPressed(Key.Space)) return;
        if (_ring.Focused == null) _ring.Move(top, 1);
        else _ring.Press();
    }


    protected override void OnDestroy() => _ring?.Clear();
}
