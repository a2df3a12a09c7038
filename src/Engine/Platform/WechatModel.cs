namespace FortuneMerge.Engine.Platform;

/// <summary>The WeChat token reply the host passes on as JSON.</summary>
public sealed class WechatModel
{
    public string? access_token;
    public string? refresh_token;
    public string? openid;
    public int expires_in;
    public string? scope;
    public string? unionid;
}
