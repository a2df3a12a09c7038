namespace FortuneMerge.Game.Res;

/// <summary>A pooled logic object (controllers without a picture): no behaviour of its own.</summary>
public sealed class PrefabLogic : PrefabBase;
