using FortuneMerge.Engine;
namespace FortuneMerge.Game.Board;

/// <summary>
/// Where the board screen meets the overlay guide that points at one of its buttons. The overlay belongs to
/// the guide feature, which sets these hooks; without them the buttons simply do their own work.
/// </summary>
public static class FightPanelGuide
{
    /// <summary>True while the overlay guide on show points at the buy button.</summary>
    private static readonly RunSlot<Func<bool>?> IsBuyTowerGuideShownSlot = new(() => default!);
    public static Func<bool>? IsBuyTowerGuideShown { get => IsBuyTowerGuideShownSlot.ValueOrInitial; set => IsBuyTowerGuideShownSlot.Value = value; }

    /// <summary>Ends the overlay guide on show (whatever it points at).</summary>
    private static readonly RunSlot<Action?> EndOverlayGuideSlot = new(() => default!);
    public static Action? EndOverlayGuide { get => EndOverlayGuideSlot.ValueOrInitial; set => EndOverlayGuideSlot.Value = value; }

    /// <summary>The buy button was pressed: an overlay pointing at it has done its job.</summary>
    public static void EndBuyTowerGuide()
    {
        if (IsBuyTowerGuideShown?.Invoke() == true) EndOverlayGuide?.Invoke();
    }

    /// <summary>Ends any overlay guide on show; false when none is shown.</summary>
    public static bool EndAnyGuide()
    {
        if (GameDataCenter.Instance is not { IsPlayerGuide: true }) return false;
        EndOverlayGuide?.Invoke();
        return true;
    }
}
