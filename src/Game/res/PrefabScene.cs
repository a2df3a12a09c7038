namespace FortuneMerge.Game.Res;

/// <summary>A pooled scene: its static geometry is combined once, when it is created.</summary>
public sealed class PrefabScene : PrefabBase
{
    protected override void OnCreated() => CombineStaticGeometry();

    // Our renderer draws every sprite on its own and gains nothing from merged geometry; the step keeps
    // its place so a renderer that batches can hook in here.
    private static void CombineStaticGeometry() { }
}
