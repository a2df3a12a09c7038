/*
 * Turns GameServerOptions into the values a start needs, or throws. Check splits both address
 * lists, compares them and looks for an address off loopback; that finding then decides whether
 * the development secret and instant adverts are allowed. Addresses are checked before
 * WechatSecret.Resolve, which may make a secret in the data folder, so a refused address leaves
 * none behind.
 */
using System.Net;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Rules;

namespace FortuneMerge.Server;

/// <summary>What a start is made of once its options are checked: the listeners, the secrets and the clock. A
/// refused option is told before anything is opened or built.</summary>
internal sealed record ServerStart(
    string[] Urls, string[] AdminUrls, string StandInSecret, bool Development, WechatTokenSigner Signer, byte[] AdKey,
    string ContentRoot, ServerClock Clock)
{
    public static ServerStart Check(GameServerOptions options)
    {
        var urls = Split(options.Urls);
        if (urls.Length == 0) throw new ArgumentException("No address to listen on.", nameof(options));
        var adminUrls = Split(options.AdminUrls);
        // Port 0 picks a free port each time: never the same listener.
        if (adminUrls.Intersect(urls, StringComparer.OrdinalIgnoreCase).FirstOrDefault(u => !u.TrimEnd('/').EndsWith(":0", StringComparison.Ordinal)) is { } shared)
            throw new ArgumentException($"The operators' console cannot listen on the players' address {shared}.", nameof(options));
        // The first address of either list that is off loopback, or null; the three loopback rules
        // below rest on it.
        var remote = urls.Concat(adminUrls).FirstOrDefault(u => !IsLoopback(u));
        if (!options.AllowRemote && remote is not null)
            throw new ArgumentException($"{remote} is not a loopback address; allow remote binding explicitly to use it.", nameof(options));
        var secret = WechatSecret.Resolve(options);
        // Compared by value, so the development secret counts as such even when it comes from the
        // configuration.
        var development = secret == WechatTokenSigner.DevelopmentSecret;
        if (development && remote is not null)
            throw new ArgumentException($"The development WeChat secret is for loopback only, not {remote}; configure a secret of your own " +
                                        $"({GameServerOptions.SecretVariable}) or leave it out to have one made.", nameof(options));
        var signer = new WechatTokenSigner(secret);
        if (options.InstantAds && remote is not null)
            throw new ArgumentException($"Instant adverts are for a development server on loopback only, not {remote}.", nameof(options));
        var adKey = AdSigningKey.Resolve(options);
        var contentRoot = options.ContentDir ?? GameServer.FindContentRoot();
        // An unknown time zone id throws here, so it stops the start.
        var clock = new ServerClock(options.Clock, TimeZoneInfo.FindSystemTimeZoneById(options.TimeZone));
        return new ServerStart(urls, adminUrls, secret, development, signer, adKey, contentRoot, clock);
    }

    private static string[] Split(string? urls) =>
        (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal),
                UriKind.Absolute, out var uri)) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }
}
