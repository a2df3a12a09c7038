namespace FortuneMerge.Engine.Platform;

/// <summary>The WeChat user information the host passes on as JSON.</summary>
public sealed class WechatUserModel
{
    public string? openid;
    public string? nickname;
    public int sex;
    public string? province;
    public string? city;
    public string? country;
    public string? headimgurl;
    public string? unionid;
}
