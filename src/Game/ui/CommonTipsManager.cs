using FortuneMerge.Engine;

namespace FortuneMerge.Game.UI;

/// <summary>Opens the three-text tips panel (title, message, one button) of the turn table.</summary>
public static class CommonTipsManager
{
    public const string PanelName = "pkUITurnTableTipsPanel";

    /// <summary>
    /// Calls the panel's Init(TopTitle, ShowInfo, BtnTxt, bottomAction) on arrival; set by the turn table,
    /// which owns that panel. While unset the message shows as a plain tip.
    /// </summary>
    private static readonly RunSlot<Action<GameObject, string, string, string, Action?>?> InitPanelSlot = new(() => default!);
    public static Action<GameObject, string, string, string, Action?>? InitPanel { get => InitPanelSlot.ValueOrInitial; set => InitPanelSlot.Value = value; }

    public static void OpenPanel(string TopTitle, string ShowInfo, string BtnTxt, Action? bottomAction)
    {
        var init = InitPanel;
        if (init == null)
        {
            pkUITipsManager.CreatTips(ShowInfo);
            return;
        }
        UIManager.Instance?.AddUI(PanelName, UIMatchType.Height, UiType.Top,
            (go, _) => init(go, TopTitle, ShowInfo, BtnTxt, bottomAction), []);
    }
}
