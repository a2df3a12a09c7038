namespace FortuneMerge.Game.Res;

/// <summary>Load queue of a template request: UI requests are served first, objects made ahead last.</summary>
public enum AssetLevel
{
    UI = 1,
    Other = 2,
    /// <summary>Objects made ahead of need (a pool's pre-created ones): never ahead of a request someone waits for.</summary>
    Prefetch = 3,
}
