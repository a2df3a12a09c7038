/*
 * Hands a run its whole set of panel templates in one call. RegisterAll first puts the shop's
 * rank-row builder into the run's PanelPlugins, then walks All and lets each entry register
 * itself. All is built once per process and shared by the runs in it; only the host passed to
 * RegisterAll decides which run is filled. GameBoot.Start calls this after RunServices.Of has
 * built the container that PanelPlugins comes from, and before UIManager.CreateRoot. A new
 * template class needs its own UiTemplates.Of line in All, since nothing here searches for
 * implementations.
 */
using FortuneMerge.Engine;
using FortuneMerge.Game.UI;

namespace FortuneMerge.Game.Flow.Boot;

/// <summary>The one place that names every panel template: the boot registers them all before the UI root is built.</summary>
public static class UiTemplateRegistry
{
    /// <summary>
    /// Every class that builds a template (each <see cref="IUiTemplate"/>), by full name. Written out rather than
    /// found by reflection so that registering needs no code made at run time (the shipped program is compiled
    /// to native code); a test compares it with the implementations the assembly has.
    /// </summary>
    public static IReadOnlyList<UiTemplates.Entry> All { get; } =
    [
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Common.Panels.pkBonusPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Lottery.Panels.pkUILotteryPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.LuckyWheel.Panels.pkUILuckyWheelPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.MakeMoney.Panels.pkUIMakeMoneyPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanInfoPanelNew>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanSeCondPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanSuccessfulPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.SignIn.Panels.pkUISignInPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.Tasks.Panels.pkUITaskPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTableGuidePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTablePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTableTipsPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Ads.Panels.CommonPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Ads.Panels.pkUIRateUsPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Ads.Panels.pkUISimpleCommonTips>(),
        UiTemplates.Of<global::FortuneMerge.Game.Ads.pkUIStarBankPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Boost.Panels.pkUIAttackSpeedPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Boost.Panels.pkUIAutoMergePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Boost.Panels.pkUIShowSpeedUpEffectPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Idle.BubbleManager>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Idle.BulbbleCoin>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Idle.Panels.CoinBankPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Idle.Panels.CoinBurstEffect>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Idle.Panels.pkUIOfflineRewardPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Screen.pkUIFightPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Shop.pkUIShopPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Board.Shop.pkUIShopTowerItem>(),
        UiTemplates.Of<global::FortuneMerge.Game.Cashout.Panels.pkUIGetMoneyPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Cashout.Panels.pkUIPersonInfoPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Cashout.Panels.pkUIWelcomePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Cashout.Panels.pkUIWithDrawPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Guide.Panels.GuideFinger>(),
        UiTemplates.Of<global::FortuneMerge.Game.Guide.Panels.GuideFortuneLevel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Guide.Panels.pkUIFigerTap>(),
        UiTemplates.Of<global::FortuneMerge.Game.Guide.Panels.pkUIGuidePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Guide.Panels.pkUIGuideShadow>(),
        UiTemplates.Of<global::FortuneMerge.Game.Guide.Panels.pkUIPlayerSmapleGuidePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Net.Panels.pkUILoginPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Save.Panels.pkUICloudSavePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Save.Panels.pkUIPlayerDataPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Save.Panels.pkUISaveNoticePanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.Save.Panels.pkUIStatisticsPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.SaHuaEffect>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.Settings.pkUISettingPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.Settings.pkUISettingPanel_New>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.pkUIComeInPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.pkUIFlyIcon>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.pkUITipsPanel>(),
        UiTemplates.Of<global::FortuneMerge.Game.UI.pkUIWaittingPanel>(),
    ];

    /// <summary>Registers every template of the game; again changes nothing.</summary>
    public static void RegisterAll(Host host)
    {
        // The host is checked before anything changes, so a null one leaves no half-done wiring.
        // The PanelPlugins fetched next is the run's single instance (RunServices registers it as
        // a singleton), so a panel that later asks the same host for it finds the builder set
        // here. The lambda is static and captures nothing, so it ties no run to another, and a
        // second call puts an equivalent builder in the same place. Get throws if PanelPlugins is
        // dropped from the RunServices list.
        ArgumentNullException.ThrowIfNull(host);
        // Parts one folder's panel lends another's, wired here where both are known.
        host.Get<PanelPlugins>().BuildShopRankRow = static row => Activities.Rank.Panels.pkUIDuanLevelTech.Build(row);
        // Entries register one after another in the order of All, pkBonusPanel first and
        // pkUIWaittingPanel last. Neither this loop nor GameBoot.Start catches an exception: if
        // one entry throws, those before it have registered, those after it have not, and the
        // start ends before the UI root is made.
        foreach (var entry in All) entry.Register(host);
    }
}
