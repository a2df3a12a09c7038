/*
 * Maps each ENetProType value to a POST route and joins it to the rule method that answers it. Map
 * builds the handlers through RequestPipeline, which wraps a rule in session, rate limit, body
 * reading and transaction; it then registers one route per enum value and a catch-all for other
 * paths. Describe hangs metadata on each route, and DescribeRequestBody reads part of it back when
 * the OpenAPI document is generated. A new enum value needs its own handler entry, or Map throws.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Rules;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using static FortuneMerge.Server.Http.RequestPipeline.Access;

namespace FortuneMerge.Server.Http;

/// <summary>Every endpoint of the protocol under the base path, each with its rule and whether it writes.</summary>
internal static class Endpoints
{
    /// <summary>Maps every endpoint with the pipeline and the rules it takes from the server's container.</summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        // Called while mapping, not per request: the rule object stays in the handler's delegate
        // for as long as the route exists, so it must cope with concurrent requests. A class
        // missing from the container fails the mapping instead of the first request that needs it.
        T Get<T>() where T : notnull => app.ServiceProvider.GetRequiredService<T>();
        // The one pipeline behind all the handlers below, so they share its session cache and rate
        // limits.
        var p = Get<RequestPipeline>();
        // Write makes the pipeline lock the account and keep changes only when the reply is
        // Succeed; Read does neither, so changing an entry from Write to Read takes both
        // protections from its rule. Endpoints that are not served still need an entry, because
        // the loop below looks up every enum value.
        var handlers = new Dictionary<ENetProType, RequestPipeline.Handler>
        {
            [ENetProType.shop_buy] = p.NotServed(),
            [ENetProType.shop_sell] = p.NotServed(),
            [ENetProType.auth] = p.Auth(),
            [ENetProType.lottery_openpanel] = p.Endpoint<LotteryOpenPanel_ReqData, LotteryOpenPanel_esData>(Read, Get<LotteryRules>().OpenPanel),
            [ENetProType.lottery_play] = p.Endpoint<LotteryPlay_ReqData, LotteryPlay_esData>(Write, Get<LotteryRules>().Play),
            [ENetProType.turntable_openpanel] = p.Endpoint<TurnTableOpenPanel_ReqData, TurnTableOpenPanel_esData>(Read, Get<TurnTableRules>().OpenPanel),
            [ENetProType.turntable_play] = p.Endpoint<TurnTablePlay_ReqData, TurnTablePlay_esData>(Write, Get<TurnTableRules>().Play),
            [ENetProType.turntable_taskfinish] = p.Endpoint<TurnTableTaskFinish_ReqData, TurnTableTaskFinish_esData>(Write, Get<TurnTableTaskRules>().Finish),
            [ENetProType.turntable_getreward] = p.Endpoint<TurnTableGetReward_ReqData, TurnTableGetReward_esData>(Write, Get<TurnTableTaskRules>().Exchange),
            [ENetProType.player_offline] = p.Endpoint<PlayerOffline_ReqData, PlayerOffline_resData>(Write, Get<AccountRules>().Offline),
            [ENetProType.player_signin] = p.Endpoint<PlayerSignIn_ReqData, PlayerSignIn_resData>(Write, Get<SignInRules>().SignIn),
            [ENetProType.player_signinopenpanel] = p.Endpoint<PlayerSignInOpenPanel_ReqData, PlayerSignInOpenPanel_resData>(Read, Get<SignInRules>().OpenPanel),
            [ENetProType.coinbubble_openpanel] = p.Endpoint<HttpReqDataBase, GetCoinBubble_ResData>(Read, Get<CoinBubbleRules>().OpenPanel),
            [ENetProType.coinbubble_getreward] = p.Endpoint<CoinBubbleGetReward_ReqData, CoinBubbleGetReward_ResData>(Write, Get<CoinBubbleRules>().GetReward),
            [ENetProType.dailytask_openpanel] = p.Endpoint<DailyTaskGetTaskInfo_ReqData, DailyTaskGetTaskInfo_ResData>(Read, Get<TaskRules>().OpenDaily),
            [ENetProType.dailytask_getreward] = p.Endpoint<DailyTaskGetReward_ReqData, DailyTaskGetReward_ResData>(Write, Get<TaskRules>().ClaimDaily),
            [ENetProType.dailytask_resettask] = p.Endpoint<DailyTaskReSetTask_ReqData, DailyTaskReSetTask_ResData>(Read, Get<TaskRules>().ResetCheck),
            [ENetProType.achievementtask_getreward] = p.Endpoint<AchievementTaskGetReward_ReqData, AchievementTaskGetReward_ResData>(Write, Get<TaskRules>().ClaimAchievement),
            [ENetProType.makemoney_openpanel] = p.Endpoint<MakeMoneyGetTaskInfo_ReqData, MakeMoneyGetTaskInfo_ResData>(Read, Get<WorkRules>().OpenPanel),
            [ENetProType.makemoney_beginwork] = p.Endpoint<MakeMoneyBeginWork_ReqData, MakeMoneyBeginWork_ResData>(Write, Get<WorkRules>().Begin),
            [ENetProType.makemoney_getreward] = p.Endpoint<MakeMoneyGetReward_ReqData, MakeMoneyGetReward_ResData>(Write, Get<WorkRules>().Collect),
            [ENetProType.withdrawal_beinvited] = p.Endpoint<WithdrawalBeInvited_ReqData, WithdrawalBeInvited_ResData>(Write, Get<InvitationRules>().BeInvited),
            [ENetProType.reward_double] = p.Endpoint<VideoReward_ReqData, RV_Double_ResData>(Write, Get<RewardDoubleRules>().Double),
            [ENetProType.fortune_levelup] = p.Endpoint<FortuneUpReqData, FortuneUpResData>(Write, Get<LevelUpRules>().LevelUp),
            [ENetProType.withdrawal_inviteopen] = p.Endpoint<WithdrawalOpenPanel_ReqData, WithdrawalOpenPanel_ResData>(Read, Get<InvitationRules>().Open),
            [ENetProType.starbank_video] = p.Endpoint<VideoReward_ReqData, StarBankVideo_ResData>(Write, Get<StarBankRules>().Video),
            [ENetProType.luckywheel_spin] = p.Endpoint<LuckyWheelSpin_ReqData, LuckyWheelSpin_ResData>(Write, Get<WheelAndRankRules>().Spin),
            [ENetProType.rank_reward] = p.Endpoint<RankReward_ReqData, RankReward_ResData>(Write, Get<WheelAndRankRules>().RankReward),
            [ENetProType.star_spend] = p.Endpoint<StarSpend_ReqData, StarSpend_ResData>(Write, Get<StarSpendRules>().Spend),
            // A whole save is larger than any other body: it has its own bound.
            [ENetProType.save_put] = p.Endpoint<SavePut_ReqData, SavePut_ResData>(Write, Get<CloudSaveRules>().Put, p.CloudSaveBodyLimit),
            [ENetProType.save_get] = p.Endpoint<HttpReqDataBase, SaveGet_ResData>(Read, Get<CloudSaveRules>().Get),
            [ENetProType.ad_start] = p.Endpoint<AdStart_ReqData, AdStart_ResData>(Read, Get<AdSessionRules>().Start),
            [ENetProType.ad_finish] = p.Endpoint<AdFinish_ReqData, AdFinish_ResData>(Write, Get<AdSessionRules>().Finish),
        };
        // Walks the enum and not the dictionary: a value without a handler throws
        // KeyNotFoundException here instead of quietly falling to the catch-all route.
        foreach (var type in Enum.GetValues<ENetProType>())
        {
            // Declared inside the loop so that each lambda keeps its own handler. It returns a
            // plain Task, so the framework adds no result of its own after the reply the pipeline
            // has written.
            var run = handlers[type].Run;
            // As a route handler (not a bare RequestDelegate) so that the endpoint is in the OpenAPI document.
            Describe(app.MapPost(ProtocolInfo.BasePath + NetPaths.PathOf(type), (Delegate)((HttpContext http) => run(http))), type, handlers[type]);
        }
        // Matches whatever is left of the path, slashes included. Routing prefers the literal
        // paths above, so only unknown ones land here, and they get the protocol's JSON reply with
        // one shared route pattern as their label in the metrics.
        app.MapPost(ProtocolInfo.BasePath + "{**rest}", p.NotServed().Run).ExcludeFromDescription();
    }

    /// <summary>The endpoint's message classes for the OpenAPI document: the request body, and the reply,
    /// which every answer has, with a non-zero error_code when refused.</summary>
    private static void Describe(IEndpointConventionBuilder endpoint, ENetProType type, RequestPipeline.Handler h)
    {
        // The enum name is unique, as an endpoint name must be. The tag is the part before the
        // first underscore: dailytask_getreward goes under "dailytask", while auth, having none,
        // is its own tag.
        endpoint.WithName(type.ToString()).WithTags(type.ToString().Split('_')[0]);
        // Not accepts-metadata: that would make routing refuse a body sent without the JSON content type.
        if (h.Request is { } request) endpoint.WithMetadata(new RequestBody(request));
        // A null Request marks a handler made by NotServed, which can only answer 404.
        int[] statuses = h.Request is null
            ? [StatusCodes.Status404NotFound]
            : [StatusCodes.Status200OK, StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status413PayloadTooLarge,
               StatusCodes.Status429TooManyRequests, StatusCodes.Status500InternalServerError];
        // One entry per status, all with the same reply class, since a failure is sent as that
        // class too: lottery_play gets six entries of LotteryPlay_esData.
        foreach (var status in statuses) endpoint.WithMetadata(new ProducesResponseTypeMetadata(status, h.Reply, ["application/json"]));
    }

    /// <summary>The message class an endpoint reads, for the OpenAPI document.</summary>
    public sealed record RequestBody(Type Type);

    /// <summary>Gives each operation its request body from <see cref="RequestBody"/>.</summary>
    public static async Task DescribeRequestBody(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancel)
    {
        // Describe adds this metadata only to handlers that read a message, so operations of
        // endpoints that are not served pass through unchanged.
        if (context.Description.ActionDescriptor.EndpointMetadata.OfType<RequestBody>().FirstOrDefault() is not { } body) return;
        // The mapped lambda takes only an HttpContext, from which the generator can infer no body;
        // the schema is therefore asked for by type, with no parameter description to go with it.
        var schema = await context.GetOrCreateSchemaAsync(body.Type, null, cancel);
        operation.RequestBody = new OpenApiRequestBody
        {
            Required = true,
            Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = schema } },
        };
    }
}
