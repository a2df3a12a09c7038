using FortuneMerge.Engine;
using FortuneMerge.Engine.Effects;

namespace FortuneMerge.Game.Res;

/// <summary>Plays a pooled UI animation and gives the object back after <see cref="mDelayTimer"/> seconds.</summary>
public sealed class LUIAnimatorAutoReturn : Component
{
    public const string TriggerName = "Trigger";

    /// <summary>Seconds before the object goes back; 0 or less keeps it out until someone gives it back.</summary>
    public float mDelayTimer;

    private TriggerAnimator? _animator;
    private TimerHandle? _return;
    private Action? _returnAction;

    public bool IsWaiting => _return is { IsActive: true };

    public void PlayAni()
    {
        if (mDelayTimer <= 0) return;
        _animator ??= GameObject.GetComponentInChildren<TriggerAnimator>(includeInactive: true);
        _animator?.SetTrigger(TriggerName);
        CancelReturn();
        _return = Host.Scheduler.After(mDelayTimer, _returnAction ??= GiveBack);
    }

    /// <summary>A hand-made return must not be followed by the timed one, which could catch the object's next use.</summary>
    internal void CancelReturn()
    {
        _return?.Cancel();
        _return = null;
    }

    private void GiveBack()
    {
        _return = null;
        PoolManager.Of(Host).RetrunPrefab(GameObject);
    }

    protected override void OnDestroy() => CancelReturn();
}
