using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace FortuneMerge.Protocol;

/// <summary>The one JSON mapping both sides use: public fields by exact name, unset strings as null,
/// integer-keyed maps as objects with decimal member names, unknown keys ignored, numbers strict.</summary>
public static class ProtocolJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    /// <summary>The messages' metadata made at compile time: every message the catalog names is in it.</summary>
    public static IJsonTypeInfoResolver Compiled => ProtocolJsonContext.Default;

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions();
        CopyTo(options);
        // Where the runtime can make metadata by reflection (not in the program compiled to native code), types
        // the contexts do not know still map, the same way: a test's own reply classes.
        if (JsonSerializer.IsReflectionEnabledByDefault) options.TypeInfoResolverChain.Add(new DefaultJsonTypeInfoResolver());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The same mapping for more types: those a resolver of another assembly (a context of its own) describes.</summary>
    public static JsonSerializerOptions With(IJsonTypeInfoResolver more)
    {
        var options = new JsonSerializerOptions();
        CopyTo(options);
        options.TypeInfoResolverChain.Add(more);
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Gives other options (e.g. a web host's, whose protocol description follows them) this mapping,
    /// the messages' metadata ahead of whatever the options already had.</summary>
    public static void CopyTo(JsonSerializerOptions options)
    {
        options.IncludeFields = true;
        options.PropertyNamingPolicy = null;
        options.DictionaryKeyPolicy = null;
        options.DefaultIgnoreCondition = JsonIgnoreCondition.Never;
        options.NumberHandling = JsonNumberHandling.Strict;
        options.UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip;
        options.TypeInfoResolverChain.Insert(0, ProtocolJsonContext.Default);
    }

    // Through the options' metadata, which the contexts give at compile time: nothing is made by reflection.
    public static JsonTypeInfo<T> Info<T>(JsonSerializerOptions? options = null) =>
        (JsonTypeInfo<T>)(options ?? Options).GetTypeInfo(typeof(T));

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Info<T>());

    public static byte[] SerializeToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Info<T>());

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize(json, Info<T>());

    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize(utf8, Info<T>());
}
