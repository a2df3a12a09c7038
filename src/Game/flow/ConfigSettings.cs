/*
 * Carries build settings from JSON text into the run's Config and its SdkLinks. Apply loads the
 * text, Parse turns it into nullable properties, and ApplyTo copies the ones that are set.
 * GameBoot.Start calls Apply on the fresh Config before its launch options, so a debug launch or
 * ConfigureConfig overrides what the file says.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Flow;

/// <summary>
/// The build's settings file ("Config/GameSettings" among the text assets). Missing keys keep the
/// defaults of a new <see cref="Config"/>.
/// </summary>
public sealed class ConfigSettings
{
    public const string AssetPath = "Config/GameSettings";

    /// <summary>
    /// Nullable so that a missing key differs from a false one: "debug": false writes false, while
    /// no key, or null, leaves the Config value alone.
    /// </summary>
    [JsonPropertyName("debug")] public bool? Debug { get; set; }
    [JsonPropertyName("showGM")] public bool? ShowGM { get; set; }
    [JsonPropertyName("serverType")] public string? ServerType { get; set; }
    [JsonPropertyName("customServerUrl")] public string? CustomServerUrl { get; set; }
    [JsonPropertyName("localServerHost")] public string? LocalServerHost { get; set; }
    [JsonPropertyName("testServerHost")] public string? TestServerHost { get; set; }
    [JsonPropertyName("releaseServerHost")] public string? ReleaseServerHost { get; set; }
    [JsonPropertyName("touchMoveSpeed")] public float? TouchMoveSpeed { get; set; }
    [JsonPropertyName("testAdsState")] public string? TestAdsState { get; set; }
    [JsonPropertyName("prefabLifeSeconds")] public int? PrefabLifeSeconds { get; set; }
    [JsonPropertyName("storeUrl")] public string? StoreUrl { get; set; }
    // Documents, invitation link and feedback address; an empty document address opens the page shipped with the game.
    [JsonPropertyName("userAgreementUrl")] public string? UserAgreementUrl { get; set; }
    [JsonPropertyName("privacyPolicyUrl")] public string? PrivacyPolicyUrl { get; set; }
    [JsonPropertyName("thirdPartyUrl")] public string? ThirdPartyUrl { get; set; }
    [JsonPropertyName("faqUrl")] public string? FaqUrl { get; set; }
    [JsonPropertyName("inviteLink")] public string? InviteLink { get; set; }
    [JsonPropertyName("feedbackEmail")] public string? FeedbackEmail { get; set; }

    /// <summary>
    /// JSON that is just the word null deserializes to null; the fallback then gives an object with
    /// nothing set, so ApplyTo changes nothing. Malformed text throws JsonException.
    /// </summary>
    public static ConfigSettings Parse(string json) => JsonSerializer.Deserialize(json, ConfigJsonContext.Default.ConfigSettings) ?? new ConfigSettings();

    /// <summary>Reads the settings file, if any, into config. A broken file is logged and ignored.</summary>
    public static void Apply(Config config, ITextAssets assets)
    {
        var text = assets.Load(AssetPath);
        if (text == null) return;
        // Malformed JSON fails in Parse, before config is touched. An unknown enum name fails
        // midway in ApplyTo: with "debug": true and "serverType": "Foo", mDebug stays true,
        // serverType keeps its default and the later keys are not applied.
        try { Parse(text).ApplyTo(config); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            config.Host.Logger<ConfigSettings>().Error("配置文件读取失败: " + e.Message);
        }
    }

    public void ApplyTo(Config c)
    {
        if (Debug is { } d) c.mDebug = d;
        if (ShowGM is { } g) c.mShowGM = g;
        // Case is ignored and numbers are accepted: "test" and "1" both give Test. An unknown name
        // throws ArgumentException, which Apply logs.
        if (ServerType != null) c.serverType = Enum.Parse<ServerType>(ServerType, ignoreCase: true);
        if (CustomServerUrl != null) c.customServerUrl = CustomServerUrl;
        if (LocalServerHost != null) c.localServerHost = LocalServerHost;
        if (TestServerHost != null) c.testServerHost = TestServerHost;
        if (ReleaseServerHost != null) c.releaseServerHost = ReleaseServerHost;
        if (TouchMoveSpeed is { } t) c.mTouchMoveSpeed = t;
        if (TestAdsState != null) c.mCurTestRvState = Enum.Parse<ETestAdsState>(TestAdsState, ignoreCase: true);
        // Writes the field, which holds seconds, and not the PrefabLifeTimer property, whose
        // setter multiplies by 60: 30 stays 30 here but would become 1800 there.
        if (PrefabLifeSeconds is { } p) c.mPrefabLifeTimer = p;
        if (StoreUrl != null) c.storeUrl = StoreUrl;
        // The links live in the run's container, not on Config, so c must already be attached to a
        // host.
        var links = c.Host.Get<Ads.SdkLinks>();
        if (UserAgreementUrl != null) links.UserAgreementURL = UserAgreementUrl;
        if (PrivacyPolicyUrl != null) links.PrivacyPolicyURL = PrivacyPolicyUrl;
        if (ThirdPartyUrl != null) links.ClearAgreementURL = ThirdPartyUrl;
        if (FaqUrl != null) links.FAQURL = FaqUrl;
        if (InviteLink != null) links.InviteLink = InviteLink;
        if (FeedbackEmail != null) links.ServerEmail = FeedbackEmail;
    }
}

/// <summary>Compile-time JSON metadata of the settings file (comments and trailing commas allowed).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ConfigSettings))]
internal sealed partial class ConfigJsonContext : JsonSerializerContext;
