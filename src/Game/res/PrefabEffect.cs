namespace FortuneMerge.Game.Res;

/// <summary>A pooled effect: plays its particles when handed out and gives itself back when all have stopped.</summary>
public sealed class PrefabEffect : PrefabBase
{
    private LParticleAutoReturn? _auto;

    protected override void OnCreated() =>
        _auto = mPrefab!.GetComponent<LParticleAutoReturn>() ?? mPrefab.AddComponent<LParticleAutoReturn>();

    protected override void OnUse() => _auto?.Play();

    protected override void OnReturn() => _auto?.StopForReturn();
}
