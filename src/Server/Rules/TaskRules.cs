using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>Daily tasks pay once per server day, achievements once for good; the amount is the row's
/// "ptNum" times the player's proportion. A daily task whose actions the server sees itself (logging in,
/// lottery draws, videos that paid through the server) pays only when the server's own count for today has
/// reached the goal; the others are counted on the device and bounded by the table, once a day. An
/// achievement for reaching a fortune level is held against the account's age (<see cref="LevelClaims"/>).</summary>
internal sealed class TaskRules(RuleServices s, LevelClaims levels)
{
    private const string LastDailyDay = "daily.lastday";
    private static string DailyKind(int day) => "daily:" + Text.Of(day);
    private const string AchievementKind = "achievement";

    public DailyTaskGetTaskInfo_ResData OpenDaily(RuleContext ctx, IGameData data, DailyTaskGetTaskInfo_ReqData _)
    {
        var taken = data.ClaimKeys(ctx.UserId, DailyKind(ctx.Today)).ToHashSet();
        var reply = new DailyTaskGetTaskInfo_ResData();
        foreach (var id in s.Tables.DailyTasks.Keys.Order()) reply.tasksState[id] = taken.Contains(Text.Of(id));
        return reply;
    }

    public DailyTaskGetReward_ResData ClaimDaily(RuleContext ctx, IGameData data, DailyTaskGetReward_ReqData req)
    {
        if (s.Tables.DailyTasks.GetValueOrDefault(req.taskId) is { } row && ServerCount(ctx, data, row.Handler) is { } done && done < row.Goal)
        {
            s.Log.LogWarning("Refused daily task {Task} for account {User}: the server counted {Done} of {Goal} today",
                req.taskId, ctx.UserId, done, row.Goal);
            return Wallet.Refuse(new DailyTaskGetReward_ResData { taskId = req.taskId, coin = Wallet.Diamonds(data, ctx.UserId), isDouble = row.CanDouble },
                ENetCodeType.Refused, "the task is not done yet");
        }
        var (paid, coin, code, doubles) = Claim(ctx, data, s.Tables.DailyTasks, req.taskId, DailyKind(ctx.Today), "dailytask");
        if (paid) data.SetValue(ctx.UserId, LastDailyDay, 0, ctx.Today);
        return Reply(new DailyTaskGetReward_ResData { taskId = req.taskId, coin = coin, currentState = paid, isDouble = doubles }, code);
    }

    public AchievementTaskGetReward_ResData ClaimAchievement(RuleContext ctx, IGameData data, AchievementTaskGetReward_ReqData req)
    {
        if (s.Tables.Achievements.GetValueOrDefault(req.taskId) is { Handler: TaskReward.MaxLevelHandler, Goal: > 0 } level &&
            levels.TooEarly(ctx, data, level.Goal, "an achievement") is { } early)
            return Wallet.Refuse(new AchievementTaskGetReward_ResData { taskId = req.taskId, coin = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.Refused, early);
        var (paid, coin, code, doubles) = Claim(ctx, data, s.Tables.Achievements, req.taskId, AchievementKind, "achievement");
        if (paid && s.Tables.Achievements[req.taskId] is { Handler: TaskReward.MaxLevelHandler, Goal: > 0 } reached)
            levels.Accepted(ctx, data, reached.Goal);
        return Reply(new AchievementTaskGetReward_ResData { taskId = req.taskId, coin = coin, currentState = paid, isDouble = doubles }, code);
    }

    /// <summary>Whether the player's daily tasks belong to an earlier server day than today.</summary>
    public DailyTaskReSetTask_ResData ResetCheck(RuleContext ctx, IGameData data, DailyTaskReSetTask_ReqData _)
    {
        var last = data.GetValue(ctx.UserId, LastDailyDay, 0);
        return new DailyTaskReSetTask_ResData { isNeed = last != 0 && last < ctx.Today };
    }

    // Ledger reasons of a lottery draw.
    private static readonly string[] DrawReasons = ["lottery"];

    /// <summary>Today's count of a task's actions as the server saw them; null for actions only the device sees.</summary>
    private long? ServerCount(RuleContext ctx, IGameData data, string handler)
    {
        switch (handler)
        {
            case "CheckSign":
                var login = data.FindAccount(ctx.UserId)?.LoginTime ?? 0;
                return login > 0 && s.Clock.DayOf(login) == ctx.Today ? 1 : 0;
            case "CheckAdShow":
                // Videos the server saw watched to their end, the device's own rewards' included.
                return data.GetValue(ctx.UserId, AdSessionRules.WatchedToday, ctx.Today);
            case "CheckDrawCount":
                return data.CountLedger(ctx.UserId, DrawReasons, s.Clock.StartOfDay(ctx.Today));
            default:
                return null;
        }
    }

    private (bool paid, int coin, ENetCodeType code, bool doubles) Claim(
        RuleContext ctx, IGameData data, IReadOnlyDictionary<int, TaskReward> rows, int taskId, string kind, string reason)
    {
        if (!rows.TryGetValue(taskId, out var row)) return (false, Wallet.Diamonds(data, ctx.UserId), ENetCodeType.BadRequest, false);
        if (!data.TryClaim(ctx.UserId, kind, Text.Of(taskId), ctx.Now))
            return (false, Wallet.Diamonds(data, ctx.UserId), ENetCodeType.Refused, row.CanDouble);
        var amount = Math.Max(0, Wallet.Scaled(row.Reward, s.Settings.OutputProportion));
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, amount, reason, row.CanDouble);
        return (true, Wallet.ToInt(balance), ENetCodeType.Succeed, row.CanDouble);
    }

    private static T Reply<T>(T reply, ENetCodeType code) where T : HttpResDataBase => code switch
    {
        ENetCodeType.Succeed => reply,
        ENetCodeType.BadRequest => Wallet.Refuse(reply, code, "no such task"),
        _ => Wallet.Refuse(reply, code, "reward already taken"),
    };
}
