using System.Globalization;
using System.Numerics;
using FortuneMerge.Engine.Platform;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow.Tools;
using FortuneMerge.Game.Flow;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>The work shift in progress, saved as its seven fields joined by tabs. No saved value: no job.</summary>
public sealed class MakeMoneyGoingData : SavedRecord, IPrefsRecord
{
    public int id;
    public DateTime endTime;
    public int rewardNumber;
    public int rewardType;

    /// <summary>The job is running (its time is not over).</summary>
    public bool isUser;

    /// <summary>The job's pay has not been collected.</summary>
    public bool isNotHad;

    /// <summary>The board's fortune profit when the job started.</summary>
    public BigInteger FortuneProfit;

    public MakeMoneyGoingData(IPreferenceStore prefs, ILogger? log = null) : base(prefs, log)
    {
    }

    public void ReadData()
    {
        isUser = isNotHad = false;
        var text = Prefs.GetString(PrefsKeys.MakeMoneyTask, "");
        if (text.Length == 0) return;

        var c = CultureInfo.InvariantCulture;
        var f = text.Split('\t');
        try
        {
            if (f.Length < 7) throw new FormatException("字段不足");
            id = int.Parse(f[0], c);
            endTime = TimeTool.ParseSavedDateTime(f[1]);
            rewardNumber = int.Parse(f[2], c);
            rewardType = int.Parse(f[3], c);
            isUser = bool.Parse(f[4]);
            isNotHad = bool.Parse(f[5]);
            FortuneProfit = BigInteger.Parse(f[6], NumberStyles.AllowLeadingSign, c);
        }
        catch (FormatException e)
        {
            isUser = isNotHad = false;
            Logger.Error($"打工存档无法读取：\"{text}\"，{e.Message}");
        }
    }

    public void SaveData()
    {
        var c = CultureInfo.InvariantCulture;
        Prefs.SetString(PrefsKeys.MakeMoneyTask, string.Join('\t',
            id.ToString(c), TimeTool.FormatSavedDateTime(endTime), rewardNumber.ToString(c), rewardType.ToString(c),
            isUser ? "True" : "False", isNotHad ? "True" : "False", FortuneProfit.ToString(c)));
    }
}
