using System.Text.Json.Serialization;
using System.Text.Json;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Platform.Wechat;

/// <summary>
/// Settings of the desktop WeChat stand-in ("Config/WechatStandIn" among the text assets). The token
/// secret is the one the server verifies with; the program fills it from the server's settings.
/// </summary>
public sealed class WechatStandInSettings
{
    public const string AssetPath = "Config/WechatStandIn";

    /// <summary>Whether "com.tencent.mm" counts as installed.</summary>
    [JsonPropertyName("installed")] public bool Installed { get; set; } = true;

    /// <summary>The account the stand-in logs in with; derived from the device id when empty.</summary>
    [JsonPropertyName("openId")] public string? OpenId { get; set; }

    [JsonPropertyName("nickname")] public string Nickname { get; set; } = "微信用户";

    [JsonPropertyName("avatarUrl")] public string? AvatarUrl { get; set; }

    [JsonPropertyName("tokenLifetimeSeconds")] public int TokenLifetimeSeconds { get; set; } = 7200;

    /// <summary>Never read from the settings file: it is given by the program.</summary>
    [JsonIgnore] public string? TokenSecret { get; set; }

    public static WechatStandInSettings Parse(string json) =>
        JsonSerializer.Deserialize(json, WechatStandInSettingsJson.Default.WechatStandInSettings) ?? new WechatStandInSettings();

    /// <summary>The settings file, or the defaults when there is none or it is broken (logged).</summary>
    public static WechatStandInSettings Load(ITextAssets assets, ILogger log)
    {
        var text = assets.Load(AssetPath);
        if (text == null) return new WechatStandInSettings();
        try { return Parse(text); }
        catch (JsonException e)
        {
            log.Error("微信替身配置读取失败: " + e.Message);
            return new WechatStandInSettings();
        }
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(WechatStandInSettings))]
internal sealed partial class WechatStandInSettingsJson : JsonSerializerContext;
