/*
 * Maps each listed endpoint to the classes of its JSON body and reply, as runtime types that code
 * can look up without a switch of its own. One array in Build holds the pairs; it is turned into a
 * dictionary keyed by endpoint when the class is initialized, and Entries hands out that same
 * dictionary afterwards. Nothing here serializes: the types only name the shapes that ProtocolJson
 * maps.
 */
namespace FortuneMerge.Protocol;

/// <summary>Which body and reply class each endpoint speaks. Endpoints that nothing sends have none.</summary>
public static class ProtocolCatalog
{
    /// <summary>
    /// Request and Reply are either both set or both null in the table, so a found entry can still
    /// have no types: shop_buy is present with two nulls. Check for null before using them.
    /// </summary>
    public sealed record Entry(ENetProType Type, Type? Request, Type? Reply);

    /// <summary>
    /// Built once by the static initializer. Indexing an endpoint that has no row throws
    /// KeyNotFoundException, while TryGetValue returns false.
    /// </summary>
    public static IReadOnlyDictionary<ENetProType, Entry> Entries { get; } = Build();

    /// <summary>
    /// Takes no input and depends on no other static state, so it can run from the initializer of
    /// Entries.
    /// </summary>
    private static Dictionary<ENetProType, Entry> Build()
    {
        // A request class does not identify its endpoint: reward_double and starbank_video both
        // use VideoReward_ReqData. HttpReqDataBase itself marks an empty body, as for save_get.
        var list = new Entry[]
        {
            new(ENetProType.shop_buy, null, null),
            new(ENetProType.shop_sell, null, null),
            new(ENetProType.auth, typeof(PlayerLogin_ReqData), typeof(PlayerLogin_ResData)),
            new(ENetProType.lottery_openpanel, typeof(LotteryOpenPanel_ReqData), typeof(LotteryOpenPanel_esData)),
            new(ENetProType.lottery_play, typeof(LotteryPlay_ReqData), typeof(LotteryPlay_esData)),
            new(ENetProType.turntable_openpanel, typeof(TurnTableOpenPanel_ReqData), typeof(TurnTableOpenPanel_esData)),
            new(ENetProType.turntable_play, typeof(TurnTablePlay_ReqData), typeof(TurnTablePlay_esData)),
            new(ENetProType.turntable_taskfinish, typeof(TurnTableTaskFinish_ReqData), typeof(TurnTableTaskFinish_esData)),
            new(ENetProType.turntable_getreward, typeof(TurnTableGetReward_ReqData), typeof(TurnTableGetReward_esData)),
            new(ENetProType.player_offline, typeof(PlayerOffline_ReqData), typeof(PlayerOffline_resData)),
            new(ENetProType.player_signin, typeof(PlayerSignIn_ReqData), typeof(PlayerSignIn_resData)),
            new(ENetProType.player_signinopenpanel, typeof(PlayerSignInOpenPanel_ReqData), typeof(PlayerSignInOpenPanel_resData)),
            new(ENetProType.coinbubble_openpanel, typeof(HttpReqDataBase), typeof(GetCoinBubble_ResData)),
            new(ENetProType.coinbubble_getreward, typeof(CoinBubbleGetReward_ReqData), typeof(CoinBubbleGetReward_ResData)),
            new(ENetProType.dailytask_openpanel, typeof(DailyTaskGetTaskInfo_ReqData), typeof(DailyTaskGetTaskInfo_ResData)),
            new(ENetProType.dailytask_getreward, typeof(DailyTaskGetReward_ReqData), typeof(DailyTaskGetReward_ResData)),
            new(ENetProType.dailytask_resettask, typeof(DailyTaskReSetTask_ReqData), typeof(DailyTaskReSetTask_ResData)),
            new(ENetProType.achievementtask_getreward, typeof(AchievementTaskGetReward_ReqData), typeof(AchievementTaskGetReward_ResData)),
            new(ENetProType.makemoney_openpanel, typeof(MakeMoneyGetTaskInfo_ReqData), typeof(MakeMoneyGetTaskInfo_ResData)),
            new(ENetProType.makemoney_beginwork, typeof(MakeMoneyBeginWork_ReqData), typeof(MakeMoneyBeginWork_ResData)),
            new(ENetProType.makemoney_getreward, typeof(MakeMoneyGetReward_ReqData), typeof(MakeMoneyGetReward_ResData)),
            new(ENetProType.withdrawal_beinvited, typeof(WithdrawalBeInvited_ReqData), typeof(WithdrawalBeInvited_ResData)),
            new(ENetProType.reward_double, typeof(VideoReward_ReqData), typeof(RV_Double_ResData)),
            new(ENetProType.fortune_levelup, typeof(FortuneUpReqData), typeof(FortuneUpResData)),
            new(ENetProType.withdrawal_inviteopen, typeof(WithdrawalOpenPanel_ReqData), typeof(WithdrawalOpenPanel_ResData)),
            new(ENetProType.starbank_video, typeof(VideoReward_ReqData), typeof(StarBankVideo_ResData)),
            new(ENetProType.luckywheel_spin, typeof(LuckyWheelSpin_ReqData), typeof(LuckyWheelSpin_ResData)),
            new(ENetProType.rank_reward, typeof(RankReward_ReqData), typeof(RankReward_ResData)),
            new(ENetProType.star_spend, typeof(StarSpend_ReqData), typeof(StarSpend_ResData)),
            new(ENetProType.save_put, typeof(SavePut_ReqData), typeof(SavePut_ResData)),
            new(ENetProType.save_get, typeof(HttpReqDataBase), typeof(SaveGet_ResData)),
            new(ENetProType.ad_start, typeof(AdStart_ReqData), typeof(AdStart_ResData)),
            new(ENetProType.ad_finish, typeof(AdFinish_ReqData), typeof(AdFinish_ResData)),
        };
        // ToDictionary throws on a repeated key, so a second row for one endpoint makes the first
        // use of Entries fail with TypeInitializationException instead of silently replacing the
        // earlier row.
        return list.ToDictionary(e => e.Type);
    }
}
