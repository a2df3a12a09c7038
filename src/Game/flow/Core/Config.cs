namespace FortuneMerge.Game.Flow.Core;

public enum ServerType { Local = 0, Test = 1, Release = 2, Custom = 3 }

/// <summary>Simulated advert states for debug runs.</summary>
public enum ETestAdsState { Non = 0, HaveRv = 1, HaveInver = 2, NoRvHaveInter = 3, LoadRvSucceed = 4, LoadRvFailed = 5 }

/// <summary>Build configuration: server choice, debug switches, life time of idle pooled objects.</summary>
public sealed class Config : Singleton<Config>
{
    /// <summary>Server host names by server type: settings of the build (content/Config/GameSettings.json).</summary>
    public string localServerHost = "127.0.0.1:9005";
    public string testServerHost = "";
    public string releaseServerHost = "";

    public bool mDebug;
    public bool mShowGM;
    public ServerType serverType = ServerType.Local;
    public string customServerUrl = "";
    public float mTouchMoveSpeed = 2f;
    public ETestAdsState mCurTestRvState = ETestAdsState.Non;
    public int mPrefabLifeTimer = 30;

    /// <summary>The game's page in an application store (the rating prompt); empty: not configured.</summary>
    public string storeUrl = "";

    /// <summary>Reads seconds; a write takes minutes and stores whole seconds (0.3 → 18).</summary>
    public float PrefabLifeTimer
    {
        get => mPrefabLifeTimer;
        set => mPrefabLifeTimer = (int)(value * 60f);
    }

    public string UrlBase => serverType switch
    {
        ServerType.Local => "http://" + localServerHost + "/pavro/",
        ServerType.Test => "http://" + testServerHost + "/pavro/",
        // The release server is addressed with a doubled slash before the path word, and is sent so.
        ServerType.Release => "http://" + releaseServerHost + "//pavro/",
        ServerType.Custom => customServerUrl,
        _ => "",
    };
}
