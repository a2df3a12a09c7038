namespace FortuneMerge.Engine.Platform;

/// <summary>An object component that takes messages from the host activity by method name.</summary>
public interface IHostMessageReceiver
{
    /// <summary>True when the method is one of this receiver's.</summary>
    bool OnHostMessage(string methodName, string arg);
}

/// <summary>
/// How the host activity reaches the game: a method name and one string for a named object at the scene
/// root. Any thread may send; delivery is on the main thread at the start of the next frame.
/// </summary>
public static class HostBridge
{
    /// <summary>The root object the host activity's SDK calls are sent to.</summary>
    public const string SdkObjectName = "pkSoloGameSdk";

    public static void SendMessage(Host host, string objectName, string methodName, string arg)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Post(() => Deliver(host, objectName, methodName, arg ?? ""));
    }

    /// <summary>Delivers at once; main thread only. False when no object or method took it.</summary>
    public static bool Deliver(Host host, string objectName, string methodName, string arg, bool warnIfMissing = true)
    {
        var target = host.Find(objectName);
        if (target == null || !target.ActiveInHierarchy)
        {
            if (warnIfMissing) host.Logger(typeof(HostBridge)).Warning($"宿主消息无人接收: {objectName}.{methodName}");
            return false;
        }
        foreach (var c in target.Components.ToArray())
        {
            if (c is IHostMessageReceiver r && !c.IsDestroyed && r.OnHostMessage(methodName, arg))
                return true;
        }
        if (warnIfMissing) host.Logger(typeof(HostBridge)).Warning($"宿主消息无此方法: {objectName}.{methodName}");
        return false;
    }
}
