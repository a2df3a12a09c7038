namespace FortuneMerge.Engine.Platform;

/// <summary>The kinds of advert slot an ad network serves.</summary>
public enum AdSlotKind
{
    /// <summary>A video that pays its viewer once played to its end.</summary>
    RewardedVideo,
    /// <summary>A full-screen video shown between two moments of play (the interstitial).</summary>
    FullScreenVideo,
    /// <summary>A native card laid out by the network, shown inside a panel.</summary>
    ExpressFeed,
    NativeBanner,
    Splash,
}

/// <summary>What a load asks the network for: the slot and how the advert should be shaped.</summary>
public sealed record AdSlot
{
    public required string CodeId { get; init; }
    public required AdSlotKind Kind { get; init; }
    public bool SupportDeepLink { get; init; } = true;
    public int ImageWidth { get; init; } = 1080;
    public int ImageHeight { get; init; } = 1920;
    public bool Vertical { get; init; } = true;
    /// <summary>Express feed: the card's width and height in design units (0 height: the network chooses).</summary>
    public float ExpressWidth { get; init; }
    public float ExpressHeight { get; init; }
    public int AdCount { get; init; } = 1;
    public string? RewardName { get; init; }
    public int RewardAmount { get; init; }
    public string? UserId { get; init; }
    public string? MediaExtra { get; init; }
}

/// <summary>The answer to one load: an advert or a failure, exactly one of them, on the main thread.</summary>
public interface IAdLoadListener
{
    void OnLoaded(ILoadedAd ad);
    void OnFailed(int code, string message);
}

/// <summary>
/// What a shown advert reports, on the main thread. A rewarded video reports played-to-end before its
/// close when it was watched; an early close reports only the close.
/// </summary>
public interface IAdShowListener
{
    void OnShown() { }
    void OnClicked() { }
    void OnPlayedToEnd() { }
    void OnSkipped() { }
    /// <summary>The advert left the screen (after a rewarded video or interstitial, or a hidden feed card).</summary>
    void OnClosed() { }
    /// <summary>The player dismissed a feed card with a reason.</summary>
    void OnDismissed(string reason) { }
}

/// <summary>A loaded advert; it can be shown once.</summary>
public interface ILoadedAd
{
    AdSlotKind Kind { get; }

    void Show(IAdShowListener listener);

    /// <summary>Takes the advert off the screen (a feed card) and frees it; showing it later does nothing.</summary>
    void Destroy();
}

/// <summary>
/// An ad network: loads adverts for slots and shows them. Every notice reaches the game on the main
/// thread. The game keeps at most one advert of a kind and asks again after each showing.
/// </summary>
public interface IAdNetwork
{
    void Load(AdSlot slot, IAdLoadListener listener);
}
