using System.Text.Json.Serialization;

namespace FortuneMerge.Server;

/// <summary>Compile-time JSON metadata of the server's own files and replies (no reflection at run time); the
/// settings file may hold comments and trailing commas.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameServerOptions.SettingsFile))]
[JsonSerializable(typeof(GameServer.HealthReply))]
internal sealed partial class ServerJson : JsonSerializerContext;
