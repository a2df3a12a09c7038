namespace FortuneMerge.Game.Board.Boost;

/// <summary>The speed-up's effect on screen, shown once after the economy centre asked for it.</summary>
public static class SpeedUpEffect
{
    /// <summary>Opens the speed-up effect panel once, when the economy centre has asked for it.</summary>
    public static void CreatShowSpeedUpEffect()
    {
        var data = GameDataCenter.Instance;
        if (data is not { ShowSpeedUpEffect: true }) return;
        data.ShowSpeedUpEffect = false;
        var init = pkUITipsManager.InitShowSpeedUpEffectPanel;
        if (init == null)
        {
            Log.Warning("加速特效界面未接入: " + pkUITipsManager.ShowSpeedUpEffectPanelName);
            return;
        }
        UIManager.Instance?.AddUI(pkUITipsManager.ShowSpeedUpEffectPanelName, UIMatchType.Height, UiType.Top, (go, _) => init(go), []);
    }
}
