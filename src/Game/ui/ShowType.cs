namespace FortuneMerge.Game.UI;

/// <summary>What a fly icon or a gain panel shows: coins or stars.</summary>
public enum ShowType
{
    Coin = 0,
    Star = 1,
}
