/*
 * Pays daily tasks and achievements, both through Claim, which looks up the row, takes the claim
 * and pays the scaled reward. The claim kind makes the difference: the daily kind contains the day
 * number, while the achievement kind is fixed. ClaimAchievement adds an age check before Claim and
 * a report to LevelClaims after it, and Reply turns the resulting code into a normal or refused
 * answer. OpenDaily and ResetCheck only read what earlier claims left behind.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Daily tasks pay once per server day, achievements once for good; the amount is the row's
/// "ptNum" times the player's proportion. Progress is counted on the device; an achievement for reaching a
/// fortune level is held against the account's age (<see cref="LevelClaims"/>).</summary>
internal sealed class TaskRules(RuleServices s, LevelClaims levels)
{
    private const string LastDailyDay = "daily.lastday";
    /// <summary>
    /// With the day in the kind, yesterday's claims no longer match today, so nothing has to be
    /// cleared at midnight.
    /// </summary>
    private static string DailyKind(int day) => "daily:" + Text.Of(day);
    private const string AchievementKind = "achievement";

    public DailyTaskGetTaskInfo_ResData OpenDaily(RuleContext ctx, IGameData data, DailyTaskGetTaskInfo_ReqData _)
    {
        // Claim keys are the task ids as text, so the lookup below must format the id the way
        // Claim did.
        var taken = data.ClaimKeys(ctx.UserId, DailyKind(ctx.Today)).ToHashSet();
        var reply = new DailyTaskGetTaskInfo_ResData();
        foreach (var id in s.Tables.DailyTasks.Keys.Order()) reply.tasksState[id] = taken.Contains(Text.Of(id));
        return reply;
    }

    public DailyTaskGetReward_ResData ClaimDaily(RuleContext ctx, IGameData data, DailyTaskGetReward_ReqData req)
    {
        var (paid, coin, code, doubles) = Claim(ctx, data, s.Tables.DailyTasks, req.taskId, DailyKind(ctx.Today), "dailytask");
        // Moves only on a paid claim; a refused one leaves the day that ResetCheck compares as it
        // was.
        if (paid) data.SetValue(ctx.UserId, LastDailyDay, 0, ctx.Today);
        return Reply(new DailyTaskGetReward_ResData { taskId = req.taskId, coin = coin, currentState = paid, isDouble = doubles }, code);
    }

    public AchievementTaskGetReward_ResData ClaimAchievement(RuleContext ctx, IGameData data, AchievementTaskGetReward_ReqData req)
    {
        // Only a row with the max-level handler and a positive goal is held against the account's
        // age. Other rows, and unknown ids, go straight on to Claim, which answers an unknown id
        // with BadRequest.
        if (s.Tables.Achievements.GetValueOrDefault(req.taskId) is { Handler: TaskReward.MaxLevelHandler, Goal: > 0 } level &&
            levels.TooEarly(ctx, data, level.Goal, "an achievement") is { } early)
            return Wallet.Refuse(new AchievementTaskGetReward_ResData { taskId = req.taskId, coin = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.Refused, early);
        var (paid, coin, code, doubles) = Claim(ctx, data, s.Tables.Achievements, req.taskId, AchievementKind, "achievement");
        // Paid is true only if Claim found the row, so the indexer cannot miss here.
        if (paid && s.Tables.Achievements[req.taskId] is { Handler: TaskReward.MaxLevelHandler, Goal: > 0 } reached)
            levels.Accepted(ctx, data, reached.Goal);
        return Reply(new AchievementTaskGetReward_ResData { taskId = req.taskId, coin = coin, currentState = paid, isDouble = doubles }, code);
    }

    /// <summary>Whether the player's daily tasks belong to an earlier server day than today.</summary>
    public DailyTaskReSetTask_ResData ResetCheck(RuleContext ctx, IGameData data, DailyTaskReSetTask_ReqData _)
    {
        // Zero means no daily reward has been recorded yet, which needs no reset. Otherwise the
        // answer stays true until the first daily reward claimed today.
        var last = data.GetValue(ctx.UserId, LastDailyDay, 0);
        return new DailyTaskReSetTask_ResData { isNeed = last != 0 && last < ctx.Today };
    }

    /// <summary>
    /// The balance is returned in every case, paid or not, so the caller can fill its reply without
    /// another read. Reason goes to the payment, kind to the claim.
    /// </summary>
    private (bool paid, int coin, ENetCodeType code, bool doubles) Claim(
        RuleContext ctx, IGameData data, IReadOnlyDictionary<int, TaskReward> rows, int taskId, string kind, string reason)
    {
        if (!rows.TryGetValue(taskId, out var row)) return (false, Wallet.Diamonds(data, ctx.UserId), ENetCodeType.BadRequest, false);
        // The claim precedes the payment, so a second request for the same task ends here unpaid.
        if (!data.TryClaim(ctx.UserId, kind, Text.Of(taskId), ctx.Now))
            return (false, Wallet.Diamonds(data, ctx.UserId), ENetCodeType.Refused, row.CanDouble);
        // A negative product is raised to zero: the task then counts as taken but pays nothing.
        var amount = Math.Max(0, Wallet.Scaled(row.Reward, s.Settings.OutputProportion));
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, amount, reason, row.CanDouble);
        return (true, Wallet.ToInt(balance), ENetCodeType.Succeed, row.CanDouble);
    }

    /// <summary>
    /// Claim yields only three codes, so the last arm stands for a reward already claimed.
    /// </summary>
    private static T Reply<T>(T reply, ENetCodeType code) where T : HttpResDataBase => code switch
    {
        ENetCodeType.Succeed => reply,
        ENetCodeType.BadRequest => Wallet.Refuse(reply, code, "no such task"),
        _ => Wallet.Refuse(reply, code, "reward already taken"),
    };
}
