using FortuneMerge.Engine;
using FortuneMerge.Game.Board.Shop;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// What the board screen makes ahead, idle in the pool, by the loader's few objects a frame: the shop with
/// its rows, the entity a purchase and the next merge bring, the coin labels of a production pulse and a
/// merge burst. So the first purchase, the first merge into a new level and the first opening of the shop
/// build nothing in the frame the player is watching; and the run's code compiled ahead (see
/// <see cref="CodeWarmer"/>). Kept up to date when a new highest level is reached.
/// </summary>
public sealed class BoardPrefetch : Component
{
    // Kept from the first listener on: the run's services are gone by the time its objects are destroyed.
    private FightCallManager? _calls;

    /// <summary>Entities of a level made ahead: a purchase and a merge can land in one frame.</summary>
    public const int EntitiesAhead = 2;

    /// <summary>Merge bursts made ahead (a merge and the auto-merge's next one).</summary>
    public const int BurstsAhead = 2;

    private TimerHandle? _prepare;
    private readonly Action _nextLevel;
    private bool _prepared;

    public BoardPrefetch() => _nextLevel = PrepareLevels;

    protected override void Start()
    {
        _prepare = Host.Scheduler.After(pkUIShopPanel.PrepareDelay, Prepare);
        // Once the board's first frame is drawn: beside the start-up the compiler only competes with it.
        var host = Host;
        host.Scheduler.NextFrame(() => CodeWarmer.StartPlanned(host));
        (_calls = FightCallManager.Of(Host)).AddListener(EPlayerEventType.ChangeMaxMechaLevel, _nextLevel);
    }

    /// <summary>Makes ahead everything listed above (at once; the loader spreads the building over frames).</summary>
    public void Prepare()
    {
        _prepare = null;
        _prepared = true;
        var pool = PoolManager.Of(Host);
        pool.PretreatmentPrefab(BoardTemplates.CoinCellName, EPrefabType.Item, Math.Max(1, PosManager.AllPos(Host).Count), null);
        pool.PretreatmentPrefab(BoardTemplates.MergeBurstName, EPrefabType.Item, BurstsAhead, null);
        PrepareLevels();
        pkUIShopPanel.PrepareAhead(Host);
    }

    /// <summary>The levels that come next: the one the buy button offers and the one above the highest reached.</summary>
    private void PrepareLevels()
    {
        if (!_prepared) return;
        var data = GameDataCenter.Of(Host);
        if (data == null) return;
        var pool = PoolManager.Of(Host);
        foreach (var level in (ReadOnlySpan<int>)[Math.Max(1, data.CurBestMechaLevel), data.CurMaxMechaLevel + 1])
            if (level is >= 1 and <= BoardTemplates.MaxFortuneLevel)
                pool.PretreatmentPrefab(BoardTemplates.FortuneName(level), EPrefabType.Item, EntitiesAhead, null);
    }

    protected override void OnDestroy()
    {
        _prepare?.Cancel();
        _calls?.RemoveListener(EPlayerEventType.ChangeMaxMechaLevel, _nextLevel);
    }
}
