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
        Of<global::FortuneMerge.Game.Activities.Common.pkBonusPanel>(),
        Of<global::FortuneMerge.Game.Activities.Common.pkUIComeInPanel>(),
        Of<global::FortuneMerge.Game.Activities.Lottery.pkUILotteryPanel>(),
        Of<global::FortuneMerge.Game.Activities.LuckyWheel.pkUILuckyWheelPanel>(),
        Of<global::FortuneMerge.Game.Activities.MakeMoney.pkUIMakeMoneyPanel>(),
        Of<global::FortuneMerge.Game.Activities.Rank.pkUIPlayerLevelDuanInfoPanelNew>(),
        Of<global::FortuneMerge.Game.Activities.Rank.pkUIPlayerLevelDuanPanel>(),
        Of<global::FortuneMerge.Game.Activities.Rank.pkUIPlayerLevelDuanSeCondPanel>(),
        Of<global::FortuneMerge.Game.Activities.Rank.pkUIPlayerLevelDuanSuccessfulPanel>(),
        Of<global::FortuneMerge.Game.Activities.SignIn.pkUISignInPanel>(),
        Of<global::FortuneMerge.Game.Activities.Tasks.pkUITaskPanel>(),
        Of<global::FortuneMerge.Game.Activities.TurnTable.pkUITurnTableGuidePanel>(),
        Of<global::FortuneMerge.Game.Activities.TurnTable.pkUITurnTablePanel>(),
        Of<global::FortuneMerge.Game.Activities.TurnTable.pkUITurnTableTipsPanel>(),
        Of<global::FortuneMerge.Game.Ads.CommonPanel>(),
        Of<global::FortuneMerge.Game.Ads.pkUIRateUsPanel>(),
        Of<global::FortuneMerge.Game.Ads.pkUISimpleCommonTips>(),
        Of<global::FortuneMerge.Game.Ads.pkUIStarBankPanel>(),
        Of<global::FortuneMerge.Game.Board.Boost.pkUIAttackSpeedPanel>(),
        Of<global::FortuneMerge.Game.Board.Boost.pkUIAutoMergePanel>(),
        Of<global::FortuneMerge.Game.Board.Boost.pkUIShowSpeedUpEffectPanel>(),
        Of<global::FortuneMerge.Game.Board.Idle.BubbleManager>(),
        Of<global::FortuneMerge.Game.Board.Idle.BulbbleCoin>(),
        Of<global::FortuneMerge.Game.Board.Idle.CoinBankPanel>(),
        Of<global::FortuneMerge.Game.Board.Idle.CoinBurstEffect>(),
        Of<global::FortuneMerge.Game.Board.Idle.pkUIOfflineRewardPanel>(),
        Of<global::FortuneMerge.Game.Board.Screen.pkUIFightPanel>(),
        Of<global::FortuneMerge.Game.Board.Shop.pkUIShopPanel>(),
        Of<global::FortuneMerge.Game.Board.Shop.pkUIShopTowerItem>(),
        Of<global::FortuneMerge.Game.Cashout.pkUIGetMoneyPanel>(),
        Of<global::FortuneMerge.Game.Cashout.pkUIPersonInfoPanel>(),
        Of<global::FortuneMerge.Game.Cashout.pkUIWelcomePanel>(),
        Of<global::FortuneMerge.Game.Cashout.pkUIWithDrawPanel>(),
        Of<global::FortuneMerge.Game.Guide.GuideFinger>(),
        Of<global::FortuneMerge.Game.Guide.GuideFortuneLevel>(),
        Of<global::FortuneMerge.Game.Guide.pkUIFigerTap>(),
        Of<global::FortuneMerge.Game.Guide.pkUIGuidePanel>(),
        Of<global::FortuneMerge.Game.Guide.pkUIGuideShadow>(),
        Of<global::FortuneMerge.Game.Guide.pkUIPlayerSmapleGuidePanel>(),
        Of<global::FortuneMerge.Game.Net.pkUILoginPanel>(),
        Of<global::FortuneMerge.Game.Save.pkUICloudSavePanel>(),
        Of<global::FortuneMerge.Game.Save.pkUIPlayerDataPanel>(),
        Of<global::FortuneMerge.Game.Save.pkUISaveNoticePanel>(),
        Of<global::FortuneMerge.Game.Save.pkUIStatisticsPanel>(),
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
