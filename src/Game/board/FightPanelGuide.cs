using FortuneMerge.Engine;
namespace FortuneMerge.Game.Board;

/// <summary>
/// Where the board screen meets the overlay guide that points at one of its buttons. The overlay belongs to
/// the guide feature, which sets its hooks on <see cref="BoardHooks"/>; without them the buttons simply do their own work.
/// </summary>
public static class FightPanelGuide
{
    /// <summary>The buy button was pressed: an overlay pointing at it has done its job.</summary>
    public static void EndBuyTowerGuide(Host host)
    {
        var hooks = BoardHooks.Of(host);
        if (hooks.IsBuyTowerGuideShown) hooks.EndOverlayGuide();
    }

    /// <summary>Ends any overlay guide on show; false when none is shown.</summary>
    public static bool EndAnyGuide(Host host)
    {
        if (GameDataCenter.Of(host) is not { IsPlayerGuide: true }) return false;
        BoardHooks.Of(host).EndOverlayGuide();
        return true;
    }
}
