using FortuneMerge.Engine;
using Microsoft.Extensions.DependencyInjection;

namespace FortuneMerge.Game.Flow.Core;

/// <summary>
/// A run's object graph: the plain services of one run, each made once for that run, with the run's host
/// handed to its constructor. The game's boot builds it; a fixture's host builds it on first use. Components
/// that are services (<see cref="Singleton{T}"/>) stay on their objects and are found with <c>X.Of(host)</c>.
/// </summary>
public static class RunServices
{
    private static readonly object Key = new();

    /// <summary>Every run service, registered explicitly (no scanning: the shipped program is compiled ahead of time).</summary>
    private static void Register(IServiceCollection services)
    {
        // Each folder adds its run services here, one line each. The list names services of every folder: it is
        // the run's composition, kept here at the base so that a fixture's host builds the container on first use.
        services.AddSingleton<Tools.CoinNotation>();
        services.AddSingleton<Board.Idle.OfflineRewardManager>();
        services.AddSingleton<Board.BoardHooks>();
        services.AddSingleton<Board.BoardCells>();
        services.AddSingleton<Board.FightCallManager>();
        services.AddSingleton<Board.Screen.FightPanelSlots>();
        services.AddSingleton<Guide.Panels.pkUIGuideManager>();
        services.AddSingleton<Guide.GameGuideManager>();
        services.AddSingleton<IFirstRunGuide>(static sp => sp.GetRequiredService<Guide.GameGuideManager>());
        services.AddSingleton<Cashout.Panels.CashHooks.StarRetries>();
        services.AddSingleton<Res.CodeWarmer>();
        services.AddSingleton<Res.VibratorManager.PluginSource>();
        services.AddSingleton<UI.PanelPlugins>();
        services.AddSingleton<UI.TipsQueue>();
        services.AddSingleton<Ads.SdkLinks>();
        services.AddSingleton<Ads.StarBankCount>();
        services.AddSingleton<Boot.AdsHooks>();
        services.AddSingleton<Tools.DisplaySettings>();
        services.AddSingleton<Save.RandomName>();
        services.AddSingleton<GameEventBus>();
        services.AddSingleton<MainTaskQueue>();
        services.AddSingleton(sp => Tables.GameTables.Of(sp.GetRequiredService<Host>()));
        services.AddSingleton<Save.SaveContext>();
        services.AddSingleton<Save.Cloud.SaveNotice.Pending>();
        services.AddSingleton<Net.NetPlatform>();
        services.AddSingleton<Net.NetworkState>();
        services.AddSingleton<Net.NetRoutes>();
        services.AddSingleton<Net.Panels.LoginRoute>();
        services.AddSingleton<Flow.ServerLogin.Progress>();
        services.AddSingleton<Net.ILoginRules, Flow.ServerLoginRules>();
        services.AddSingleton<Net.StarWallet.Ledger>();
    }

    /// <summary>The host's container, built on first use and disposed with the host, once its objects are gone.</summary>
    public static IServiceProvider Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.State.GetOrAdd(Key, () => Build(host));
    }

    /// <summary>The run's service; throws, naming it, when it is not registered.</summary>
    public static T Get<T>(this Host host) where T : notnull => Of(host).GetRequiredService<T>();

    private static ServiceProvider Build(Host host)
    {
        var services = new ServiceCollection();
        services.AddSingleton(host);
        Register(services);
        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true, ValidateScopes = true });
        host.Disposed += provider.Dispose;
        return provider;
    }
}
