namespace FortuneMerge.Game.UI;

/// <summary>How an animated panel opens and closes.</summary>
public enum PanelOpenType
{
    /// <summary>Grows out of a given origin point (a button) and flies back to it.</summary>
    FormMenu = 0,

    /// <summary>Pops from tiny to full size.</summary>
    SimpleScale = 1,

    /// <summary>No animation.</summary>
    NoAction = 2,
}
