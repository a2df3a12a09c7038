using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Ads;

/// <summary>
/// The SDK object's front: the identifiers and document links of the build, and the start of the SDK
/// components in their order (crash reporting, push, attribution, adverts and the host's life cycle,
/// analytics).
/// </summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    // Identifiers of this build with our own desktop services (made up; no outside service reads them).
    public const string crashAppId = "f3a9c07e21";
    public const string attributionKey = "Fm7dQ2xK9pL4vR8nT1wYz3";
    public const string adNetworkAppId = "";
    public const string splashID = "887001201";
    public const string bannerID = "946002302";
    public const string feedID = "946003403";
    public const string adInterID = "946004504";
    public const string adRVID = "946005605";
    public const string tgaID = "6d1f0b9c4e2a47f8a3c5d7e9b1f2a4c6";
    public const string tgaServerURL = "http://127.0.0.1/analytics/";

    public const string DefaultInviteLink = "https://fortunemerge.example/invite";
    public const string DefaultServerEmail = "support@fortunemerge.example";

    /// <summary>The SDK components have been started.</summary>
    public bool Started { get; private set; }

    private ILogger Logger => Host.Logger<SDKManager>();

    protected override void Start()
    {
        if (!IsInstance) return;
        var debug = Config.Of(Host) is { mDebug: true };
        // The desktop program installs the crash reporter before the game starts; here it is only named.
        Logger.Info($"崩溃报告由桌面程序接管 (app id {crashAppId}, 调试: {(debug ? "开" : "关")})");
        GameObject.GetOrAddComponent<PushManager>();
        Logger.Info("归因初始化");
        GameObject.GetOrAddComponent<AdsManager>();
        GameObject.GetOrAddComponent<AndroidCall>();
        GameObject.GetOrAddComponent<TGATrackManager>();
        Started = true;
    }
}

/// <summary>Push messages reach only the phone; elsewhere the component does nothing.</summary>
public sealed class PushManager : Component;

/// <summary>
/// The links of the build for one run, as the settings file gives them: the documents (opened by the login
/// panel and the settings; empty: not configured), the invitation link and the feedback address.
/// </summary>
public sealed class SdkLinks
{
    public string UserAgreementURL { get; set; } = "";
    public string PrivacyPolicyURL { get; set; } = "";
    public string ClearAgreementURL { get; set; } = "";
    public string FAQURL { get; set; } = "";

    /// <summary>The board settings' links: the privacy policy and the service terms (the user agreement).</summary>
    public string privacyURL => PrivacyPolicyURL;
    public string serviceURL => UserAgreementURL;

    /// <summary>The invitation link shown and copied by the invite panel.</summary>
    public string InviteLink { get; set; } = SDKManager.DefaultInviteLink;

    /// <summary>The feedback address shown on the profile's settings page.</summary>
    public string ServerEmail { get; set; } = SDKManager.DefaultServerEmail;
}
