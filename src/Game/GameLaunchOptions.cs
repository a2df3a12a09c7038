namespace FortuneMerge.Game;

/// <summary>What the program that starts the game tells it about this run.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>The folder of saved state and logs (null in tests that keep everything in memory).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Debug log lines and the developer switches.</summary>
    public bool Debug { get; init; }

    /// <summary>No window: frames are stepped by the program, nothing is shown or heard.</summary>
    public bool Headless { get; init; }

    /// <summary>Makes the run's ad network; without one nothing ever loads.</summary>
    public Func<FortuneMerge.Engine.Host, FortuneMerge.Engine.Platform.IAdNetwork>? AdNetwork { get; init; }

    /// <summary>
    /// Assemblies whose code is compiled ahead on a background thread once the board stands (a windowed run:
    /// the first uses of its screens then wait for no compiler); none in tests.
    /// </summary>
    public IReadOnlyList<System.Reflection.Assembly> CodeToPrepare { get; init; } = [];

    /// <summary>Last changes to the build configuration for this run (server choice and the like).</summary>
    public Action<FortuneMerge.Game.Flow.Core.Config>? ConfigureConfig { get; init; }
}
