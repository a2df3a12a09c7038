namespace FortuneMerge.Engine;

/// <summary>
/// The one way a static front finds the run bound to the calling context. Code that has its host (a component's
/// own, one handed in) uses that instead; this is only for names whose callers have nothing to hand over.
/// </summary>
public static class RunContext
{
    /// <summary>The bound run's host; throws, naming <paramref name="lookedUp"/>, when no run is bound.</summary>
    public static Host For(string lookedUp) =>
        Host.Current ?? throw new InvalidOperationException(
            $"No run is bound to this thread to look up {lookedUp}: create the host or call host.Bind() first.");

    /// <summary>True when a run is bound, for fronts whose callers may ask outside any run.</summary>
    public static bool IsBound => Host.Current != null;
}
