/*
 * Lets a player sign in once per server day and pays the diamonds of the day reached in a
 * seven-day cycle. The state is three stored values: the cycle's day, the last day signed and the
 * time of the last sign-in. DayCount and CanSign read them for both the panel and SignIn, and
 * SignIn writes all three before it pays.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Seven-day sign-in: one sign-in per server day, days counted whether or not they follow each
/// other; after the seventh, the next day starts a new cycle at day 1.</summary>
internal sealed class SignInRules(RuleServices s)
{
    public const int CycleDays = 7;
    private const string Cycle = "signin.cycle", LastDay = "signin.day", LastTime = "signin.time";

    /// <summary>Days signed in the current cycle as the player sees it today.</summary>
    public int DayCount(IGameData data, long userId, int today)
    {
        var cycle = (int)data.GetValue(userId, Cycle, 0);
        // A finished cycle still shows 7 on the day it was completed and 0 from the next day on.
        // Only this reading changes; the stored 7 stays until SignIn overwrites it with 1.
        return cycle >= CycleDays && data.GetValue(userId, LastDay, 0) < today ? 0 : cycle;
    }

    public long LastSignInTime(IGameData data, long userId) => data.GetValue(userId, LastTime, 0);

    private static bool CanSign(IGameData data, long userId, int today) => data.GetValue(userId, LastDay, 0) < today;

    public PlayerSignInOpenPanel_resData OpenPanel(RuleContext ctx, IGameData data, PlayerSignInOpenPanel_ReqData _) => new()
    {
        state = true,
        dayCount = DayCount(data, ctx.UserId, ctx.Today),
        signState = CanSign(data, ctx.UserId, ctx.Today),
    };

    public PlayerSignIn_resData SignIn(RuleContext ctx, IGameData data, PlayerSignIn_ReqData _)
    {
        var dayCount = DayCount(data, ctx.UserId, ctx.Today);
        // Two gates: the stored last day, then a claim keyed by today's day number, which can be
        // taken once.
        if (!CanSign(data, ctx.UserId, ctx.Today) || !data.TryClaim(ctx.UserId, "signin", Text.Of(ctx.Today), ctx.Now))
            return Wallet.Refuse(new PlayerSignIn_resData { dayCount = dayCount, coinCount = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.Refused, "already signed in today");

        var day = dayCount + 1;
        data.SetValue(ctx.UserId, Cycle, 0, day);
        data.SetValue(ctx.UserId, LastDay, 0, ctx.Today);
        data.SetValue(ctx.UserId, LastTime, 0, ctx.Now);
        // A day without a table row still counts as signed; it pays 0 and cannot be doubled.
        var row = s.Tables.SignIn.GetValueOrDefault(day);
        var coins = Math.Max(0, row?.Coins ?? 0);
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, coins, "signin", row?.CanDouble ?? false);
        return new PlayerSignIn_resData { state = true, dayCount = day, rewardCount = coins, coinCount = Wallet.ToInt(balance) };
    }
}
