using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Turn-table tasks and the chip exchange. A repeating task may be done "rewardLimit" times a
/// day, another that many times for good; a video task is paid for a watched video's completion and waits
/// "repeatLimit" minutes between two finishes, an invite task needs "taskCommand" more invited friends for each finish (friends already
/// counted do not count again; only invitations that paid their inviter count), a level task is held against the
/// account's age (<see cref="LevelClaims"/>).
/// An exchange spends a full set of chips: coin-bag chips pay diamonds, phone chips place a prize order.</summary>
internal sealed class TurnTableTaskRules(RuleServices s, LevelClaims levels, AdSessionRules ads)
{
    private static string Done(int id) => "spintask." + Text.Of(id);
    private static string Last(int id) => "spintask.last." + Text.Of(id);
    private static string Ever(int id) => "spintask.ever." + Text.Of(id);
    private static long Period(SpinTask t, int today) => t.CanRepeat ? today : 0;

    private long Left(IGameData data, long userId, SpinTask t, int today) =>
        Math.Max(0, t.Times - data.GetValue(userId, Done(t.Id), Period(t, today)));

    private bool Doable(IGameData data, Account account, SpinTask t, RuleContext ctx) =>
        Left(data, account.UserId, t, ctx.Today) > 0 && t.TaskType switch
        {
            SpinTask.Video => ctx.Now >= data.GetValue(account.UserId, Last(t.Id), 0) + t.RepeatMinutes * 60L,
            SpinTask.CallFriends => (data.GetValue(account.UserId, Ever(t.Id), 0) + 1) * Math.Max(1, t.Command) <= account.InviteCount,
            SpinTask.Level => ctx.Now - account.CreateTime >= s.Pace.EarliestAge(t.Command),
            _ => false,
        };

    public void Fill(IGameData data, Account account, RuleContext ctx, Dictionary<int, int> counts, Dictionary<int, bool> states)
    {
        foreach (var t in s.Tables.SpinTasks)
        {
            counts[t.Id] = Wallet.ToInt(Left(data, account.UserId, t, ctx.Today));
            states[t.Id] = Doable(data, account, t, ctx);
        }
    }

    public TurnTableTaskFinish_esData Finish(RuleContext ctx, IGameData data, TurnTableTaskFinish_ReqData req)
    {
        var account = data.FindAccount(ctx.UserId)!;
        var task = s.Tables.SpinTasks.FirstOrDefault(t => t.Id == req.taskIndex);
        var reply = new TurnTableTaskFinish_esData
        {
            taskIndex = req.taskIndex,
            rewardIndex = task?.RewardKind ?? 0,
            totalCount = Wallet.Display(Currency.IphoneChip, account.IphoneChipMilli),
        };
        if (task is null) return Wallet.Refuse(reply, ENetCodeType.BadRequest, "no such task");
        reply.count = Wallet.ToInt(Left(data, ctx.UserId, task, ctx.Today));
        if (task.TaskType == SpinTask.Level && levels.TooEarly(ctx, data, task.Command, "a level task") is { } early)
            return Wallet.Refuse(reply, ENetCodeType.Refused, early);
        if (task.TaskType == SpinTask.Video && Doable(data, account, task, ctx) && ads.Redeem(ctx, data, req.adCompletion) is { } unwatched)
            return Wallet.Refuse(reply, ENetCodeType.Refused, unwatched);
        var last = data.GetValue(ctx.UserId, Last(task.Id), 0);
        // Each step is conditional, so two finishes at once cannot both pass the cool-down or the count.
        if (!Doable(data, account, task, ctx) || !data.TryReplaceValue(ctx.UserId, Last(task.Id), 0, last, ctx.Now) ||
            !data.TryAddValue(ctx.UserId, Done(task.Id), Period(task, ctx.Today), 1, task.Times))
            return Wallet.Refuse(reply, ENetCodeType.Refused, "task not doable now");

        data.TryAddValue(ctx.UserId, Ever(task.Id), 0, 1, long.MaxValue);
        if (task.TaskType == SpinTask.Level) levels.Accepted(ctx, data, task.Command);
        var number = Math.Max(0, task.RewardNumber);
        if (task.RewardKind == SpinTask.RewardChance)
            data.TryAddValue(ctx.UserId, TurnTableRules.Earned, ctx.Today, number, long.MaxValue);
        else if (task.RewardKind == SpinTask.RewardIphoneChip)
            reply.totalCount = Wallet.Display(Currency.IphoneChip,
                Wallet.Pay(data, ctx, Currency.IphoneChip, number * (long)Wallet.MilliPerChip, "spintask", doublable: false));
        reply.state = true;
        reply.rewardCount = number;
        reply.count -= 1;
        return reply;
    }

    public TurnTableGetReward_esData Exchange(RuleContext ctx, IGameData data, TurnTableGetReward_ReqData req)
    {
        var account = data.FindAccount(ctx.UserId)!;
        var reply = new TurnTableGetReward_esData { rewardType = req.rewardType, totalCount = Wallet.ToInt(account.Diamond) };
        Currency? chip = req.rewardType switch { 1 => Currency.IphoneChip, 2 => Currency.CoinBagChip, _ => null };
        if (chip is not { } currency || !s.Tables.ExchangeKinds.Contains(req.rewardType))
            return Wallet.Refuse(reply, ENetCodeType.BadRequest, "no such exchange");
        reply.count = Wallet.Display(currency, account.Balance(currency));

        var left = data.ChangeBalance(ctx.UserId, currency, -(long)s.Settings.ShardsPerExchange * Wallet.MilliPerChip, "exchange", ctx.Now);
        if (left is null) return Wallet.Refuse(reply, ENetCodeType.Refused, "not enough chips");
        reply.state = true;
        reply.count = Wallet.Display(currency, left.Value);
        if (currency == Currency.CoinBagChip)
        {
            reply.rewardCount = s.Settings.CoinBagDiamonds;
            reply.totalCount = Wallet.ToInt(Wallet.Pay(data, ctx, Currency.Diamond, s.Settings.CoinBagDiamonds, "exchange", doublable: false));
        }
        else
        {
            data.InsertPrizeOrder(ctx.UserId, req.rewardType, ctx.Now);
        }
        return reply;
    }
}
