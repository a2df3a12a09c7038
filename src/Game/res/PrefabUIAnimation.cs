namespace FortuneMerge.Game.Res;

/// <summary>A pooled UI animation: plays when handed out and gives itself back after its delay.</summary>
public sealed class PrefabUIAnimation : PrefabBase
{
    private LUIAnimatorAutoReturn? _auto;

    protected override void OnCreated() =>
        _auto = mPrefab!.GetComponent<LUIAnimatorAutoReturn>() ?? mPrefab.AddComponent<LUIAnimatorAutoReturn>();

    protected override void OnUse() => _auto?.PlayAni();

    protected override void OnReturn() => _auto?.CancelReturn();
}
