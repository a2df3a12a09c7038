namespace FortuneMerge.Protocol;

/// <summary>Marks the assembly that holds the messages both the game and the server speak.</summary>
public static class ProtocolInfo
{
    public const string BasePath = "/pavro/";
}
