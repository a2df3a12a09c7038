using System.Text.Json;
using System.Text.Json.Serialization;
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
/// Compile-time JSON metadata of the game's own messages (no reflection at run time); they go through
/// <see cref="GameJson.Options"/>. The settings file has its own (in the flow, which reads it).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(WechatModel))]
[JsonSerializable(typeof(WechatUserModel))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
