using System.Globalization;
using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Game.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>
/// Saved progress of the daily and achievement tasks: under "DailyTask" or "AchievementTask" and the task
/// id, the progress in decimal, a tab, and the state's name.
/// </summary>
public sealed class SaveTaskProgressData : SavedRecord
{
    public readonly record struct Progress(int currentNum, TaskState state);

    public Dictionary<int, Progress> Daily = new();
    public Dictionary<int, Progress> Achievement = new();

    /// <summary>A task of the table had no saved value: that list is to be rebuilt from the table.</summary>
    public bool ResetDailyTask;
    public bool ResetAchievementTask;

    public SaveTaskProgressData(IPreferenceStore prefs, ILogger? log = null) : base(prefs, log)
    {
    }

    /// <summary>Reads the saved value of each task of the tables, in table order, up to the first one missing.</summary>
    public void ReadData()
    {
        Daily = ReadList(PrefsKeys.DailyTaskPrefix, DailyTaskRewardC.mDailyTaskRewards.Keys, out ResetDailyTask);
        Achievement = ReadList(PrefsKeys.AchievementTaskPrefix, AchievementTaskRewardC.mAchievementTaskRewards.Keys, out ResetAchievementTask);
    }

    public void Save(bool daily, int id, int currentNum, TaskState state)
    {
        (daily ? Daily : Achievement)[id] = new Progress(currentNum, state);
        Prefs.SetString(KeyOf(daily ? PrefsKeys.DailyTaskPrefix : PrefsKeys.AchievementTaskPrefix, id), Encode(currentNum, state));
    }

    public static string Encode(int currentNum, TaskState state) =>
        currentNum.ToString(CultureInfo.InvariantCulture) + "\t" + state;

    public static bool TryDecode(string text, out Progress progress)
    {
        progress = default;
        var tab = text.IndexOf('\t');
        if (tab < 0
            || !int.TryParse(text.AsSpan(0, tab), NumberStyles.Integer, CultureInfo.InvariantCulture, out var num)
            || !Enum.TryParse<TaskState>(text.AsSpan(tab + 1), out var state)
            || !Enum.IsDefined(state))
            return false;
        progress = new Progress(num, state);
        return true;
    }

    private Dictionary<int, Progress> ReadList(string prefix, IEnumerable<int> ids, out bool reset)
    {
        reset = false;
        var list = new Dictionary<int, Progress>();
        foreach (var id in ids)
        {
            var text = Prefs.GetString(KeyOf(prefix, id), "");
            if (text.Length == 0)
            {
                reset = true;
                break;
            }
            if (TryDecode(text, out var progress)) list[id] = progress;
            else Logger.Error($"任务存档无法读取：{KeyOf(prefix, id)} = \"{text}\"");
        }
        return list;
    }

    private static string KeyOf(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);
}
