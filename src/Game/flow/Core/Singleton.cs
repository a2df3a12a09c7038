using FortuneMerge.Engine;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// A long-lived service component of a run. The first one created on a host is that run's instance (kept
/// in the host's <see cref="RunState"/>); a later second one does not replace it. The instance goes with
/// its object or its host, so every run (and every test) starts clean, and hosts side by side never meet.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The instance of the run bound to the calling context, or null when that run has none; throws when
    /// no run is bound.</summary>
    public static T? Instance => Of(RunContext.For(typeof(T).Name));

    /// <summary>The instance of that host's run, or null.</summary>
    public static T? Of(Host host) => host.State.Find(typeof(T)) is T { IsDestroyed: false } t ? t : null;

    /// <summary>True when this component is its run's instance.</summary>
    protected bool IsInstance => ReferenceEquals(Host.State.Find(typeof(T)), this);

    protected override void Awake()
    {
        if (Of(Host) != null) return;
        Host.State.Set(typeof(T), this);
    }

    protected override void OnDestroy() => Host.State.Remove(typeof(T), this);
}
