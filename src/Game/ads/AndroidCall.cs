using FortuneMerge.Game.Net;
using FortuneMerge.Engine;
using FortuneMerge.Game.Ads;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Ads;

/// <summary>Receives the host activity's life-cycle notices (on the SDK object); each is logged.</summary>
public sealed class AndroidCall : Component, IHostMessageReceiver
{
    /// <summary>True while the ad flow shows an advert.</summary>
    public static bool IsAdPlaying => AdsLogic.Instance is { IsAdPlaying: true };

    protected override void Start() => Log.Info("AndroidCall Start");

    public void AndroidOnStart(string arg) => Log.Info("AndroidCall OnStart");
    public void AndroidOnPause(string arg) => Log.Info("AndroidCall OnPause");
    public void AndroidOnResume(string arg) => Log.Info("AndroidCall OnResume");
    public void AndroidOnStop(string arg) => Log.Info("AndroidCall OnStop");
    public void AndroidOnDestroy(string arg) => Log.Info("AndroidCall OnDestroy");
    public void AndroidOnRestart(string arg) => Log.Info("AndroidCall OnRestart");

    public void AndroidOnNewIntent(string arg)
    {
        Log.Info("AndroidCall OnNewIntent");
        // Coming back through the launcher while an advert plays counts as a wake-up from the background.
        if (IsAdPlaying && GameDotting.Instance is { } dotting && TGATrackManager.Instance != null)
            dotting.SetAfDotting(EAfDottingType.background_awaken, null);
    }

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
            default: return false;
        }
    }
}
