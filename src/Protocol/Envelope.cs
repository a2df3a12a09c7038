using System.Text.Json.Serialization;

namespace FortuneMerge.Protocol;

/// <summary>Base of every request body. A request without data is sent as this class itself, i.e. "{}".</summary>
public class HttpReqDataBase
{
}

/// <summary>Base of every reply: the result code (see <see cref="ENetCodeType"/>) and an optional server text.</summary>
public class HttpResDataBase
{
    // Written first, ahead of the reply's own fields.
    [JsonPropertyOrder(-2)] public int error_code;
    [JsonPropertyOrder(-1)] public string? msg;
}
