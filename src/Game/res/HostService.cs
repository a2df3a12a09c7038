using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res;

/// <summary>
/// A service component made on its first use on the current host and forgotten when that host goes,
/// so every run (and every test) starts with a fresh one.
/// </summary>
internal static class HostService<T> where T : Component, new()
{
    private static T? _instance;

    public static T Get(string objectName)
    {
        var host = Host.Current ?? throw new InvalidOperationException("No host is running.");
        var cur = _instance;
        if (cur != null && !cur.IsDestroyed && cur.Host == host) return cur;
        return Make(host, objectName);
    }

    // Apart from Get: the closure it needs would otherwise be allocated on every call, the hits included.
    private static T Make(Host host, string objectName)
    {
        var made = host.CreateObject(objectName).AddComponent<T>();
        _instance = made;
        host.Disposing += () => Forget(made);
        return made;
    }

    public static void Forget(T service)
    {
        if (_instance == service) _instance = null;
    }
}
