using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Desktop.Ads;

/// <summary>How the desktop's adverts run: with their lengths, finished at once, or never loaded.</summary>
public enum AdsMode
{
    Normal,
    /// <summary>Loads answer on the next frame and a shown advert finishes at once (scripts and demos).</summary>
    Instant,
    /// <summary>Nothing ever loads.</summary>
    None,
}

/// <summary>
/// The desktop's own ad network. A load is answered after the settings' latency with a made-up advert, or
/// fails (the fill rate, the failure switch); a shown rewarded video or interstitial is drawn over the whole
/// window with its count-down and close button, a feed card at the bottom of the screen. Everything runs on
/// the host's main thread and clock.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork
{
    public const int NoFillCode = 20001;
    public const int FailureSwitchCode = 40001;

    private readonly Host _host;
    private readonly Random _random;
    private int _nextCreative;

    public DesktopAdNetwork(Host host, AdsMode mode, AdNetworkSettings settings, IReadOnlyList<AdCreative> creatives)
    {
        if (mode == AdsMode.None) throw new ArgumentException("A run without adverts has no ad network.", nameof(mode));
        _host = host;
        Mode = mode;
        Settings = settings;
        Creatives = creatives.Count > 0 ? creatives : [AdCreative.Fallback];
        _random = settings.Seed != 0 ? new Random(settings.Seed) : new Random();
    }

    public AdsMode Mode { get; }
    public AdNetworkSettings Settings { get; }
    public IReadOnlyList<AdCreative> Creatives { get; }

    /// <summary>The network of a run: null for <see cref="AdsMode.None"/>.</summary>
    public static DesktopAdNetwork? For(Host host, AdsMode mode) =>
        mode == AdsMode.None ? null : new DesktopAdNetwork(host, mode, AdNetworkSettings.Load(host.Assets), AdCreative.Load(host.Assets));

    public void Load(AdSlot slot, IAdLoadListener listener)
    {
        void Answer()
        {
            if (_host.IsDisposed) return;
            if (Settings.FailLoads)
            {
                listener.OnFailed(FailureSwitchCode, "network error (failure switch)");
                return;
            }
            if (Settings.FillRate < 1f && _random.NextDouble() >= Settings.FillRate)
            {
                listener.OnFailed(NoFillCode, "no fill");
                return;
            }
            var creative = Creatives[_nextCreative++ % Creatives.Count];
            listener.OnLoaded(new DesktopAd(this, _host, slot.Kind, creative));
        }

        if (Mode == AdsMode.Instant || Settings.LoadLatencySeconds <= 0f) _host.Scheduler.NextFrame(Answer);
        else _host.Scheduler.After(Settings.LoadLatencySeconds, Answer, realTime: true);
    }
}

/// <summary>One loaded desktop advert; it can be shown once.</summary>
public sealed class DesktopAd : ILoadedAd
{
    private readonly DesktopAdNetwork _network;
    private readonly Host _host;
    private bool _shown;
    private bool _destroyed;
    private GameObject? _view;

    internal DesktopAd(DesktopAdNetwork network, Host host, AdSlotKind kind, AdCreative creative)
    {
        _network = network;
        _host = host;
        Kind = kind;
        Creative = creative;
    }

    public AdSlotKind Kind { get; }
    public AdCreative Creative { get; }

    public void Show(IAdShowListener listener)
    {
        if (_shown || _destroyed) return;
        _shown = true;
        if (Kind == AdSlotKind.ExpressFeed)
        {
            _view = FeedCardView.Open(_host, Creative, listener);
            return;
        }
        if (_network.Mode == AdsMode.Instant)
        {
            // Finished at once, as if watched to the end, but still from the network's side of the frame.
            _host.Scheduler.NextFrame(() =>
            {
                listener.OnShown();
                listener.OnPlayedToEnd();
                listener.OnClosed();
            });
            return;
        }
        var rewarded = Kind == AdSlotKind.RewardedVideo;
        var settings = _network.Settings;
        _view = FullScreenAdView.Open(_host, Creative, rewarded,
            rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            rewarded ? 0f : settings.InterstitialSkipSeconds, listener).GameObject;
    }

    public void Destroy()
    {
        _destroyed = true;
        if (_view is { IsDestroyed: false } v) v.Destroy();
        _view = null;
    }
}
