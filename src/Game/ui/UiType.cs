namespace FortuneMerge.Game.UI;

/// <summary>How a panel is layered by the panel manager.</summary>
public enum UiType
{
    /// <summary>A full-screen base screen (the board screen): only the newest is visible.</summary>
    Full = 0,

    /// <summary>A piece inside another panel (list rows, fly icons): no layering of its own.</summary>
    Cell = 1,

    /// <summary>A pop-up, sorted above everything opened before it.</summary>
    Top = 2,

    /// <summary>Hides the current full panel and sorts on top like a pop-up (the login panel).</summary>
    FullTop = 3,
}
