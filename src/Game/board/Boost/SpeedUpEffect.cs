namespace FortuneMerge.Game.Board.Boost;

/// <summary>The speed-up's effect on screen, shown once after the economy centre asked for it.</summary>
public static class SpeedUpEffect
{
    /// <summary>Opens the speed-up effect panel once, when the economy centre has asked for it.</summary>
    public static void CreatShowSpeedUpEffect(Host host)
    {
        var data = GameDataCenter.Of(host);
        if (data?.TakeSpeedUpEffect() != true) return;
        var init = host.Get<PanelPlugins>().InitShowSpeedUpEffectPanel;
        if (init == null)
        {
            host.Logger(typeof(SpeedUpEffect)).Warning("加速特效界面未接入: " + pkUITipsManager.ShowSpeedUpEffectPanelName);
            return;
        }
        UIManager.Of(host)?.AddUI(pkUITipsManager.ShowSpeedUpEffectPanelName, UIMatchType.Height, UiType.Top, (go, _) => init(go), []);
    }
}
