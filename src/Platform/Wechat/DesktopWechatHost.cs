using System.Text.Json.Serialization;
using FortuneMerge.Engine;
using FortuneMerge.Protocol;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Platform.Wechat;

/// <summary>
/// The desktop's stand-in for the phone's host activity on the WeChat side: "SdkLogin" asks the player in
/// a small sheet over the game and, on consent, has the identity provider issue a token; "GetUserInfoReq"
/// answers the user behind a token. Results come back the way the phone's do, as json_AcToken and
/// json_UserInfo on the SDK object. A refusal, like a cancel in WeChat, sends nothing.
/// </summary>
public sealed class DesktopWechatHost : IAndroidHost
{
    public const string OwnPackage = "com.fortunemerge.desktop";
    private const string AppName = "招财合合乐";

    private readonly Host _host;
    private readonly ILogger _log;
    private readonly WechatStandInSettings _settings;
    private readonly WechatIdentityProvider? _provider;

    public DesktopWechatHost(Host host, WechatStandInSettings settings, Func<DateTimeOffset>? now = null)
    {
        _host = host;
        _log = host.Logger<DesktopWechatHost>();
        _settings = settings;
        if (string.IsNullOrEmpty(settings.TokenSecret)) return;
        try { _provider = new WechatIdentityProvider(settings.TokenSecret, now); }
        catch (ArgumentException e) { _log.Error("微信替身密钥不可用: " + e.Message); }
    }

    /// <summary>
    /// The stand-in for a run: its settings from the text assets ("Config/WechatStandIn"), its tokens signed with
    /// the server's secret.
    /// </summary>
    public static DesktopWechatHost FromAssets(Host host, string? tokenSecret)
    {
        var settings = WechatStandInSettings.Load(host.Assets, host.Logger<WechatStandInSettings>());
        settings.TokenSecret ??= tokenSecret;
        return new DesktopWechatHost(host, settings);
    }

    public WechatStandInSettings Settings => _settings;

    /// <summary>The openid the stand-in logs in with.</summary>
    public string OpenId => string.IsNullOrEmpty(_settings.OpenId)
        ? WechatIdentityProvider.OpenIdFor(_host.Device.UniqueId)
        : _settings.OpenId;

    /// <summary>WeChat counts as installed only when the stand-in can sign for this run's server.</summary>
    public IReadOnlyList<string> GetInstalledPackages(int flags) =>
        _settings.Installed && _provider != null ? [OwnPackage, IAndroidHost.WechatPackage] : [OwnPackage];

    public void Call(string apiName, params object?[] args)
    {
        switch (apiName)
        {
            case "SdkLogin":
                SdkLogin();
                break;
            case "GetUserInfoReq":
                GetUserInfoReq(args.Length > 0 ? args[0] as string : null, args.Length > 1 ? args[1] as string : null);
                break;
            default:
                _log.Warning("宿主没有此方法: " + apiName);
                break;
        }
    }

    public T? CallReturn<T>(string apiName, params object?[] args)
    {
        _log.Warning("宿主没有此方法: " + apiName);
        return default;
    }

    private void SdkLogin()
    {
        if (_provider == null)
        {
            // Without the secret no token the server accepts can be made: the login simply never completes.
            _log.Error("微信替身没有签名密钥，无法授权");
            return;
        }
        WechatAuthDialog.Show(_host, AppName, _settings.Nickname, onAllow: () =>
        {
            var reply = _provider.Authorise(OpenId, _settings.Nickname, _settings.AvatarUrl, _settings.TokenLifetimeSeconds);
            Send("json_AcToken", WechatJson.Serialize(reply));
        }, onDeny: () => _log.Info("微信授权被拒绝"));
    }

    private void GetUserInfoReq(string? accessToken, string? openId)
    {
        var user = _provider?.UserInfo(accessToken, openId);
        if (user == null)
        {
            _log.Warning("微信用户信息获取失败: 令牌无效");
            return;
        }
        Send("json_UserInfo", WechatJson.Serialize(user));
    }

    private void Send(string method, string json) => HostBridge.SendMessage(_host, HostBridge.SdkObjectName, method, json);
}

/// <summary>The replies in the protocol's JSON mapping, the way the game reads them.</summary>
internal static class WechatJson
{
    private static readonly System.Text.Json.JsonSerializerOptions Options = ProtocolJson.With(WechatJsonContext.Default);

    public static string Serialize<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, ProtocolJson.Info<T>(Options));
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(WechatModel))]
[JsonSerializable(typeof(WechatUserModel))]
internal sealed partial class WechatJsonContext : JsonSerializerContext;
