namespace FortuneMerge.Engine.Platform;

public enum Reachability { NotReachable = 0, ViaCarrier = 1, ViaLocalArea = 2 }

/// <summary>The machine the game runs on.</summary>
public interface IDevice
{
    /// <summary>Stable unique id of this installation.</summary>
    string UniqueId { get; }

    /// <summary>Language of the system, as the platform's language number (Chinese 6, English 10).</summary>
    int Language { get; }

    string Model { get; }

    /// <summary>The local clock.</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }

    TimeZoneInfo TimeZone { get; }

    Reachability Reachability { get; }

    string Clipboard { get; set; }

    void OpenUrl(string url);

    /// <summary>Opens an address; false when it could not be handed to a browser (refused, no opener, the opener failed).</summary>
    bool TryOpenUrl(string url)
    {
        OpenUrl(url);
        return true;
    }

    /// <summary>Raised on the main thread when the system asks the game to free memory.</summary>
    event Action? LowMemory;
}
