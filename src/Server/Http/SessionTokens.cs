using System.Security.Cryptography;
using System.Text;

namespace FortuneMerge.Server.Http;

/// <summary>Session cookies: 256 random bits as base64url; only their SHA-256 is stored, so a copy of the
/// database does not hand out live sessions.</summary>
internal static class SessionTokens
{
    public const string CookieName = "fm_session";
    private const int TokenBytes = 32;
    private const int TokenChars = 43;

    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>Rejects anything that cannot be one of our tokens before it reaches the database.</summary>
    public static bool IsWellFormed(string? token) =>
        token is { Length: TokenChars } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
