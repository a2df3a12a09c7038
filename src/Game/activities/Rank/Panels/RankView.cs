using FortuneMerge.Engine;
using FortuneMerge.Game.Board;
using FortuneMerge.Game.Save;

namespace FortuneMerge.Game.Activities.Rank.Panels;

/// <summary>A piece of the board screen that shows the rank: redrawn when the rank or the language changes.</summary>
public abstract class RankView : Component
{
    private GameDataCenter? _data;
    private SettingData? _settings;

    public abstract void Draw();

    protected override void Start()
    {
        _data = GameDataCenter.Of(Host);
        if (_data != null) _data.RankChanged += Draw;
        _settings = SaveManager.Of(Host)?.mSettingData;
        if (_settings != null) _settings.languageEvent += Draw;
        Draw();
    }

    protected override void OnDestroy()
    {
        if (_data != null) _data.RankChanged -= Draw;
        if (_settings != null) _settings.languageEvent -= Draw;
    }
}
