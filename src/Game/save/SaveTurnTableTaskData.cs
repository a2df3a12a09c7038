using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>The turn-table tasks: the video task's cool-down start (saved) and the server's task maps.</summary>
public sealed class SaveTurnTableTaskData : SavedRecord
{
    /// <summary>Start of the video task's cool-down; the earliest date-time when none was saved.</summary>
    public DateTime mTurnTableTaskData = DateTime.MinValue;

    public Dictionary<int, int> taskCanFinishCount = new();
    public Dictionary<int, bool> taskCanFinishState = new();

    /// <summary>Per exchange kind: the last exchange was granted. Memory only.</summary>
    public Dictionary<int, bool> chipRewardState = new();

    public SaveTurnTableTaskData(IPreferenceStore prefs, ILogger? log = null) : base(prefs, log)
    {
    }

    public void LoadData()
    {
        var text = Prefs.GetString(Key(ESavePrefsType.TurnTableTaskTimer), "");
        mTurnTableTaskData = DateTime.MinValue;
        if (text.Length == 0) return;
        try
        {
            mTurnTableTaskData = TimeTool.ParseSavedDateTime(text);
        }
        catch (FormatException e)
        {
            Logger.Error("转盘任务计时存档无法读取：" + e.Message);
        }
    }

    public void SetRvClockStart(DateTime start)
    {
        mTurnTableTaskData = start;
        Prefs.SetString(Key(ESavePrefsType.TurnTableTaskTimer), TimeTool.FormatSavedDateTime(start));
    }

    public void LoadDataOnOpenPanel(Dictionary<int, int> finishCount, Dictionary<int, bool> finishState)
    {
        taskCanFinishCount = finishCount;
        taskCanFinishState = finishState;
    }

    public int GetTaskCanFinshCountByTaskID(int id) => taskCanFinishCount.GetValueOrDefault(id);
    public bool GetTaskCanFinshStateByTaskID(int id) => taskCanFinishState.GetValueOrDefault(id);
    public bool GetRewardState(int kind) => chipRewardState.GetValueOrDefault(kind);
}
