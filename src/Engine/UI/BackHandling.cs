namespace FortuneMerge.Engine.UI;

/// <summary>What a layer does with the Back key (Escape on the desktop).</summary>
public enum BackAnswer
{
    /// <summary>The manager closes it the usual way (its closing animation, or at once).</summary>
    Close,
    /// <summary>It acted as its own close button would (took the coins, closed the menu); Back is spent.</summary>
    Handled,
    /// <summary>Not something Back closes (a tip, an icon flying): Back goes to what lies under it.</summary>
    Pass,
    /// <summary>It must be answered first: Back closes neither it nor what lies under it.</summary>
    Hold,
}

/// <summary>
/// Anything on screen that answers Back: a pop-up's behaviour, a piece of the current screen (the open side
/// menu), or a sheet drawn over the game by the host. The game's panel manager asks them, front to back.
/// </summary>
public interface IBackHandler
{
    BackAnswer OnBack();
}

/// <summary>
/// Back for a layer drawn over the game outside its panels (a sheet the host shows): the action runs, as the
/// layer's own cancel button would, while the layer is shown.
/// </summary>
public sealed class UIBackAction : Component, IBackHandler
{
    public Action? Action { get; set; }

    public BackAnswer OnBack()
    {
        Action?.Invoke();
        return BackAnswer.Handled;
    }
}
