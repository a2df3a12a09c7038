using FortuneMerge.Engine.Platform;
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Engine.UI;
using FortuneMerge.Game.Activities.LuckyWheel;
using FortuneMerge.Game.Activities.Rank;
using FortuneMerge.Game.Board.Screen;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.UI.Art;
using FortuneMerge.Game.UI.Kit;
using FortuneMerge.Game.UI.Settings;
using FortuneMerge.Game.Activities.LuckyWheel.Panels;
using FortuneMerge.Game.Activities.Rank.Panels;
using FortuneMerge.Game.Cashout.Panels;

namespace FortuneMerge.Game.Cashout.Panels;

/// <summary>The board screen's places of this side of the game: the balance button, the lucky wheel, the rank bar
/// and the settings in the side menu; and the retries of stars still owed when the network comes back.</summary>
public static class CashHooks
{
    public const string MenuSettings = "MenuSettings";
    public const string MenuLuckyWheel = "MenuLuckyWheel";

    public static void RegisterHooks(Host host)
    {
        FightPanelSlots.Fill(FightPanelSlots.Balance, static slot => pkUIBtnWithDrawNumber.Build(slot));
        // The wheel lives in the side menu; the menu's red dot says a star spin is possible.
        FightPanelSlots.AddMenuItem(MenuLuckyWheel, SpriteNames.IconLuckyWheel, "LUCKY_TITLE", static go => pkUILuckyWheelPanel.Open(go), order: 20);
        pkUIMainMenuPanel.LuckyWheelTurnLeft = LuckyWheelManager.CanStartLuckyWheel;
        FightPanelSlots.Fill(FightPanelSlots.RankBar, static slot => pkFightPanelDunalSlider.BuildBoard(slot));
        FightPanelSlots.AddMenuItem(MenuSettings, SpriteNames.IconSettings, "SETTING", static go => pkUISettingPanel.BtnClickSetting(go), order: 95);
        // Once per run, however often the templates are registered.
        var listening = EventListenerManager.Events.TryGetValue(EGameEvet.ResetConnect, out var list)
            && list.Any(h => h.Target is StarRetries);
        if (!listening) EventListenerManager.Register(EGameEvet.ResetConnect, new StarRetries(host.Prefs).OnReconnect);
    }

    private sealed class StarRetries(IPreferenceStore prefs)
    {
        public void OnReconnect(object? sender, EventArgBase? arg)
        {
            LuckyWheelPrize.SendPending(prefs);
            RankRewards.SendPending(prefs);
        }
    }
}
