using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.UI.Kit;

/// <summary>The looks of a kit button.</summary>
public enum UiButtonStyle
{
    /// <summary>Orange: the main action of a panel.</summary>
    Primary,

    /// <summary>Blue: a second choice.</summary>
    Secondary,

    /// <summary>Grey and switched off.</summary>
    Disabled,

    /// <summary>Green: take a reward.</summary>
    Green,
}
