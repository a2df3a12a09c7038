/*
 * Runs timed jobs as a small state machine kept in per-user stored values. Begin counts the start
 * against today's cap, takes the single job slot and then stores the end time; OpenPanel only
 * reads that state; Collect empties the slot and then pays through Wallet. The slot must be
 * emptied before the payment, since winning that change is what entitles a request to the reward.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Make-money work on the server (job ids above 2): one job at a time, its end fixed by the
/// server when it starts (now + "workTime" minutes), paid once after the end; a positive
/// "numberOfTimes" caps a job's starts per server day.</summary>
internal sealed class WorkRules(RuleServices s)
{
    /// <summary>
    /// Job holds the running job's id, 0 when none; End is its finish in Unix seconds and counts
    /// only while Job is set. Both use period 0, so a job carries over midnight.
    /// </summary>
    private const string Job = "work.job", End = "work.end";
    private static string Starts(int id) => "work.starts." + Text.Of(id);

    public MakeMoneyGetTaskInfo_ResData OpenPanel(RuleContext ctx, IGameData data, MakeMoneyGetTaskInfo_ReqData _)
    {
        var reply = new MakeMoneyGetTaskInfo_ResData { current_time = Text.Of(ctx.Now) };
        foreach (var id in s.Tables.Work.Keys.Order()) reply.tasksState[id] = "0";
        var job = (int)data.GetValue(ctx.UserId, Job, 0);
        if (job != 0) reply.tasksState[job] = Text.Of(data.GetValue(ctx.UserId, End, 0));
        return reply;
    }

    public MakeMoneyBeginWork_ResData Begin(RuleContext ctx, IGameData data, MakeMoneyBeginWork_ReqData req)
    {
        var reply = new MakeMoneyBeginWork_ResData { taskIndex = req.taskIndex };
        if (!s.Tables.Work.TryGetValue(req.taskIndex, out var shift)) return Wallet.Refuse(reply, ENetCodeType.BadRequest, "no such job");
        if (!shift.IsServerJob) return Wallet.Refuse(reply, ENetCodeType.Refused, "this job runs on the device");
        if (data.GetValue(ctx.UserId, Job, 0) != 0) return Wallet.Refuse(reply, ENetCodeType.Refused, "another job is going");
        // A cap of zero or less means unlimited. With a cap of 3, the fourth start of the day
        // fails.
        var cap = shift.TimesPerDay > 0 ? shift.TimesPerDay : long.MaxValue;
        if (!data.TryAddValue(ctx.UserId, Starts(shift.Id), ctx.Today, 1, cap)) return Wallet.Refuse(reply, ENetCodeType.Refused, "no more shifts of this job today");
        // Succeeds only while the slot is still 0, so of two simultaneous starts just one goes on
        // to write End.
        if (!data.TryReplaceValue(ctx.UserId, Job, 0, 0, shift.Id)) return Wallet.Refuse(reply, ENetCodeType.Refused, "another job is going");
        // 30 minutes gives now + 1800; a negative length counts as 0, collectable at once.
        data.SetValue(ctx.UserId, End, 0, ctx.Now + Math.Max(0, shift.Minutes) * 60L);
        reply.state = true;
        return reply;
    }

    public MakeMoneyGetReward_ResData Collect(RuleContext ctx, IGameData data, MakeMoneyGetReward_ReqData req)
    {
        var job = (int)data.GetValue(ctx.UserId, Job, 0);
        var end = data.GetValue(ctx.UserId, End, 0);
        var reply = new MakeMoneyGetReward_ResData
        {
            taskIndex = job != 0 ? job : req.taskIndex, currentTime = Text.Of(ctx.Now), endTime = job != 0 ? Text.Of(end) : "0",
            coin = Wallet.Diamonds(data, ctx.UserId),
        };
        if (job == 0 || job != req.taskIndex) return Wallet.Refuse(reply, ENetCodeType.Refused, "this job is not going");
        // A job ending exactly now is already collectable.
        if (end > ctx.Now) return Wallet.Refuse(reply, ENetCodeType.Refused, "the job is not finished");
        if (!data.TryReplaceValue(ctx.UserId, Job, 0, job, 0)) return Wallet.Refuse(reply, ENetCodeType.Refused, "already collected");

        // A job no longer in the table gives null here: it pays 0, yet its slot is freed.
        var shift = s.Tables.Work.GetValueOrDefault(job);
        // Only diamond jobs pay on the server; board coins belong to the device.
        var pay = shift is { RewardType: 1 } ? Math.Max(0, Wallet.Scaled(shift.Pay, s.Settings.OutputProportion)) : 0;
        reply.coin = Wallet.ToInt(Wallet.Pay(data, ctx, Currency.Diamond, pay, "work", doublable: false));
        reply.state = true;
        return reply;
    }
}
