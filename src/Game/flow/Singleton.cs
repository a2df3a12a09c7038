using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow;

/// <summary>
/// A long-lived service component. The first one created records itself as the instance; a later second
/// one does not replace it. The record is dropped when its host goes away, so every run (and every test)
/// starts clean.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance.Host == Host && !Instance.Host.IsDisposed) return;
        Instance = (T)this;
        var host = Host;
        host.Disposing += () =>
        {
            if (Instance != null && Instance.Host == host) Instance = null;
        };
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
