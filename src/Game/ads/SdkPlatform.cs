using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Analytics;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// What the program gives the SDK side for one run (one host): the ad network (the analytics events
/// have their own output, <see cref="AnalyticsOutput"/>). Set before the game starts (<see cref="GameLaunchOptions"/>); tests set their own.
/// </summary>
public sealed class SdkPlatform
{
    private SdkPlatform(Host host) => Host = host;

    public Host Host { get; }

    /// <summary>The ad network of the run; without one nothing ever loads.</summary>
    public IAdNetwork? AdNetwork { get; set; }

    public static SdkPlatform For(Host host) => host.State.GetOrAdd(typeof(SdkPlatform), () => new SdkPlatform(host));
}
