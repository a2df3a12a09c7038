using FortuneMerge.Engine;
using FortuneMerge.Engine.Effects;

namespace FortuneMerge.Game.Res;

/// <summary>Plays every particle effect of a pooled effect and gives the object back once all have stopped.</summary>
public sealed class LParticleAutoReturn : Component
{
    private const float CheckPeriod = 0.5f;

    public readonly List<ParticleEmitter> mParticleSystems = new();
    public Action? mShowCall;

    private TimerHandle? _check;
    private Action? _checkAction;

    public bool IsChecking => _check is { IsActive: true };

    protected override void Awake()
    {
        FindEmitters();
        StopAll(clear: true);
    }

    /// <summary>Called just before the object goes back to the pool by itself.</summary>
    public void ShowEffectCall(Action? call) => mShowCall = call;

    public void Play()
    {
        // Templates may add their emitters after this component, so look again.
        FindEmitters();
        for (var i = 0; i < mParticleSystems.Count; i++) mParticleSystems[i].Play();
        CancelCheck();
        _check = Host.Scheduler.Every(CheckPeriod, _checkAction ??= CheckStopped, firstDelay: 0f);
    }

    public void Stop() => StopAll(clear: false);

    /// <summary>Silences the effect for the pool: no particle lingers and no pending check gives it back again.</summary>
    internal void StopForReturn()
    {
        CancelCheck();
        StopAll(clear: true);
    }

    private void CheckStopped()
    {
        for (var i = 0; i < mParticleSystems.Count; i++)
        {
            var p = mParticleSystems[i];
            if (!p.IsDestroyed && p.IsAlive) return;
        }
        CancelCheck();
        mShowCall?.Invoke();
        PoolManager.Of(Host).RetrunPrefab(GameObject);
    }

    private void CancelCheck()
    {
        _check?.Cancel();
        _check = null;
    }

    private void StopAll(bool clear)
    {
        for (var i = 0; i < mParticleSystems.Count; i++) mParticleSystems[i].Stop(clear);
    }

    private void FindEmitters()
    {
        mParticleSystems.Clear();
        Collect(GameObject);
    }

    private void Collect(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEmitter p && !p.IsDestroyed) mParticleSystems.Add(p);
        for (var i = 0; i < go.ChildCount; i++) Collect(go.GetChild(i));
    }

    protected override void OnDestroy() => CancelCheck();
}
