namespace FortuneMerge.Game.Flow;

/// <summary>The platform's language numbers the game knows.</summary>
public static class GameLanguage
{
    public const int Chinese = 6;
    public const int English = 10;
}
