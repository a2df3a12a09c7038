using System.Text.Json;
using System.Text.Json.Serialization;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using FortuneMerge.Engine.Platform;

namespace FortuneMerge.Game.Net;

/// <summary>The protocol's JSON mapping, also for the WeChat bridge's messages, which the game defines.</summary>
public static class GameJson
{
    public static JsonSerializerOptions Options { get; } = ProtocolJson.With(GameJsonContext.Default);

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, ProtocolJson.Info<T>(Options));

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize(json, ProtocolJson.Info<T>(Options));
}

/// <summary>
/// Compile-time JSON metadata of the game's own files and messages (no reflection at run time). Its own options
/// are the settings file's (comments and trailing commas allowed); the messages go through <see cref="GameJson.Options"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(WechatModel))]
[JsonSerializable(typeof(WechatUserModel))]
[JsonSerializable(typeof(ConfigSettings))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
