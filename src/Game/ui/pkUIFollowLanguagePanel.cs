using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Save;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;

namespace FortuneMerge.Game.UI;

/// <summary>
/// An animated panel that follows the language at once: while it is open, a language change writes its fixed
/// labels (marked with <see cref="LocalizedText"/>) again and runs <see cref="Redraw"/> for its other texts.
/// </summary>
public abstract class pkUIFollowLanguagePanel : pkUISimpleTweenAction
{
    private SettingData? _settings;

    /// <summary>Starts following the language (call from Init; again changes nothing).</summary>
    protected void FollowLanguage()
    {
        if (_settings != null) return;
        _settings = SaveManager.Of(Host)?.mSettingData;
        if (_settings != null) _settings.languageEvent += OnLanguage;
    }

    /// <summary>Writes every text that is not a fixed label.</summary>
    protected virtual void Redraw() { }

    private void OnLanguage()
    {
        if (IsDestroyed) return;
        foreach (var label in GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true)) label.Refresh();
        Redraw();
    }

    protected override void OnRemoved()
    {
        if (_settings != null) _settings.languageEvent -= OnLanguage;
        _settings = null;
        base.OnRemoved();
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.languageEvent -= OnLanguage;
        _settings = null;
        base.OnDestroy();
    }
}

/// <summary>
/// A pop-up opened from another panel with that panel's refresh as its close action: the action runs once
/// however the pop-up goes (its close button, the Back key).
/// </summary>
public abstract class pkUISubPanel : pkUIFollowLanguagePanel
{
    public Action? mOpenAdsAction;

    /// <summary>Keeps the action the opener wants run when this pop-up goes.</summary>
    protected void KeepCloseAction(Action? action) => mOpenAdsAction = action;

    public void CloseSelf()
    {
        Res.Audio.AudioManager.Of(Host)?.PlaySound(Res.Audio.AudioManager.ClickSound, false, null);
        UIManager.Of(Host)?.RemoveUI(GameObject);
    }

    protected override void OnRemoved()
    {
        var action = mOpenAdsAction;
        mOpenAdsAction = null;
        try { action?.Invoke(); }
        catch (Exception e) { Host.Logger<pkUISubPanel>().Error("关闭回调异常: " + e); }
        base.OnRemoved();
    }
}
