using FortuneMerge.Engine;

namespace FortuneMerge.Game.Res;

/// <summary>A pooled sound: its clip plays when handed out and stops when given back.</summary>
public sealed class PrefabSound : PrefabBase
{
    private IPooledSound? _sound;

    /// <summary>The sound component of the object.</summary>
    public IPooledSound? Sound => _sound;

    protected override void OnCreated() => _sound = FindOrAddSound(mPrefab!);

    protected override void OnUse() => _sound?.PlaySound();

    protected override void OnReturn() => _sound?.StopSound();

    // Templates without a sound component get one (which reports the missing clip).
    private static IPooledSound? FindOrAddSound(GameObject go) => go.GetComponent<IPooledSound>() ?? go.AddComponent<Audio.LSoundClip>();
}
