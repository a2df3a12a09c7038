namespace FortuneMerge.Game.Board;

/// <summary>What the board's battle event announces to the board screen.</summary>
public enum EPlayerEventType
{
    /// <summary>[0] sold level (int), [1] coins paid (big integer).</summary>
    SellMecha = 0,
    /// <summary>[0] coins (big integer); nothing raises it in the running game.</summary>
    ClearAllEnemy = 1,
    /// <summary>No arguments: the highest level rose.</summary>
    ChangeMaxMechaLevel = 2,
    TutorailSpeed = 3,
    TutorailAutoMerge = 4,
    TutorailDelete = 5,
    TutorailBuyTower = 6,
    /// <summary>[0] income per second (big integer).</summary>
    AllFortuneProfit = 7,
}
