using System.Runtime.InteropServices;

namespace FortuneMerge.Platform;

/// <summary>The OS family the desktop services choose their paths and programs by.</summary>
public static class HostOS
{
    public static OSPlatform Current =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
