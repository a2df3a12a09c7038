namespace FortuneMerge.Game.Res;

/// <summary>Where a pooled object is in its life.</summary>
public enum EPrefabLiveState
{
    /// <summary>Its template is still queued (or was never found).</summary>
    Non = 0,
    /// <summary>Handed out.</summary>
    Use = 1,
    /// <summary>Idle under the pool's hidden parent.</summary>
    NoUse = 2,
}
