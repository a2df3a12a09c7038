namespace FortuneMerge.Game.Res;

/// <summary>A pooled panel: no behaviour of its own.</summary>
public sealed class PrefabUI : PrefabBase;
