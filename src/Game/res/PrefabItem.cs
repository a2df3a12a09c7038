namespace FortuneMerge.Game.Res;

/// <summary>A pooled board item (cells, entities, labels): no behaviour of its own.</summary>
public sealed class PrefabItem : PrefabBase;
