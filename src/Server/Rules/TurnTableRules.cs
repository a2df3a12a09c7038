/*
 * Runs the prize wheel for young accounts. Chances combines the account's age, the free spins, the
 * spins earned from tasks and those used today; OpenPanel shows it and Play relies on it. Play
 * spends a spin, raises the lifetime spin number, chooses a prize under its win cap, counts the
 * win and pays if the prize has a currency. TurnTableTaskRules fills the panel's task lists and
 * adds to the Earned counter read here.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>The turn table, open to accounts in their first 30 days. Each day gives a number of free
/// spins, tasks add more for that day; the prize is drawn by weight from the shipped prize table, a prize
/// whose "shotTime" lists the player's spin number wins outright, and a positive "maxAmount" caps how
/// often one player wins that prize.</summary>
internal sealed class TurnTableRules(RuleServices s, TurnTableTaskRules tasks)
{
    /// <summary>
    /// Used and Earned are stored under the day number and so count per day; Total is stored under
    /// day 0 and runs on for good.
    /// </summary>
    internal const string Used = "spin.used", Earned = "spin.earned", Total = "spin.total";
    private static string Wins(int prizeId) => "spin.win." + Text.Of(prizeId);

    /// <summary>
    /// Measured in seconds from creation, not in calendar days: 30 days are 2,592,000 seconds, and
    /// that exact second still counts.
    /// </summary>
    public bool Eligible(Account account, long now) => now - account.CreateTime <= s.Settings.TurnTableDays * 86400L;

    private long Allowance(IGameData data, long userId, int today) => s.Settings.FreeSpinsPerDay + data.GetValue(userId, Earned, today);

    /// <summary>
    /// With 3 free spins, 2 earned and 4 used, 1 is left; an account past its period gets 0 even if
    /// it has earned spins.
    /// </summary>
    public int Chances(IGameData data, Account account, long now, int today) =>
        Eligible(account, now) ? Wallet.ToInt(Math.Max(0, Allowance(data, account.UserId, today) - data.GetValue(account.UserId, Used, today))) : 0;

    public TurnTableOpenPanel_esData OpenPanel(RuleContext ctx, IGameData data, TurnTableOpenPanel_ReqData _)
    {
        var account = Account(data, ctx);
        var reply = new TurnTableOpenPanel_esData { state = Eligible(account, ctx.Now), count = Chances(data, account, ctx.Now, ctx.Today) };
        tasks.Fill(data, account, ctx, reply.taskCanFinishCount, reply.taskCanFinishState);
        return reply;
    }

    public TurnTablePlay_esData Play(RuleContext ctx, IGameData data, TurnTablePlay_ReqData _)
    {
        var account = Account(data, ctx);
        var chances = Chances(data, account, ctx.Now, ctx.Today);
        // The allowance is also the counter's cap, so the spin is refused if the counter is full
        // by the time it is raised.
        if (chances <= 0 || !data.TryAddValue(ctx.UserId, Used, ctx.Today, 1, Allowance(data, ctx.UserId, ctx.Today)))
            return Wallet.Refuse(new TurnTablePlay_esData { count = chances }, ENetCodeType.Refused, "no spins left");

        data.TryAddValue(ctx.UserId, Total, 0, 1, long.MaxValue);
        // Read after the increment, so a player's first spin is number 1; the shot times are
        // matched against this number.
        var spin = data.GetValue(ctx.UserId, Total, 0);
        // Win caps are counted over the player's lifetime (day 0), and a prize without a cap stays
        // in.
        var candidates = s.Tables.SpinPrizes.Where(p => p.WinCap is not { } cap || data.GetValue(ctx.UserId, Wins(p.Id), 0) < cap).ToList();
        // A listed spin number beats the weights, and the first such row in table order wins. A
        // prize at its cap has already been filtered out, so it cannot win even on its listed
        // spin.
        var prize = candidates.FirstOrDefault(p => p.ShotTimes.Contains((int)Math.Min(spin, int.MaxValue)))
                    ?? WeightedPick.Choose(candidates, p => p.Weight, s.Random)
                    ?? throw new InvalidOperationException("The turn-table prize table has nothing to draw.");
        data.TryAddValue(ctx.UserId, Wins(prize.Id), 0, 1, long.MaxValue);

        var reply = new TurnTablePlay_esData
        {
            state = true, rewardIndex = prize.Id, rewardUID = Wallet.ToInt(spin), rewardCount = prize.Amount,
            canDouble = prize.CanDouble, count = chances - 1,
        };
        // A prize without a currency changes no balance; the reply then keeps the table's amount
        // and leaves totalCount unset.
        if (prize.Currency is { } currency)
        {
            // Paying works in the currency's stored units, which Display turns back into the
            // numbers the client shows.
            var units = Math.Max(0, Wallet.Units(currency, prize.Amount));
            var balance = Wallet.Pay(data, ctx, currency, units, "turntable", prize.CanDouble);
            reply.rewardCount = Wallet.Display(currency, units);
            reply.totalCount = Wallet.Display(currency, balance);
        }
        return reply;
    }

    private static Account Account(IGameData data, RuleContext ctx) =>
        data.FindAccount(ctx.UserId) ?? throw new InvalidOperationException($"Account {ctx.UserId} is missing.");
}
