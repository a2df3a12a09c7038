using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Tables;

namespace FortuneMerge.Game.Board.Boost;

/// <summary>
/// While the auto-merge boost runs, merges one pair of equal entities every interval: the lowest level
/// that has a pair, through the cell's own merge (as a drag would). Nothing held, arriving or already
/// merging is touched, the top level never merges, and the clock stands still while a pausing panel is open.
/// </summary>
public sealed class AutoMergeLogic : Component
{
    public const float DefaultInterval = 1f;

    private float _timer;

    /// <summary>Seconds between two automatic merges ("AUTO_MERGE_DELAY"; 1 when the table names none).</summary>
    public static float Interval => ConstConfigInfoC.mData.AUTO_MERGE_DELAY > 0 ? ConstConfigInfoC.mData.AUTO_MERGE_DELAY : DefaultInterval;

    /// <summary>Merges made by this board's boost.</summary>
    public int MergeCount { get; private set; }

    protected override void Update()
    {
        if (!CanRun())
        {
            _timer = 0f;
            return;
        }
        _timer += Host.Time.DeltaTime;
        if (_timer < Interval) return;
        _timer = 0f;
        var board = PosManager.Of(Host)?.Model;
        if (board == null || FindPair() is not var (target, origin)) return;
        if (board.Merge(target.CellIndex, origin.CellIndex)) MergeCount++;
    }

    private bool CanRun()
    {
        var data = GameDataCenter.Of(Host);
        return data is { IsAutoMergeRunning: true, UiStopBattleCount: <= 0, IsPlayerGuide: false }
               && GameFlow.Of(Host)?.CurGameStateType == EGameFSM_Condition.Gaming;
    }

    /// <summary>
    /// The board model's pick: the first two cells (board order) of the lowest level below the top that has two,
    /// the first the target; nothing held, arriving or still merging on screen.
    /// </summary>
    public (MergePos Target, MergePos Origin)? FindPair()
    {
        var board = PosManager.Of(Host)?.Model;
        if (board == null) return null;
        var held = (GameFlow.Of(Host) as IGameModeHolder)?.CurModelBase?.CurPlayerController?.CurSelectMecha;
        var pair = board.AutoMergePair(cell => PosManager.GetPosByIndex(Host, cell) is not { IsAnimation: false, IsArriving: false, CurFortuneCard: not null } pos
                                               || pos == held);
        if (pair is not var (target, origin)) return null;
        return (PosManager.GetPosByIndex(Host, target)!, PosManager.GetPosByIndex(Host, origin)!);
    }
}
