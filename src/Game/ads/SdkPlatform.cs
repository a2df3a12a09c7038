using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Analytics;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// What the program gives the SDK side for one run (one host): the ad network, and the folder the
/// analytics events go to. Set before the game starts (<see cref="GameLaunchOptions"/>); tests set their own.
/// </summary>
public sealed class SdkPlatform
{
    private SdkPlatform(Host host) => Host = host;

    public Host Host { get; }

    /// <summary>The ad network of the run; without one nothing ever loads.</summary>
    public IAdNetwork? AdNetwork { get; set; }

    /// <summary>Where the analytics events are written; null keeps them in the log only.</summary>
    public string? AnalyticsFolder
    {
        get => AnalyticsOutput.For(Host).Folder;
        set => AnalyticsOutput.For(Host).Folder = value;
    }

    /// <summary>The run's event writer, made on first use when there is a folder.</summary>
    public AnalyticsWriter? Analytics => AnalyticsOutput.For(Host).Writer;

    /// <summary>Uses this writer for the run (tests that watch the queue).</summary>
    public void UseAnalytics(AnalyticsWriter? writer) => AnalyticsOutput.For(Host).Use(writer);

    public static SdkPlatform For(Host host) => host.State.GetOrAdd(typeof(SdkPlatform), () => new SdkPlatform(host));
}
