/*
 * Reads the two text assets behind the desktop's adverts: JSON for timing and failures, and a
 * tab-separated table of made-up products. Both loaders fall back to built-in values when their
 * asset is missing, so adverts work without configuration. Parse also forces the numbers into
 * ranges that the ad network and the views can use unchecked.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine.Rendering;

namespace FortuneMerge.Desktop.Ads;

/// <summary>How the desktop ad network behaves ("Config/AdNetwork" among the text assets).</summary>
public sealed class AdNetworkSettings
{
    public const string AssetPath = "Config/AdNetwork";

    [JsonPropertyName("loadLatencySeconds")] public float LoadLatencySeconds { get; set; } = 1.5f;
    /// <summary>
    /// The share of loads that get an advert, from 0 to 1: at 0.25 about one load in four is
    /// filled.
    /// </summary>
    [JsonPropertyName("fillRate")] public float FillRate { get; set; } = 1f;
    /// <summary>The failure switch: every load fails.</summary>
    [JsonPropertyName("failLoads")] public bool FailLoads { get; set; }
    [JsonPropertyName("rewardedSeconds")] public float RewardedSeconds { get; set; } = 15f;
    [JsonPropertyName("interstitialSeconds")] public float InterstitialSeconds { get; set; } = 8f;
    [JsonPropertyName("interstitialSkipSeconds")] public float InterstitialSkipSeconds { get; set; } = 3f;
    /// <summary>
    /// 0 gives a differently seeded random sequence; another value makes the fill results
    /// repeatable.
    /// </summary>
    [JsonPropertyName("seed")] public int Seed { get; set; }

    public static AdNetworkSettings Parse(string json)
    {
        // The JSON text "null" parses to null, which also ends in the defaults.
        var s = JsonSerializer.Deserialize(json, AdNetworkSettingsJson.Default.AdNetworkSettings) ?? new AdNetworkSettings();
        s.LoadLatencySeconds = Math.Max(0f, s.LoadLatencySeconds);
        s.FillRate = Math.Clamp(s.FillRate, 0f, 1f);
        s.RewardedSeconds = Math.Max(0f, s.RewardedSeconds);
        s.InterstitialSeconds = Math.Max(0f, s.InterstitialSeconds);
        // Must follow the line above: Math.Clamp throws when its upper bound is below the lower
        // one. A length of -5 has become 0 by now, and a skip time of 3 then becomes 0 too.
        s.InterstitialSkipSeconds = Math.Clamp(s.InterstitialSkipSeconds, 0f, s.InterstitialSeconds);
        return s;
    }

    /// <summary>The settings file, or the defaults when there is none or it is broken (logged).</summary>
    public static AdNetworkSettings Load(ITextAssets assets)
    {
        var text = assets.Load(AssetPath);
        if (text == null) return new AdNetworkSettings();
        try { return Parse(text); }
        catch (JsonException e)
        {
            Log.Error("广告网络配置读取失败，使用默认值: " + e.Message);
            return new AdNetworkSettings();
        }
    }
}

/// <summary>One made-up advert: a product that does not exist, its line, and the colours of its scene.</summary>
public sealed record AdCreative(string Brand, string Tagline, string BrandEnglish, string TaglineEnglish, Color Top, Color Bottom, Color Accent)
{
    public const string AssetPath = "Config/AdCreatives";

    public static readonly AdCreative Fallback = new("Starriver Juice", "A whole night sky in one sip", "Starriver Juice",
        "A whole night sky in one sip", Color.Hex("#1b2a6b"), Color.Hex("#6a3fa0"), Color.Hex("#ff8a3d"));

    /// <summary>The rows of the creatives table (tab-separated, a header line, # comments); never empty.</summary>
    public static IReadOnlyList<AdCreative> Load(ITextAssets assets)
    {
        var list = new List<AdCreative>();
        var text = assets.Load(AssetPath);
        // The first line is dropped whatever it holds. A missing asset becomes one empty line,
        // which is dropped as well, and leaves the list empty.
        foreach (var raw in (text ?? "").Split('\n').Skip(1))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('\t');
            // Column 0 is not read and columns past the eighth are ignored. A shorter row is
            // passed over without a log entry.
            if (f.Length < 8) continue;
            // A colour that cannot be parsed costs only its own row.
            try { list.Add(new AdCreative(f[1], f[2], f[3], f[4], Color.Hex(f[5]), Color.Hex(f[6]), Color.Hex(f[7]))); }
            catch (FormatException) { Log.Warning("广告素材行无效: " + line.ToString(CultureInfo.InvariantCulture)); }
        }
        if (list.Count == 0) list.Add(Fallback);
        return list;
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
internal sealed partial class AdNetworkSettingsJson : JsonSerializerContext;
