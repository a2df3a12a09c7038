using FortuneMerge.Engine.Tweening;

namespace FortuneMerge.Engine.Effects;

/// <summary>
/// Named animation clips on one object, played by trigger. A clip starts tweens on the object and
/// returns its length in seconds; the animator counts that length on game time to say whether it still
/// plays. A newer clip's tweens replace the older clip's on the properties they share.
/// </summary>
public sealed class TriggerAnimator : Component
{
    private readonly Dictionary<string, Func<GameObject, float>> _clips = new(StringComparer.Ordinal);
    private double _endTime = double.NegativeInfinity;

    public IReadOnlyCollection<string> ClipNames => _clips.Keys;

    /// <summary>The clip last triggered (null before the first).</summary>
    public string? CurrentClip { get; private set; }

    public bool IsPlaying => CurrentClip != null && !IsDestroyed && GameObject != null && Host.Time.Time < _endTime;

    /// <summary>Adds or replaces a clip.</summary>
    public TriggerAnimator AddClip(string name, Func<GameObject, float> clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = clip;
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Plays the clip of that name now; false when there is none or the object is not active.</summary>
    public bool SetTrigger(string name)
    {
        if (!IsActiveAndEnabled)
        {
            GameObject?.Host.Logger<TriggerAnimator>().Debug($"动画触发被忽略(物体未激活): {name} ({GameObject?.Path})");
            return false;
        }
        if (!_clips.TryGetValue(name, out var clip))
        {
            Host.Logger<TriggerAnimator>().Warning($"找不到动画片段: {name} ({GameObject.Path})");
            return false;
        }
        float length;
        try { length = clip(GameObject); }
        catch (Exception e)
        {
            Host.Logger<TriggerAnimator>().Error($"动画片段异常: {name} ({GameObject.Path}): {e}");
            return false;
        }
        CurrentClip = name;
        _endTime = Host.Time.Time + (float.IsNaN(length) || length < 0 ? 0 : length);
        return true;
    }

    /// <summary>Ends the clip by killing the object's tweens (all of them, whoever started them).</summary>
    public void Stop(bool complete = false)
    {
        _endTime = double.NegativeInfinity;
        if (GameObject != null && !GameObject.IsDestroyed) GameObject.KillTweens(complete);
    }
}
