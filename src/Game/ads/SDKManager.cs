using FortuneMerge.Engine;
using FortuneMerge.Game.Analytics;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Net;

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

    // Document links of the build (opened by the login panel and the settings); empty: not configured.
    private static readonly RunSlot<string> UserAgreementURLSlot = new(() => "");
    public static string UserAgreementURL { get => UserAgreementURLSlot.ValueOrInitial; set => UserAgreementURLSlot.Value = value; }
    private static readonly RunSlot<string> PrivacyPolicyURLSlot = new(() => "");
    public static string PrivacyPolicyURL { get => PrivacyPolicyURLSlot.ValueOrInitial; set => PrivacyPolicyURLSlot.Value = value; }
    private static readonly RunSlot<string> ClearAgreementURLSlot = new(() => "");
    public static string ClearAgreementURL { get => ClearAgreementURLSlot.ValueOrInitial; set => ClearAgreementURLSlot.Value = value; }
    private static readonly RunSlot<string> FAQURLSlot = new(() => "");
    public static string FAQURL { get => FAQURLSlot.ValueOrInitial; set => FAQURLSlot.Value = value; }
    /// <summary>The board settings' links: the privacy policy and the service terms (the user agreement).</summary>
    public static string privacyURL => PrivacyPolicyURL;
    public static string serviceURL => UserAgreementURL;
    /// <summary>The invitation link shown and copied by the invite panel.</summary>
    private static readonly RunSlot<string> InviteLinkSlot = new(() => DefaultInviteLink);
    public static string InviteLink { get => InviteLinkSlot.ValueOrInitial; set => InviteLinkSlot.Value = value; }
    /// <summary>The feedback address shown on the profile's settings page.</summary>
    private static readonly RunSlot<string> ServerEmailSlot = new(() => DefaultServerEmail);
    public static string ServerEmail { get => ServerEmailSlot.ValueOrInitial; set => ServerEmailSlot.Value = value; }
    public const string DefaultInviteLink = "https://fortunemerge.example/invite";
    public const string DefaultServerEmail = "support@fortunemerge.example";

    /// <summary>The SDK components have been started.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        if (Instance != this) return;
        var debug = Config.Instance is { mDebug: true };
        // The desktop program installs the crash reporter before the game starts; here it is only named.
        Log.Info($"崩溃报告由桌面程序接管 (app id {crashAppId}, 调试: {(debug ? "开" : "关")})");
        GameObject.GetOrAddComponent<PushManager>();
        Log.Info("归因初始化");
        GameObject.GetOrAddComponent<AdsManager>();
        GameObject.GetOrAddComponent<AndroidCall>();
        GameObject.GetOrAddComponent<TGATrackManager>();
        Started = true;
    }
}

/// <summary>Push messages reach only the phone; elsewhere the component does nothing.</summary>
public sealed class PushManager : Component;
