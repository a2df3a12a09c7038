using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace FortuneMerge.Protocol;

/// <summary>What a WeChat token vouches for.</summary>
public sealed record WechatIdentity(string OpenId, string? UnionId, DateTimeOffset ExpiresAt, string? Nickname = null, string? AvatarUrl = null);

/// <summary>Tokens of our WeChat stand-in: "wx1." + base64url(payload JSON) + "." + base64url(HMAC-SHA256).
/// The identity provider signs them and the server verifies them with the same secret, so a login
/// names only an account whose token was really issued.</summary>
public sealed class WechatTokenSigner
{
    private const string Prefix = "wx1.";
    public const int MinSecretBytes = 16;
    /// <summary>The well-known secret of a server whose stand-in runs in development mode: such a server listens
    /// on loopback only, and says so on /health, so a client may sign for it. It opens no other server.</summary>
    public const string DevelopmentSecret = "dev-only-fortunemerge-wechat-stand-in-secret";
    private const int MaxTokenChars = 2048;

    private static readonly long MinUnixSeconds = DateTimeOffset.MinValue.ToUnixTimeSeconds();
    private static readonly long MaxUnixSeconds = DateTimeOffset.MaxValue.ToUnixTimeSeconds();

    private readonly byte[] _key;

    public WechatTokenSigner(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        _key = Encoding.UTF8.GetBytes(secret);
        if (_key.Length < MinSecretBytes)
            throw new ArgumentException($"The WeChat token secret must be at least {MinSecretBytes} bytes.", nameof(secret));
    }

    public string Create(WechatIdentity identity)
    {
        ArgumentException.ThrowIfNullOrEmpty(identity.OpenId);
        var payload = new Payload
        {
            openid = identity.OpenId,
            unionid = identity.UnionId,
            nickname = identity.Nickname,
            headimgurl = identity.AvatarUrl,
            exp = identity.ExpiresAt.ToUnixTimeSeconds(),
        };
        var body = Prefix + Base64Url(ProtocolJson.SerializeToUtf8(payload));
        return body + "." + Base64Url(Sign(body));
    }

    /// <summary>True when the token was signed with our secret and has not expired at <paramref name="now"/>.</summary>
    public bool TryVerify(string? token, DateTimeOffset now, out WechatIdentity? identity) =>
        TryVerify(token, now, out identity, out _);

    /// <summary>As above; <paramref name="timesOutOfRange"/> tells a signed token whose expiry is no date at all.</summary>
    public bool TryVerify(string? token, DateTimeOffset now, out WechatIdentity? identity, out bool timesOutOfRange)
    {
        identity = null;
        timesOutOfRange = false;
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenChars || !token.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        var dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return false;
        var body = token[..dot];
        if (!TryFromBase64Url(token[(dot + 1)..], out var signature)) return false;
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(body))) return false;
        if (!TryFromBase64Url(body[Prefix.Length..], out var json)) return false;
        Payload? payload;
        try { payload = ProtocolJson.Deserialize<Payload>(json); }
        catch (JsonException) { return false; }
        if (payload is null || string.IsNullOrEmpty(payload.openid)) return false;
        if (payload.exp < MinUnixSeconds || payload.exp > MaxUnixSeconds)
        {
            timesOutOfRange = true;
            return false;
        }
        var expires = DateTimeOffset.FromUnixTimeSeconds(payload.exp);
        if (expires <= now) return false;
        identity = new WechatIdentity(payload.openid, payload.unionid, expires, payload.nickname, payload.headimgurl);
        return true;
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryFromBase64Url(string text, out byte[] bytes)
    {
        bytes = [];
        if (text.Length == 0) return false;
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try { bytes = Convert.FromBase64String(s); return true; }
        catch (FormatException) { return false; }
    }

    internal sealed class Payload
    {
        public string? openid;
        public string? unionid;
        public string? nickname;
        public string? headimgurl;
        public long exp;
    }
}
