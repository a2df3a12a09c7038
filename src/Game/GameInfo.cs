namespace FortuneMerge.Game;

/// <summary>Identifies the game assembly.</summary>
public static class GameInfo
{
    public const string Title = "FortuneMerge";
}
