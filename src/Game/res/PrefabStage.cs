namespace FortuneMerge.Game.Res;

/// <summary>A pooled stage-data object: no behaviour of its own.</summary>
public sealed class PrefabStage : PrefabBase;
