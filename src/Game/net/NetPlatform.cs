using System.Runtime.CompilerServices;
using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>
/// What the program tells the network side about one run (one host): which host activity answers the
/// WeChat calls, and the stand-in's settings. Set before the game starts; tests set their own.
/// </summary>
public sealed class NetPlatform
{
    private static readonly ConditionalWeakTable<Host, NetPlatform> PerHost = new();

    /// <summary>The host activity; the desktop WeChat stand-in when none is given.</summary>
    public IAndroidHost? Activity { get; set; }

    /// <summary>Settings of the WeChat stand-in; read from the text assets when not given.</summary>
    public WechatStandInSettings? StandIn { get; set; }

    /// <summary>The secret the server verifies WeChat tokens with; the stand-in signs with it.</summary>
    public string? WechatTokenSecret { get; set; }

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

    public static NetPlatform For(Host host) => PerHost.GetValue(host, _ => new NetPlatform());
}
