using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Ads;

namespace FortuneMerge.Game.Net;

/// <summary>
/// The program's life cycle told to the game the way the phone's host tells it: the host's own notice
/// (pause, quit) and the activity's call to the SDK object.
/// </summary>
public static class HostLifecycle
{
    public const string SdkObjectName = HostBridge.SdkObjectName;

    /// <summary>Focus lost or minimised (true), or back (false). Main thread.</summary>
    public static void SetPaused(Host host, bool paused)
    {
        if (paused == host.IsPaused) return;
        HostBridge.Deliver(host, SdkObjectName, paused ? nameof(AndroidCall.AndroidOnPause) : nameof(AndroidCall.AndroidOnResume), "", warnIfMissing: false);
        host.NotifyPause(paused);
    }

    /// <summary>How long closing waits at most for what the game sent on its way out. The embedded server answers
    /// in milliseconds and the wait ends the moment it has; a remote one that takes longer is not waited for (the
    /// cloud copy goes up with the next run's next upload, the offline time is the last one the server heard).</summary>
    public static readonly TimeSpan QuitSendTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// The window is closing: the activity stops, the game hears it quits, and what it sent then (the
    /// offline message) is given a moment (sendTimeout, <see cref="QuitSendTimeout"/> unless given) to reach
    /// the server. whileSending runs on this thread as the requests travel (the platform's own closing, which
    /// needs nothing of them); whenSent runs on a worker the moment they are answered (or their moment is over),
    /// whatever whileSending still does. Main thread; returns once both are done.
    /// </summary>
    public static void Quit(Host host, TimeSpan? sendTimeout = null, Action? whileSending = null, Action? whenSent = null)
    {
        // What is sent from here on (the offline message, the cloud copy) is waited for; what was under way is not.
        var http = NetHttpManager.TransportOf(host);
        http?.BeginClosing();
        HostBridge.Deliver(host, SdkObjectName, nameof(AndroidCall.AndroidOnStop), "", warnIfMissing: false);
        HostBridge.Deliver(host, SdkObjectName, nameof(AndroidCall.AndroidOnDestroy), "", warnIfMissing: false);
        host.NotifyQuitting();
        var timeout = sendTimeout ?? QuitSendTimeout;
        var sent = Task.Run(() =>
        {
            var answered = http?.WaitForExchanges(timeout) ?? true;
            whenSent?.Invoke();
            return answered;
        });
        try { whileSending?.Invoke(); }
        finally
        {
            if (!sent.GetAwaiter().GetResult()) host.Logger(typeof(HostLifecycle)).Warning($"退出时仍有请求未完成 (已等 {timeout.TotalMilliseconds:0} ms)");
        }
    }
}
