using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FortuneMerge.Platform;

/// <summary>
/// Hands web addresses to the system's browser opener. Only absolute http and https addresses pass,
/// and they go as one argument of a started program, never through a command shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>The address as an absolute http/https URI, or null for anything else.</summary>
    public static Uri? ParseWebUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    /// <summary>
    /// What the game may open: an http/https address, or a file address of an existing HTML page on this machine
    /// (the documents shipped with the game); null for anything else.
    /// </summary>
    public static Uri? ParseOpenable(string? url)
    {
        if (ParseWebUrl(url) is { } web) return web;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || !uri.IsFile) return null;
        var path = uri.LocalPath;
        var ext = Path.GetExtension(path);
        if (!ext.Equals(".html", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".htm", StringComparison.OrdinalIgnoreCase)) return null;
        return File.Exists(path) ? uri : null;
    }

    /// <summary>The program to start for the OS: xdg-open on Linux, open on macOS, the shell's URL handler on Windows.</summary>
    public static ProcessStartInfo CommandFor(Uri uri, OSPlatform os)
    {
        // AbsoluteUri is escaped (no spaces or quotes) and starts with the scheme, so it cannot read as an option.
        var address = uri.AbsoluteUri;
        if (os == OSPlatform.Windows)
        {
            // ShellExecute of a URL opens the default browser; no cmd.exe is involved, so nothing is parsed as a command.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(os == OSPlatform.OSX ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>How long an opener is watched for a quick failure (no browser behind it) before it is left to run.</summary>
    public const int FailureWatchMilliseconds = 800;

    /// <summary>
    /// Starts the program and lets it run on its own; one that ends at once with a failure (an opener with no
    /// browser to hand the address to) throws, so the caller can tell the player.
    /// </summary>
    public static void Start(ProcessStartInfo info)
    {
        using var p = Process.Start(info) ?? throw new InvalidOperationException("the opener did not start");
        if (info.UseShellExecute) return;
        if (p.WaitForExit(FailureWatchMilliseconds) && p.ExitCode != 0)
            throw new InvalidOperationException(info.FileName + " ended with code " + p.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
