using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.UI;
using FortuneMerge.Game.UI.Art;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The one entry point for the board screen's templates: "Prefabs/UI/pkUIFightPanel", the shop panel and its
/// row, with the sprites they draw and the shop's place in the side menu.
/// </summary>
public static class ScreenTemplates
{

    public static readonly string FightPanelPath = UiTemplates.PathOf<pkUIFightPanel>();
    public static readonly string ShopPanelPath = UiTemplates.PathOf<pkUIShopPanel>();
    public static readonly string ShopRowPath = UiTemplates.PathOf<pkUIShopTowerItem>();

    /// <summary>Registers the templates with the host; again changes nothing.</summary>
    public static void RegisterAll(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameArt.RegisterAll(host.Sprites);
        UiTemplates.Register<pkUIFightPanel>(host);
        UiTemplates.Register<pkUIShopPanel>(host);
        UiTemplates.Register<pkUIShopTowerItem>(host);
    }

    /// <summary>
    /// A missing star opens the star bank (which says so itself while it cannot pay yet). The side menu gets
    /// its items from the features that add themselves; the shop has its own button on the bottom bar.
    /// </summary>
    public static void RegisterHooks(Host host)
    {
        host.Get<PanelPlugins>().GoToGetStar ??= openType => StarBuyManager.GoToGetStar(host, openType, null);
    }
}
