using FortuneMerge.Engine;

namespace FortuneMerge.Game.UI;

/// <summary>
/// The count of open panels that pause the board: a pausing panel adds itself while it shows. The economy centre
/// keeps the count and registers itself as its run's one when it wakes.
/// </summary>
public interface IPanelPauses
{
    int UiStopBattleCount { get; set; }
}

/// <summary>Finds the run's keeper of the pause count.</summary>
public static class PanelPauses
{
    /// <summary>That host's keeper, or null before it wakes or once it is gone.</summary>
    public static IPanelPauses? Of(Host host) =>
        host.Role<IPanelPauses>();
}
