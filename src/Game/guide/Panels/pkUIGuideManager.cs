using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.Guide.Panels;

namespace FortuneMerge.Game.Guide.Panels;

/// <summary>
/// The overlay guide: the screen darkened around one button, which alone takes touches, with a finger
/// tapping on it. While it is shown the economy centre's player-guide flag is up.
/// </summary>
public sealed class pkUIGuideManager
{
    private readonly Host _host;
    private pkUIGuidePanel? _panel;
    private GuideType _type;

    /// <summary>Made once per run by the run's container.</summary>
    public pkUIGuideManager(Host host) => _host = host;

    public static pkUIGuideManager Of(Host host) => host.Get<pkUIGuideManager>();

    /// <summary>The overlay panel on show, if any.</summary>
    public pkUIGuidePanel? mGuidePanel => _panel;

    public GuideType mGuideType => _type;

    /// <summary>Points the overlay at target (a UI object); the panel arrives on this or a later frame.</summary>
    public void CreatRectGuide(GuideType type, GameObject target, AniType ani, TextShowType textType, string textKey, FigerTower tower)
    {
        _type = type;
        GameDataCenter.Of(_host)?.SetPlayerGuide(true);
        var ui = UIManager.Of(_host);
        if (ui == null) return;
        var asked = _type;
        ui.AddUI(pkUIGuidePanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            var panel = go.GetComponent<pkUIGuidePanel>()!;
            // Ended (or replaced) while it was on its way.
            if (_type != asked || _panel != null || target.IsDestroyed)
            {
                UIManager.Of(_host)?.RemoveUI(go);
                return;
            }
            _panel = panel;
            panel.RectInit(target, ani, textType, textKey, tower);
        }, []);
    }

    /// <summary>Ends the overlay guide: the flags are cleared and its panel, if any, closes at once.</summary>
    public void GuideEnd()
    {
        _type = GuideType.None;
        GameDataCenter.Of(_host)?.SetPlayerGuide(false);
        CloseShown();
    }

    /// <summary>Closes only the overlay panel; the guide flag stays as it is.</summary>
    public void GuideNext() => CloseShown();

    private void CloseShown()
    {
        var panel = _panel;
        _panel = null;
        if (panel != null && !panel.IsDestroyed && panel.GameObject.ActiveInHierarchy) panel.ReTurnSelf();
    }

    /// <summary>Lets the board screen end an overlay through its buttons without knowing the guide.</summary>
    public void InstallScreenHooks()
    {
        var hooks = BoardHooks.Of(_host);
        hooks.OverlayGuideEndWanted -= GuideEnd;
        hooks.OverlayGuideEndWanted += GuideEnd;
        hooks.SetBuyTowerGuideShown(() => mGuideType == GuideType.BuyTower);
        hooks.BuyButtonLifted -= PointAtBuyButton;
        hooks.BuyButtonLifted += PointAtBuyButton;
    }

    // The finger taps the buy button the board screen lifted above the buy step's shade.
    private void PointAtBuyButton(GameObject shade, GameObject button) =>
        UIManager.Of(_host)?.AddUI(pkUIFigerTap.TemplateName, shade, shade, UiType.Cell, (finger, _) =>
        {
            if (shade.IsDestroyed || !shade.ActiveInHierarchy)
            {
                UIManager.Of(_host)?.RemoveUI(finger);
                return;
            }
            finger.GetComponent<pkUIFigerTap>()?.Init(AniType.TopTap, button, TextShowType.None, "", FigerTower.Up);
        }, []);
}
