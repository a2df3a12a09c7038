using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.UI;

/// <summary>Opens the three-text tips panel (title, message, one button) of the turn table.</summary>
public static class CommonTipsManager
{
    public const string PanelName = "pkUITurnTableTipsPanel";

    /// <summary>
    /// The panel's Init is the turn table's to plug in (<see cref="PanelPlugins.InitCommonTipsPanel"/>), as it
    /// owns that panel. While unset the message shows as a plain tip.
    /// </summary>
    public static void OpenPanel(Host host, string TopTitle, string ShowInfo, string BtnTxt, Action? bottomAction)
    {
        var init = host.Get<PanelPlugins>().InitCommonTipsPanel;
        if (init == null)
        {
            pkUITipsManager.CreatTips(host, ShowInfo);
            return;
        }
        UIManager.Of(host)?.AddUI(PanelName, UIMatchType.Height, UiType.Top,
            (go, _) => init(go, TopTitle, ShowInfo, BtnTxt, bottomAction), []);
    }
}
