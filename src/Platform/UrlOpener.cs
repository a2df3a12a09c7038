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

    /// <summary>Starts the program and lets it run on its own.</summary>
    public static void Start(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
    }
}
