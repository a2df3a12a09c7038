namespace FortuneMerge.Game.UI.Art;

/// <summary>The looks of a button face.</summary>
public enum ButtonStyle
{
    /// <summary>Orange: the main action of a screen.</summary>
    Primary,
    /// <summary>Blue: a second choice.</summary>
    Secondary,
    /// <summary>Grey: not available now.</summary>
    Disabled,
    /// <summary>Green: take a reward.</summary>
    Green,
}
