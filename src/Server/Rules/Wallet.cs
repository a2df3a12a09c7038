using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Paying out: every change of a balance goes through the ledger, and a doublable reward is
/// remembered on the session for <c>reward_double</c>.</summary>
internal static class Wallet
{
    public const int MilliPerChip = 1000;

    /// <summary>Pays <paramref name="units"/> (diamonds, or chip thousandths) and returns the new balance.</summary>
    public static long Pay(IGameData data, RuleContext ctx, Currency currency, long units, string reason, bool doublable)
    {
        long balance;
        if (units == 0)
            balance = Balance(data, ctx.UserId, currency);
        else
            balance = data.ChangeBalance(ctx.UserId, currency, units, reason, ctx.Now)
                      ?? throw new InvalidOperationException("A payment cannot make a balance negative.");
        if (doublable && units > 0) data.SetPendingDouble(ctx.SessionHash, new PendingDouble(currency, units, ctx.Now));
        return balance;
    }

    public static long Balance(IGameData data, long userId, Currency currency) =>
        (data.FindAccount(userId) ?? throw new InvalidOperationException($"Account {userId} is missing.")).Balance(currency);

    public static int Diamonds(IGameData data, long userId) => ToInt(Balance(data, userId, Currency.Diamond));

    /// <summary>An amount of the tables (a float) in the currency's stored units.</summary>
    public static long Units(Currency currency, float amount) =>
        currency == Currency.Diamond ? (long)Math.Round(amount, MidpointRounding.AwayFromZero)
                                     : (long)Math.Round((double)amount * MilliPerChip, MidpointRounding.AwayFromZero);

    /// <summary>Stored units as the float the messages carry.</summary>
    public static float Display(Currency currency, long units) =>
        currency == Currency.Diamond ? units : (float)((double)units / MilliPerChip);

    public static int ToInt(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>A task reward scaled by the player's proportion, as the client shows it.</summary>
    public static long Scaled(int reward, float proportion) =>
        (long)Math.Round((double)reward * proportion, MidpointRounding.AwayFromZero);

    public static T Refuse<T>(T reply, ENetCodeType code, string msg) where T : HttpResDataBase
    {
        reply.error_code = (int)code;
        reply.msg = msg;
        return reply;
    }
}
