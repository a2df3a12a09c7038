using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Guide;

/// <summary>
/// The first-run guide: buy two, merge, buy one more, sell one. Each finished step is saved at once, so a
/// guide that is broken off resumes at the first unfinished step; after the last one play begins.
/// </summary>
public static class GameGuideManager
{
    public const int BuyIndex = 0;
    public const int MergeIndex = 1;
    public const int SecondBuyIndex = 2;
    public const int SellIndex = 3;

    private sealed class State(Host? host)
    {
        // The run's host, to wait a frame on; none outside a run.
        public readonly Host? Host = host;
        public readonly List<GuideBase> Steps = new();
        public int Index;
        public bool Ready;
    }

    private static readonly RunSlot<State> Slot = new(host => new State(host));

    private static State Run => Slot.ValueOrInitial;

    public static IReadOnlyList<GuideBase> Steps => Run.Steps;

    /// <summary>Index of the running step.</summary>
    public static int CurGuideIndex => Run.Index;

    public static GuideBase? CurrentStep => Run.Index >= 0 && Run.Index < Run.Steps.Count ? Run.Steps[Run.Index] : null;

    /// <summary>
    /// Builds the four steps. With a saved list the guide goes on at its first undone entry (every entry
    /// done leaves the index as it is); without one the record is made with four undone steps.
    /// </summary>
    public static void Init(List<SaveGameGuideInfo>? saved)
    {
        var run = Run;
        run.Steps.Clear();
        run.Steps.Add(new GuideBuy(2));
        run.Steps.Add(new GuideMerge());
        run.Steps.Add(new GuideBuy(1));
        run.Steps.Add(new GuideSell());
        run.Ready = true;
        if (saved == null)
        {
            SaveManager.GameGuideData.Init(SaveGameGuideData.GuideStepCount);
            run.Index = 0;
            return;
        }
        var first = saved.FindIndex(s => !s.state);
        if (first >= 0) run.Index = saved[first].index;
    }

    /// <summary>Starts the step the guide stands at (the GameGuide state calls it on entry).</summary>
    public static void StartGuide()
    {
        var run = Run;
        if (!run.Ready) Init(SaveManager.GameGuideData._data.Count > 0 ? SaveManager.GameGuideData._data : null);
        // The board screen hosts the buy step's shade, and the steps count the restored entities: wait for both.
        if ((UIManager.Instance != null && pkUIFightPanel.Instance is not { IsStarted: true }) || BoardArriving())
        {
            run.Host?.Scheduler.NextFrame(StartGuide);
            return;
        }
        Log.Info(string.Format("开始新手引导索引：{0}", run.Index));
        var step = CurrentStep;
        if (step == null)
        {
            GameFlow.Instance?.ChangeState(EGameFSM_Condition.Gaming);
            return;
        }
        step.StartGuide();
    }

    private static bool BoardArriving()
    {
        foreach (var cell in PosManager.AllPos)
            if (cell.IsHold && cell.CurFortuneCard == null) return true;
        return false;
    }

    /// <summary>Marks the running step done in the saved record.</summary>
    public static void SaveGuideState() => SaveManager.GameGuideData.FinishGuide(Run.Index);

    /// <summary>The running step is done: the next one starts, or play begins after the last.</summary>
    public static void NextGuide()
    {
        SaveGuideState();
        var run = Run;
        run.Index++;
        if (run.Index < run.Steps.Count) StartGuide();
        else GameFlow.Instance?.ChangeState(EGameFSM_Condition.Gaming);
    }

    /// <summary>True while the flow is in the guide.</summary>
    public static bool IsRunning => GameFlow.Instance?.CurGameStateType == EGameFSM_Condition.GameGuide;
}
