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
public static class pkUIGuideManager
{
    private sealed class State
    {
        public pkUIGuidePanel? Panel;
        public GuideType Type;
    }

    private static readonly RunSlot<State> Slot = new(() => new State());

    private static State Run => Slot.ValueOrInitial;

    /// <summary>The overlay panel on show, if any.</summary>
    public static pkUIGuidePanel? mGuidePanel => Run.Panel;

    public static GuideType mGuideType => Run.Type;

    /// <summary>Points the overlay at target (a UI object); the panel arrives on this or a later frame.</summary>
    public static void CreatRectGuide(GuideType type, GameObject target, AniType ani, TextShowType textType, string textKey, FigerTower tower)
    {
        var run = Run;
        run.Type = type;
        if (GameDataCenter.Instance is { } data) data.IsPlayerGuide = true;
        var ui = UIManager.Instance;
        if (ui == null) return;
        var asked = run.Type;
        ui.AddUI(pkUIGuidePanel.TemplateName, UIMatchType.Height, UiType.Top, (go, _) =>
        {
            var panel = go.GetComponent<pkUIGuidePanel>()!;
            // Ended (or replaced) while it was on its way.
            if (run.Type != asked || run.Panel != null || target.IsDestroyed)
            {
                UIManager.Instance?.RemoveUI(go);
                return;
            }
            run.Panel = panel;
            panel.RectInit(target, ani, textType, textKey, tower);
        }, []);
    }

    /// <summary>Ends the overlay guide: the flags are cleared and its panel, if any, closes at once.</summary>
    public static void GuideEnd()
    {
        var run = Run;
        run.Type = GuideType.None;
        if (GameDataCenter.Instance is { } data) data.IsPlayerGuide = false;
        CloseShown(run);
    }

    /// <summary>Closes only the overlay panel; the guide flag stays as it is.</summary>
    public static void GuideNext() => CloseShown(Run);

    private static void CloseShown(State run)
    {
        var panel = run.Panel;
        run.Panel = null;
        if (panel != null && !panel.IsDestroyed && panel.GameObject.ActiveInHierarchy) panel.ReTurnSelf();
    }

    /// <summary>Lets the board screen end an overlay through its buttons without knowing the guide.</summary>
    public static void InstallScreenHooks()
    {
        FightPanelGuide.EndOverlayGuide = GuideEnd;
        FightPanelGuide.IsBuyTowerGuideShown = static () => mGuideType == GuideType.BuyTower;
    }
}
