using FortuneMerge.Engine;

namespace FortuneMerge.Game.Net;

/// <summary>
/// The program's life cycle told to the game the way the phone's host tells it: the host's own notice
/// (pause, quit) and the activity's call to the SDK object.
/// </summary>
public static class HostLifecycle
{
    public const string SdkObjectName = "pkSoloGameSdk";

    /// <summary>Focus lost or minimised (true), or back (false). Main thread.</summary>
    public static void SetPaused(Host host, bool paused)
    {
        if (paused == host.IsPaused) return;
        HostBridge.Deliver(host, SdkObjectName, paused ? nameof(AndroidCall.AndroidOnPause) : nameof(AndroidCall.AndroidOnResume), "", warnIfMissing: false);
        host.NotifyPause(paused);
    }

    /// <summary>The window is closing: the activity stops, then the game hears it quits. Main thread.</summary>
    public static void Quit(Host host)
    {
        HostBridge.Deliver(host, SdkObjectName, nameof(AndroidCall.AndroidOnStop), "", warnIfMissing: false);
        HostBridge.Deliver(host, SdkObjectName, nameof(AndroidCall.AndroidOnDestroy), "", warnIfMissing: false);
        host.NotifyQuitting();
    }
}
