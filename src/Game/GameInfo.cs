namespace FortuneMerge.Game;

/// <summary>Identifies the game assembly.</summary>
public static class GameInfo
{
    public const string Title = "FortuneMerge";

    /// <summary>The application's version (major.minor.build of the game assembly).</summary>
    public static string Version { get; } = typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
