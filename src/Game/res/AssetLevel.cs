namespace FortuneMerge.Game.Res;

/// <summary>Load queue of a template request: UI requests are served first.</summary>
public enum AssetLevel
{
    UI = 1,
    Other = 2,
}
