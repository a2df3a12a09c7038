namespace FortuneMerge.Engine.Platform;

/// <summary>The calls the game makes into the host activity (the WeChat login and the package query).</summary>
public interface IAndroidHost
{
    /// <summary>The WeChat app's package, as <see cref="GetInstalledPackages"/> lists it when installed.</summary>
    public const string WechatPackage = "com.tencent.mm";

    /// <summary>Runs a method of the activity by name; unknown names are the host's to report.</summary>
    void Call(string apiName, params object?[] args);

    /// <summary>The same, with the method's result.</summary>
    T? CallReturn<T>(string apiName, params object?[] args);

    /// <summary>Package names of the installed applications.</summary>
    IReadOnlyList<string> GetInstalledPackages(int flags);
}
