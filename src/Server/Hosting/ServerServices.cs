using FortuneMerge.Server.Admin;
using FortuneMerge.Server.Http;
using FortuneMerge.Server.Rules;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server;

/// <summary>The server's object graph in the web host's own container: every part registered explicitly (the
/// desktop program that embeds the server is compiled ahead of time, so nothing is found by scanning). The
/// store and the tables are made beside the host's build and handed in as they come ready; the container
/// owns and closes what it made, after the background parts and the listener have stopped.</summary>
internal static class ServerServices
{
    public const string RequestsCategory = "FortuneMerge.Server.Requests";

    /// <summary>Our own services, for the check that each of them resolves.</summary>
    public static readonly IReadOnlyList<Type> Registered =
    [
        typeof(GameServerOptions), typeof(ServerStart), typeof(ServerClock), typeof(ServerMetrics), typeof(IGameStore), typeof(RequestLimits),
        typeof(ServerTables), typeof(RuleServices), typeof(SignInRules), typeof(InvitationRules), typeof(LevelClaims), typeof(LevelUpRules),
        typeof(AdSessionRules), typeof(TurnTableTaskRules), typeof(AccountRules), typeof(CoinBubbleRules), typeof(TurnTableRules),
        typeof(LotteryRules), typeof(TaskRules), typeof(WorkRules), typeof(RewardDoubleRules), typeof(StarBankRules), typeof(WheelAndRankRules),
        typeof(StarSpendRules), typeof(CloudSaveRules), typeof(FailureLog), typeof(RequestPipeline), typeof(LiveTables), typeof(Housekeeping),
        typeof(ServerBeat), typeof(AdminConsole.Parts), typeof(ConsoleHost),
    ];

    public static void Add(IServiceCollection s, GameServerOptions options, ServerStart start, StoreOpening opening, Task<ServerTables> tables)
    {
        s.AddSingleton(options);
        s.AddSingleton(start);
        s.AddSingleton(start.Clock);
        s.AddSingleton<ServerMetrics>();

        // Both are complete before anything is resolved: the start awaits them first.
        s.AddSingleton<IGameStore>(p => new MeasuredStore(opening.Take().Store, p.GetRequiredService<ServerMetrics>()));
        s.AddSingleton(p => new RequestLimits(options, Opened(p, opening).SharedLimits));
        s.AddSingleton(_ => tables.Result);

        s.AddSingleton(p =>
        {
            var loaded = p.GetRequiredService<ServerTables>();
            return new RuleServices(loaded, RuleSettings.From(loaded, options), start.Clock, options.Random ?? Random.Shared, Opened(p, opening).BubbleSeed)
            {
                Log = Logger(p, "FortuneMerge.Server.Rules"),
            };
        });
        s.AddSingleton<SignInRules>();
        s.AddSingleton<InvitationRules>();
        s.AddSingleton<LevelClaims>();
        s.AddSingleton<LevelUpRules>();
        s.AddSingleton(p => new AdSessionRules(p.GetRequiredService<RuleServices>(), start.AdKey));
        s.AddSingleton<TurnTableTaskRules>();
        s.AddSingleton(p => new AccountRules(p.GetRequiredService<RuleServices>(), p.GetRequiredService<SignInRules>(),
            p.GetRequiredService<LevelUpRules>(), p.GetRequiredService<InvitationRules>(), start.Signer, (long)options.SessionLifetime.TotalSeconds));
        s.AddSingleton<CoinBubbleRules>();
        s.AddSingleton<TurnTableRules>();
        s.AddSingleton<LotteryRules>();
        s.AddSingleton<TaskRules>();
        s.AddSingleton<WorkRules>();
        s.AddSingleton<RewardDoubleRules>();
        s.AddSingleton<StarBankRules>();
        s.AddSingleton<WheelAndRankRules>();
        s.AddSingleton<StarSpendRules>();
        s.AddSingleton<CloudSaveRules>();

        s.AddSingleton(p => new FailureLog(Logger(p, RequestsCategory), TimeProvider.System, options.FailureLogInterval));
        s.AddSingleton(p => new RequestPipeline(p.GetRequiredService<IGameStore>(), start.Clock, p.GetRequiredService<RequestLimits>(), options,
            p.GetRequiredService<AccountRules>(), p.GetRequiredService<ServerMetrics>(), Logger(p, RequestsCategory), p.GetRequiredService<FailureLog>()));

        // The background parts, in the order they start; they stop the other way round, before the listener.
        s.AddSingleton(p => new LiveTables(start.ContentRoot, options, p.GetRequiredService<RuleServices>(), p.GetRequiredService<IGameStore>(),
            Logger(p, "FortuneMerge.Server.Tables")));
        s.AddSingleton(p => new Housekeeping(p.GetRequiredService<IGameStore>(), start.Clock, options.HousekeepingInterval,
            Logger(p, "FortuneMerge.Server.Housekeeping")));
        s.AddSingleton(p => new ServerBeat(p.GetRequiredService<IGameStore>(), start.Clock, p.GetRequiredService<LiveTables>(),
            p.GetRequiredService<IServer>(), options.BeatInterval, Logger(p, "FortuneMerge.Server.Beat")));
        s.AddSingleton(p => new AdminConsole.Parts(p.GetRequiredService<IGameStore>(), start.Clock, p.GetRequiredService<ServerMetrics>(),
            p.GetRequiredService<RuleServices>(), p.GetRequiredService<LiveTables>(), p.GetRequiredService<ServerBeat>(),
            p.GetRequiredService<RequestPipeline>(), options));
        s.AddSingleton<ConsoleHost>();
        s.AddHostedService(p => p.GetRequiredService<LiveTables>());
        s.AddHostedService(p => p.GetRequiredService<Housekeeping>());
        s.AddHostedService(p => p.GetRequiredService<ServerBeat>());
        s.AddHostedService(p => p.GetRequiredService<ConsoleHost>());
    }

    private static StoreOpening.Opened Opened(IServiceProvider p, StoreOpening opening)
    {
        // The seed and the shared limits come with the store: whoever needs them takes the store first.
        p.GetRequiredService<IGameStore>();
        return opening.Take();
    }

    private static ILogger Logger(IServiceProvider p, string category) => p.GetRequiredService<ILoggerFactory>().CreateLogger(category);
}
