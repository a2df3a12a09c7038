using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Guide;

/// <summary>
/// The first-run guide: buy two, merge, buy one more, sell one. Each finished step is saved at once, so a
/// guide that is broken off resumes at the first unfinished step; after the last one play begins.
/// </summary>
public sealed class GameGuideManager : IFirstRunGuide
{
    public const int BuyIndex = 0;
    public const int MergeIndex = 1;
    public const int SecondBuyIndex = 2;
    public const int SellIndex = 3;

    private readonly Host _host;
    private readonly ILogger _log;
    private readonly List<GuideBase> _steps = new();
    private int _index;
    private bool _ready;

    /// <summary>Made once per run by the run's container.</summary>
    public GameGuideManager(Host host)
    {
        _host = host;
        _log = host.Logger<GameGuideManager>();
    }

    public static GameGuideManager Of(Host host) => host.Get<GameGuideManager>();

    public IReadOnlyList<GuideBase> Steps => _steps;

    /// <summary>Index of the running step.</summary>
    public int CurGuideIndex => _index;

    public GuideBase? CurrentStep => _index >= 0 && _index < _steps.Count ? _steps[_index] : null;

    /// <summary>
    /// Builds the four steps. With a saved list the guide goes on at its first undone entry (every entry
    /// done leaves the index as it is); without one the record is made with four undone steps.
    /// </summary>
    public void Init(List<SaveGameGuideInfo>? saved)
    {
        _steps.Clear();
        _steps.Add(new GuideBuy(this, 2));
        _steps.Add(new GuideMerge(this));
        _steps.Add(new GuideBuy(this, 1));
        _steps.Add(new GuideSell(this));
        _ready = true;
        if (saved == null)
        {
            SaveManager.GuideDataOf(Host).Init(SaveGameGuideData.GuideStepCount);
            _index = 0;
            return;
        }
        var first = saved.FindIndex(s => !s.state);
        if (first >= 0) _index = saved[first].index;
    }

    /// <summary>Starts the step the guide stands at (the GameGuide state calls it on entry).</summary>
    public void StartGuide()
    {
        if (!_ready) Init(SaveManager.GuideDataOf(Host)._data.Count > 0 ? SaveManager.GuideDataOf(Host)._data : null);
        // The overlay answers the board screen's buttons (and points at the lifted buy button) before any step shows.
        Panels.pkUIGuideManager.Of(_host).InstallScreenHooks();
        // The board screen hosts the buy step's shade, and the steps count the restored entities: wait for both.
        if ((UIManager.Of(_host) != null && pkUIFightPanel.Of(_host) is not { IsStarted: true }) || BoardArriving(_host))
        {
            _host.Scheduler.NextFrame(StartGuide);
            return;
        }
        _log.Info(string.Format("开始新手引导索引：{0}", _index));
        var step = CurrentStep;
        if (step == null)
        {
            GameFlow.Of(_host)?.ChangeState(EGameFSM_Condition.Gaming);
            return;
        }
        step.StartGuide();
    }

    private static bool BoardArriving(Host? host)
    {
        if (host == null) return false;
        foreach (var cell in PosManager.AllPos(host))
            if (cell.IsHold && cell.CurFortuneCard == null) return true;
        return false;
    }

    /// <summary>Marks the running step done in the saved record.</summary>
    public void SaveGuideState() => SaveManager.GuideDataOf(Host).FinishGuide(_index);

    /// <summary>The running step is done: the next one starts, or play begins after the last.</summary>
    public void NextGuide()
    {
        SaveGuideState();
        _index++;
        if (_index < _steps.Count) StartGuide();
        else GameFlow.Of(_host)?.ChangeState(EGameFSM_Condition.Gaming);
    }

    /// <summary>True while the flow is in the guide.</summary>
    public bool IsRunning => GameFlow.Of(_host)?.CurGameStateType == EGameFSM_Condition.GameGuide;

    /// <summary>The run's host, for the steps.</summary>
    internal Host Host => _host;
}
