using FortuneMerge.Engine;
using FortuneMerge.Engine.Input;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Settings;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// A desktop player's keys on the board screen: B buys, S opens the shop, M switches the music, C collects a
/// coin bubble, Escape with nothing open opens the settings. Each presses the screen's own button, so a key does exactly what a click does
/// and nothing while the button cannot be used; no key acts through an open pop-up.
/// </summary>
public sealed class BoardKeys : Component
{
    public static readonly IReadOnlyList<(Key Key, string Button)> Bindings =
    [
        (Key.B, Shop.BtnBuyTower.ObjectName),
        (Key.S, "BtnShop"),
        (Key.M, "BtnSound"),
    ];

    public const Key CollectBubbleKey = Key.C;

    private UIManager? _ui;
    private Action? _openSettings;

    protected override void Start()
    {
        _ui = UIManager.Of(Host);
        if (_ui != null) _ui.EscapeWithNothingOpen = _openSettings ??= () => pkUISettingPanel.BtnClickSetting(Host, null);
    }

    protected override void OnDestroy()
    {
        if (_ui != null && _ui.EscapeWithNothingOpen == _openSettings) _ui.EscapeWithNothingOpen = null;
    }

    protected override void Update()
    {
        var input = Host.Input;
        // A tip on show holds no key; a pop-up does.
        if (UIManager.Of(Host) is not { HasOpenPopup: false }) return;
        foreach (var (key, name) in Bindings)
        {
            if (!input.WasKeyPressed(key)) continue;
            GameObject.FindDeep(name)?.GetComponentInChildren<UIButton>()?.Press();
            return;
        }
        // A tap on the first bubble on show, the one that has floated longest.
        if (input.WasKeyPressed(CollectBubbleKey))
            Host.AllObjects().Select(o => o.ActiveInHierarchy ? o.GetComponent<FortuneMerge.Game.Board.Idle.BulbbleCoin>() : null)
                .FirstOrDefault(b => b is { IsCollecting: false })?.GetCoin();
    }
}
