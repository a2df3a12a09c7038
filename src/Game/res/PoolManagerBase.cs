using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Rendering;
using FortuneMerge.Game.Flow;

namespace FortuneMerge.Game.Res;

/// <summary>The pools' data: the hidden parent of idle objects, the pools by full name, the cached atlases,
/// and the life check that ages idle objects.</summary>
public abstract class PoolManagerBase : Component
{
    private static readonly float DefaultLifeTimer = new Config().PrefabLifeTimer;

    /// <summary>Seconds between two life checks.</summary>
    public readonly int mTimerStep = 5;

    /// <summary>Idle pooled objects wait under this inactive object.</summary>
    public GameObject mPollManagerRoot = null!;

    public readonly Dictionary<string, PrefabPool> mPrefabPools = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SpriteAtlas> mAtlasPools = new(StringComparer.Ordinal);

    private TimerHandle? _lifeTimer;

    /// <summary>Seconds an idle object must wait before it may be destroyed (the configuration's, else its default).</summary>
    public float PrefabLifeTimer => Config.Of(Host)?.PrefabLifeTimer ?? DefaultLifeTimer;

    protected override void Awake()
    {
        // Far off screen, so nothing pooled is ever in view.
        GameObject.LocalPosition = new Vector3(10000, 10000, 0);
        mPollManagerRoot = Host.CreateObject("Root", GameObject);
        mPollManagerRoot.SetActive(false);
        _lifeTimer = Host.Scheduler.Every(mTimerStep, LifeCheck);
    }

    private void LifeCheck()
    {
        var life = PrefabLifeTimer;
        foreach (var pool in mPrefabPools.Values) pool.AgeIdle(mTimerStep, life);
    }

    protected override void OnDestroy() => _lifeTimer?.Cancel();
}
