namespace FortuneMerge.Game.Flow.Core;

/// <summary>One queued main-thread action: run after Interval seconds, LoopTimes times (-1 = forever).</summary>
public sealed class TaskUnit
{
    public Action Action;
    public float Interval;
    public int LoopTimes;
    public float CurrWait;
    public int CurrLoopTimes;

    public TaskUnit(Action action, float interval, int loopTimes)
    {
        Action = action;
        Interval = interval;
        LoopTimes = loopTimes;
        CurrWait = 0;
        CurrLoopTimes = 0;
    }
}
