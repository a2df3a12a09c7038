using FortuneMerge.Engine;
using FortuneMerge.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Save;

/// <summary>The first-run guide record: one entry per guide step, done or not.</summary>
public sealed class SaveGameGuideData : SavedRecord, IPrefsRecord
{
    /// <summary>Steps of the first-run guide.</summary>
    public const int GuideStepCount = 4;

    // The run's starter of the guide manager (SaveContext.StartGuideManager), asked when the record is read.
    private readonly Func<Action<List<SaveGameGuideInfo>?>?> _starter;

    public List<SaveGameGuideInfo> _data = new();

    public SaveGameGuideData(IPreferenceStore prefs, Func<Action<List<SaveGameGuideInfo>?>?>? starter = null, ILogger? log = null) : base(prefs, log)
    {
        _starter = starter ?? (() => null);
    }

    private Action<List<SaveGameGuideInfo>?>? StartGuideManager => _starter();

    /// <summary>True while the first-run guide still has to run.</summary>
    public bool IsGuide { get; private set; }

    public void ReadData()
    {
        _data = new List<SaveGameGuideInfo>();
        IsGuide = false;
        var text = Prefs.GetString(Key(ESavePrefsType.GameGuide), "");
        if (text.Length == 0)
        {
            IsGuide = true;
            if (StartGuideManager != null) StartGuideManager(null);
            else Init(GuideStepCount);
            return;
        }

        _data = PrefsListTool.Decode<SaveGameGuideInfo>(text, Logger);
        if (_data.All(step => step.state)) return;
        IsGuide = true;
        StartGuideManager?.Invoke(_data);
    }

    /// <summary>Appends one undone entry per step and saves.</summary>
    public void Init(int guideCount)
    {
        for (var i = 0; i < guideCount; i++) _data.Add(new SaveGameGuideInfo((byte)i, false));
        SaveData();
    }

    /// <summary>Marks the first entry of that step done, then saves.</summary>
    public void FinishGuide(int index)
    {
        var step = _data.FirstOrDefault(s => s.index == index);
        if (step != null) step.state = true;
        SaveData();
    }

    public void SaveData() => Prefs.SetString(Key(ESavePrefsType.GameGuide), PrefsListTool.EnCode(_data, Logger));
}
