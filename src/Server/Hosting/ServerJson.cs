using System.Text.Json.Serialization;

namespace FortuneMerge.Server;

/// <summary>Compile-time JSON metadata of the server's own files and replies (no reflection at run time).</summary>
[JsonSerializable(typeof(GameServerOptions.SettingsFile))]
[JsonSerializable(typeof(GameServer.HealthReply))]
internal sealed partial class ServerJson : JsonSerializerContext;
