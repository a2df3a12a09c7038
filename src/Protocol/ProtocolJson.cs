using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace FortuneMerge.Protocol;

/// <summary>The one JSON mapping both sides use: public fields by exact name, unset strings as null,
/// integer-keyed maps as objects with decimal member names, unknown keys ignored, numbers strict.</summary>
public static class ProtocolJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions();
        CopyTo(options);
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Gives other options (e.g. a web host's, whose protocol description follows them) this mapping.</summary>
    public static void CopyTo(JsonSerializerOptions options)
    {
        options.IncludeFields = true;
        options.PropertyNamingPolicy = null;
        options.DictionaryKeyPolicy = null;
        options.DefaultIgnoreCondition = JsonIgnoreCondition.Never;
        options.NumberHandling = JsonNumberHandling.Strict;
        options.UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip;
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] SerializeToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize<T>(utf8, Options);
}
