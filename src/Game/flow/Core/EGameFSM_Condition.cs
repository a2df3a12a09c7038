namespace FortuneMerge.Game.Flow.Core;

/// <summary>The flow states; the value is also the flow machine's "Condition" parameter.</summary>
public enum EGameFSM_Condition
{
    Non = -1,
    Login = 0,
    BattleLoadBegin = 1,
    BattleLoadEnd = 2,
    Gaming = 3,
    GameOver = 4,
    GameExit = 5,
    GameGuide = 6,
}
