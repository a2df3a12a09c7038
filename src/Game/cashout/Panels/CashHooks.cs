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
        FightPanelSlots.Of(host).Fill(FightPanelSlots.Balance, static slot => pkUIBtnWithDrawNumber.Build(slot));
        // The wheel lives in the side menu; the menu's red dot says a star spin is possible.
        FightPanelSlots.Of(host).AddMenuItem(MenuLuckyWheel, SpriteNames.IconLuckyWheel, "LUCKY_TITLE", static go => pkUILuckyWheelPanel.Open(go.Host, go), order: 20);
        Board.BoardHooks.Of(host).SetLuckyWheelTurnLeft(() => LuckyWheelManager.CanStartLuckyWheel(host));
        FightPanelSlots.Of(host).Fill(FightPanelSlots.RankBar, static slot => pkFightPanelDunalSlider.BuildBoard(slot));
        FightPanelSlots.Of(host).AddMenuItem(MenuSettings, SpriteNames.IconSettings, "SETTING", static go => pkUISettingPanel.BtnClickSetting(go.Host, go), order: 95);
        host.Get<StarRetries>().Listen();
    }

    /// <summary>The run's retries of stars still owed, asked for again each time the network comes back.</summary>
    public sealed class StarRetries(Host host)
    {
        private bool _listening;

        /// <summary>Once per run, however often the templates are registered.</summary>
        public void Listen()
        {
            if (_listening) return;
            _listening = true;
            EventListenerManager.Register(EGameEvet.ResetConnect, OnReconnect);
        }

        private void OnReconnect(object? sender, EventArgBase? arg)
        {
            LuckyWheelPrize.SendPending(host);
            RankRewards.SendPending(host);
        }
    }
}
