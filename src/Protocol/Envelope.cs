namespace FortuneMerge.Protocol;

/// <summary>Base of every request body. A request without data is sent as this class itself, i.e. "{}".</summary>
public class HttpReqDataBase
{
}

/// <summary>Base of every reply: the result code (see <see cref="ENetCodeType"/>) and an optional server text.</summary>
public class HttpResDataBase
{
    public int error_code;
    public string? msg;
}
