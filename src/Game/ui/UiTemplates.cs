using FortuneMerge.Engine;
using FortuneMerge.Game.Res;

namespace FortuneMerge.Game.UI;

/// <summary>The one place panel templates are registered with the host's template registry.</summary>
public static class UiTemplates
{
    /// <summary>One template class and how it is registered.</summary>
    public sealed record Entry(Type Type, Action<Host> Register);

    /// <summary>
    /// Every class that builds a template (each <see cref="IUiTemplate"/>), by full name. Written out rather than
    /// found by reflection so that registering needs no code made at run time (the shipped program is compiled
    /// to native code); a test compares it with the implementations the assembly has.
    /// </summary>
    public static IReadOnlyList<Entry> All { get; } =
    [
        Of<global::FortuneMerge.Game.Activities.Common.Panels.pkBonusPanel>(),
        Of<global::FortuneMerge.Game.Activities.Common.Panels.pkUIComeInPanel>(),
        Of<global::FortuneMerge.Game.Activities.Lottery.Panels.pkUILotteryPanel>(),
        Of<global::FortuneMerge.Game.Activities.LuckyWheel.Panels.pkUILuckyWheelPanel>(),
        Of<global::FortuneMerge.Game.Activities.MakeMoney.Panels.pkUIMakeMoneyPanel>(),
        Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanInfoPanelNew>(),
        Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanPanel>(),
        Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanSeCondPanel>(),
        Of<global::FortuneMerge.Game.Activities.Rank.Panels.pkUIPlayerLevelDuanSuccessfulPanel>(),
        Of<global::FortuneMerge.Game.Activities.SignIn.Panels.pkUISignInPanel>(),
        Of<global::FortuneMerge.Game.Activities.Tasks.Panels.pkUITaskPanel>(),
        Of<global::FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTableGuidePanel>(),
        Of<global::FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTablePanel>(),
        Of<global::FortuneMerge.Game.Activities.TurnTable.Panels.pkUITurnTableTipsPanel>(),
        Of<global::FortuneMerge.Game.Ads.Panels.CommonPanel>(),
        Of<global::FortuneMerge.Game.Ads.Panels.pkUIRateUsPanel>(),
        Of<global::FortuneMerge.Game.Ads.Panels.pkUISimpleCommonTips>(),
        Of<global::FortuneMerge.Game.Ads.pkUIStarBankPanel>(),
        Of<global::FortuneMerge.Game.Board.Boost.Panels.pkUIAttackSpeedPanel>(),
        Of<global::FortuneMerge.Game.Board.Boost.Panels.pkUIAutoMergePanel>(),
        Of<global::FortuneMerge.Game.Board.Boost.Panels.pkUIShowSpeedUpEffectPanel>(),
        Of<global::FortuneMerge.Game.Board.Idle.Panels.BubbleManager>(),
        Of<global::FortuneMerge.Game.Board.Idle.Panels.BulbbleCoin>(),
        Of<global::FortuneMerge.Game.Board.Idle.Panels.CoinBankPanel>(),
        Of<global::FortuneMerge.Game.Board.Idle.Panels.CoinBurstEffect>(),
        Of<global::FortuneMerge.Game.Board.Idle.Panels.pkUIOfflineRewardPanel>(),
        Of<global::FortuneMerge.Game.Board.Screen.pkUIFightPanel>(),
        Of<global::FortuneMerge.Game.Board.Shop.pkUIShopPanel>(),
        Of<global::FortuneMerge.Game.Board.Shop.pkUIShopTowerItem>(),
        Of<global::FortuneMerge.Game.Cashout.Panels.pkUIGetMoneyPanel>(),
        Of<global::FortuneMerge.Game.Cashout.Panels.pkUIPersonInfoPanel>(),
        Of<global::FortuneMerge.Game.Cashout.Panels.pkUIWelcomePanel>(),
        Of<global::FortuneMerge.Game.Cashout.Panels.pkUIWithDrawPanel>(),
        Of<global::FortuneMerge.Game.Guide.Panels.GuideFinger>(),
        Of<global::FortuneMerge.Game.Guide.Panels.GuideFortuneLevel>(),
        Of<global::FortuneMerge.Game.Guide.Panels.pkUIFigerTap>(),
        Of<global::FortuneMerge.Game.Guide.Panels.pkUIGuidePanel>(),
        Of<global::FortuneMerge.Game.Guide.Panels.pkUIGuideShadow>(),
        Of<global::FortuneMerge.Game.Guide.Panels.pkUIPlayerSmapleGuidePanel>(),
        Of<global::FortuneMerge.Game.Net.Panels.pkUILoginPanel>(),
        Of<global::FortuneMerge.Game.Save.Panels.pkUICloudSavePanel>(),
        Of<global::FortuneMerge.Game.Save.Panels.pkUIPlayerDataPanel>(),
        Of<global::FortuneMerge.Game.Save.Panels.pkUISaveNoticePanel>(),
        Of<global::FortuneMerge.Game.UI.SaHuaEffect>(),
        Of<global::FortuneMerge.Game.UI.Settings.pkUISettingPanel>(),
        Of<global::FortuneMerge.Game.UI.Settings.pkUISettingPanel_New>(),
        Of<global::FortuneMerge.Game.UI.pkUIFlyIcon>(),
        Of<global::FortuneMerge.Game.UI.pkUITipsPanel>(),
        Of<global::FortuneMerge.Game.UI.pkUIWaittingPanel>(),
    ];

    private static Entry Of<T>() where T : IUiTemplate => new(typeof(T), Register<T>);

    /// <summary>The resource path of a template: its kind's folder and its name.</summary>
    public static string PathOf<T>() where T : IUiTemplate => T.TemplateKind.FolderPrefix() + T.TemplateName;

    /// <summary>Registers one template.</summary>
    public static void Register<T>(Host host) where T : IUiTemplate
    {
        host.Templates.Register(PathOf<T>(), T.BuildTemplate);
        T.OnRegistered(host);
    }

    /// <summary>Registers every template of the game; again changes nothing.</summary>
    public static void RegisterAll(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var entry in All) entry.Register(host);
    }
}
