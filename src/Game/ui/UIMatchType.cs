namespace FortuneMerge.Game.UI;

/// <summary>Which canvas root a panel goes under.</summary>
public enum UIMatchType
{
    /// <summary>The root "WidthCanvas".</summary>
    Width = 0,

    /// <summary>The root "HeightCanvas".</summary>
    Height = 1,
}
