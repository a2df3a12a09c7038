/*
 * Turns life-cycle messages, which arrive as a method name and a string, into log lines and one
 * analytics event. OnHostMessage picks the handler by name; the handlers keep no state and none
 * reads its argument. Only the new-intent handler does more than log, asking the ad flow whether
 * an advert is playing.
 */
using FortuneMerge.Game.Net;
using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Ads;

/// <summary>Receives the host activity's life-cycle notices (on the SDK object); each is logged.</summary>
public sealed class AndroidCall : Component, IHostMessageReceiver
{
    /// <summary>True while the ad flow shows an advert.</summary>
    public static bool IsAdPlaying(Host host) => AdsLogic.Of(host) is { IsAdPlaying: true };

    private ILogger Logger => Host.Logger<AndroidCall>();

    protected override void Start() => Logger.Info("AndroidCall Start");

    public void AndroidOnStart(string arg) => Logger.Info("AndroidCall OnStart");
    public void AndroidOnPause(string arg) => Logger.Info("AndroidCall OnPause");
    public void AndroidOnResume(string arg) => Logger.Info("AndroidCall OnResume");
    public void AndroidOnStop(string arg) => Logger.Info("AndroidCall OnStop");
    public void AndroidOnDestroy(string arg) => Logger.Info("AndroidCall OnDestroy");
    public void AndroidOnRestart(string arg) => Logger.Info("AndroidCall OnRestart");

    /// <summary>
    /// The event goes out only in the RvPlaying or InterPlaying state, so a new intent during
    /// LoadingRv is just logged. It also needs both GameDotting and TGATrackManager to exist for
    /// this host.
    /// </summary>
    public void AndroidOnNewIntent(string arg)
    {
        Logger.Info("AndroidCall OnNewIntent");
        // Coming back through the launcher while an advert plays counts as a wake-up from the background.
        if (IsAdPlaying(Host) && GameDotting.Of(Host) is { } dotting && TGATrackManager.Of(Host) != null)
            dotting.SetAfDotting(EAfDottingType.background_awaken, null);
    }

    /// <summary>
    /// Returns true once a handler has run. Names must match exactly, case included, and come from
    /// nameof, so renaming a handler also changes the message it answers to.
    /// </summary>
    public bool OnHostMessage(string methodName, string arg)
    {
        switch (methodName)
        {
            case nameof(AndroidOnStart): AndroidOnStart(arg); return true;
            case nameof(AndroidOnPause): AndroidOnPause(arg); return true;
            case nameof(AndroidOnResume): AndroidOnResume(arg); return true;
            case nameof(AndroidOnNewIntent): AndroidOnNewIntent(arg); return true;
            case nameof(AndroidOnStop): AndroidOnStop(arg); return true;
            case nameof(AndroidOnDestroy): AndroidOnDestroy(arg); return true;
            case nameof(AndroidOnRestart): AndroidOnRestart(arg); return true;
            // An unknown name runs no handler and logs nothing; false tells the caller it was not
            // handled.
            default: return false;
        }
    }
}
