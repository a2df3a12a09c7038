using System.Text.Json;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Protocol;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Net;

/// <summary>
/// Runs the WeChat authorisation through the host activity: "SdkLogin" → json_AcToken → "GetUserInfoReq"
/// → json_UserInfo, then the completion on the main task queue. Lives on the SDK object.
/// </summary>
public sealed class WechatManager : Component, IHostMessageReceiver
{
    public const string WechatPackage = IAndroidHost.WechatPackage;
    public const string NotInstalled = "wechat not install";
    public const string LoginSucceeded = "登录成功";

    /// <summary>The run's manager: the last one made (on the SDK object).</summary>
    public static WechatManager? Instance => Of(RunContext.For(nameof(WechatManager)));

    /// <summary>That host's manager, or null.</summary>
    public static WechatManager? Of(Host host) => host.State.Find(typeof(WechatManager)) as WechatManager;

    public WechatModel? wechatInfo;
    public WechatUserModel? wechatUserInfo;
    public Action<bool, string>? loginAction;

    private IAndroidHost? _activity;

    private ILogger Logger => Host.Logger<WechatManager>();

    /// <summary>The host activity of this run (the program gives it; without one WeChat counts as not installed).</summary>
    public IAndroidHost Activity
    {
        get
        {
            if (_activity != null) return _activity;
            var platform = NetPlatform.For(Host);
            platform.Activity ??= platform.MakeActivity?.Invoke(Host) ?? new NoHostActivity(Host.Logger<NoHostActivity>());
            return _activity = platform.Activity;
        }
    }

    protected override void Awake() => Host.State.Set(typeof(WechatManager), this);

    protected override void OnDestroy() => Host.State.Remove(typeof(WechatManager), this);

    /// <summary>Starts the authorisation; completion(success, info) runs once at its end.</summary>
    public void Login(Action<bool, string>? completion)
    {
        loginAction = completion;
        if (!IsWechatInstalled())
        {
            completion?.Invoke(false, NotInstalled);
            return;
        }
        _CallSdkApi("SdkLogin");
    }

    public bool IsWechatInstalled()
    {
        try
        {
            foreach (var name in Activity.GetInstalledPackages(0))
                if (name == WechatPackage) return true;
        }
        catch (Exception e)
        {
            Logger.Error("查询已安装应用失败: " + e.Message);
        }
        return false;
    }

    public void _CallSdkApi(string apiName, params object?[] args)
    {
        try { Activity.Call(apiName, args); }
        catch (Exception e) { Logger.Error($"调用宿主方法失败 {apiName}: {e.Message}"); }
    }

    public T? _CallSdkApiReturn<T>(string apiName, params object?[] args)
    {
        try { return Activity.CallReturn<T>(apiName, args); }
        catch (Exception e)
        {
            Logger.Error($"调用宿主方法失败 {apiName}: {e.Message}");
            return default;
        }
    }

    /// <summary>The token reply. Its text holds the tokens and is never logged.</summary>
    public void json_AcToken(string json)
    {
        Logger.Info("微信回调");
        var info = Decode<WechatModel>(json);
        if (info == null) return;
        wechatInfo = info;
        Logger.Info("微信openid: " + info.openid);
        _CallSdkApi("GetUserInfoReq", info.access_token, info.openid);
    }

    public void json_UserInfo(string json)
    {
        Logger.Info("微信1回调" + json);
        var user = Decode<WechatUserModel>(json);
        if (user == null) return;
        wechatUserInfo = user;
        MainTaskProcessor.AppendOneAction(Host, new TaskUnit(() =>
        {
            if (loginAction == null)
            {
                Logger.Info("登录成功无回调");
                return;
            }
            Logger.Info("登录成功有回调");
            loginAction(true, LoginSucceeded);
        }, 0, 1));
    }

    /// <summary>A permission result: the attribution SDK may then read the device ids.</summary>
    public void afAuthority(string isGranted)
    {
        Logger.Info("afAuthority: " + isGranted);
    }

    public bool OnHostMessage(string methodName, string arg)
    {
        switch (methodName)
        {
            case nameof(json_AcToken): json_AcToken(arg); return true;
            case nameof(json_UserInfo): json_UserInfo(arg); return true;
            case nameof(afAuthority): afAuthority(arg); return true;
            default: return false;
        }
    }

    private T? Decode<T>(string json) where T : class
    {
        try
        {
            return GameJson.Deserialize<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Logger.Error($"微信回调无法解析 ({typeof(T).Name}): {e.Message}");
            return null;
        }
    }
}
