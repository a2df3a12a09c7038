using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Ads;

/// <summary>The SDK object's front: starts the SDK wrappers (none run on the desktop yet).</summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    // Document links of the build (opened by the login panel and the settings); empty: not configured.
    private static readonly RunSlot<string> UserAgreementURLSlot = new(() => "");
    public static string UserAgreementURL { get => UserAgreementURLSlot.ValueOrInitial; set => UserAgreementURLSlot.Value = value; }
    private static readonly RunSlot<string> PrivacyPolicyURLSlot = new(() => "");
    public static string PrivacyPolicyURL { get => PrivacyPolicyURLSlot.ValueOrInitial; set => PrivacyPolicyURLSlot.Value = value; }
    private static readonly RunSlot<string> ClearAgreementURLSlot = new(() => "");
    public static string ClearAgreementURL { get => ClearAgreementURLSlot.ValueOrInitial; set => ClearAgreementURLSlot.Value = value; }
}
