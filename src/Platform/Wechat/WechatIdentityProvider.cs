using System.Security.Cryptography;
using System.Text;
using FortuneMerge.Protocol;

namespace FortuneMerge.Platform.Wechat;

/// <summary>
/// The stand-in for WeChat's own service: issues the access tokens that the game server verifies, and
/// answers the user information of a token it issued.
/// </summary>
public sealed class WechatIdentityProvider
{
    private readonly WechatTokenSigner _signer;
    private readonly Func<DateTimeOffset> _now;

    public WechatIdentityProvider(string secret, Func<DateTimeOffset>? now = null)
    {
        _signer = new WechatTokenSigner(secret);
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>A stable openid for a device when the settings name none.</summary>
    public static string OpenIdFor(string deviceId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("wechat-stand-in:" + deviceId));
        return "o" + Convert.ToHexStringLower(hash, 0, 14);
    }

    public WechatModel Authorise(string openId, string? nickname, string? avatarUrl, int lifetimeSeconds)
    {
        var unionId = "u" + openId[1..];
        var lifetime = Math.Max(60, lifetimeSeconds);
        var identity = new WechatIdentity(openId, unionId, _now().AddSeconds(lifetime), nickname, avatarUrl);
        return new WechatModel
        {
            access_token = _signer.Create(identity),
            refresh_token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            openid = openId,
            expires_in = lifetime,
            scope = "snsapi_userinfo",
            unionid = unionId,
        };
    }

    /// <summary>The user behind a token, when the token is ours, still valid and names that openid.</summary>
    public WechatUserModel? UserInfo(string? accessToken, string? openId)
    {
        if (!_signer.TryVerify(accessToken, _now(), out var identity) || identity!.OpenId != openId) return null;
        return new WechatUserModel
        {
            openid = identity.OpenId,
            unionid = identity.UnionId,
            nickname = identity.Nickname,
            headimgurl = identity.AvatarUrl,
            sex = 0,
            province = "",
            city = "",
            country = "CN",
        };
    }
}
