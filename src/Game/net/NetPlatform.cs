using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>
/// What the program tells the network side about one run (one host): which host activity answers the
/// WeChat calls. Set before the game starts; tests set their own.
/// </summary>
public sealed class NetPlatform
{
    private static readonly RunSlot<NetPlatform> PerRun = new(() => new NetPlatform());

    /// <summary>The host activity; made by <see cref="MakeActivity"/> on first use when not given.</summary>
    public IAndroidHost? Activity { get; set; }

    /// <summary>Makes the run's host activity (the desktop installs its WeChat stand-in); without it the run has no WeChat.</summary>
    public Func<Host, IAndroidHost>? MakeActivity { get; set; }

    public static NetPlatform For(Host host) => PerRun.Get(host);
}
