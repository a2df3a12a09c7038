using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Net;

/// <summary>
/// What the program tells the network side about one run (one host): which host activity answers the
/// WeChat calls. Set before the game starts; tests set their own.
/// </summary>
public sealed class NetPlatform
{
    /// <summary>The host activity; made by <see cref="MakeActivity"/> on first use when not given.</summary>
    public IAndroidHost? Activity { get; set; }

    /// <summary>Makes the run's host activity (the desktop installs its WeChat stand-in); without it the run has no WeChat.</summary>
    public Func<Host, IAndroidHost>? MakeActivity { get; set; }

    /// <summary>
    /// Completes when the server can be asked (a server starting beside the window); requests wait for it
    /// on their worker, never on the main thread. Null: at once.
    /// </summary>
    public Task? ServerReady { get; set; }

    /// <summary>
    /// Where a request really goes, asked once <see cref="ServerReady"/> is done (a server that had to move
    /// off the port it was announced at). Null: where it was sent.
    /// </summary>
    public Func<string, string>? ResolveUrl { get; set; }

    public static NetPlatform For(Host host) => host.Get<NetPlatform>();
}
