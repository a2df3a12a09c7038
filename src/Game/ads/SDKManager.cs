using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Ads;

/// <summary>The SDK object's front: starts the SDK wrappers (none run on the desktop yet).</summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    // Document links of the build (opened by the login panel and the settings); empty: not configured.
    public static string UserAgreementURL = "";
    public static string PrivacyPolicyURL = "";
    public static string ClearAgreementURL = "";
}
