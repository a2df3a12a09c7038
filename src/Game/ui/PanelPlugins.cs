using FortuneMerge.Engine;

namespace FortuneMerge.Game.UI;

/// <summary>
/// What other parts of one run plug into the panel kit: the sound of kit buttons and the openers of panels
/// that live with their owners (the star offer of the shop, the speed-up effect of the boosts, the turn table's
/// tips panel). Each is null until its owner plugs it in, and the kit then falls back to a plain tip.
/// </summary>
public sealed class PanelPlugins
{
    /// <summary>Played by every kit button before its action.</summary>
    public Action? ClickSound { get; set; }

    /// <summary>The star-purchase offer (StarBuyManager.GoToGetStar), set by the shop.</summary>
    public Action<PanelOpenType>? GoToGetStar { get; set; }

    /// <summary>Calls the speed-up effect panel's Init on arrival; set by the boosts, which own that panel.</summary>
    public Action<GameObject>? InitShowSpeedUpEffectPanel { get; set; }

    /// <summary>Builds the ranks' bonus row at the top of the shop; the boot sets it from the rank's panels.</summary>
    public Action<GameObject>? BuildShopRankRow { get; set; }

    /// <summary>Calls the turn table's tips panel's Init(TopTitle, ShowInfo, BtnTxt, bottomAction) on arrival.</summary>
    public Action<GameObject, string, string, string, Action?>? InitCommonTipsPanel { get; set; }
}
