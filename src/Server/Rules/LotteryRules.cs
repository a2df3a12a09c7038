/*
 * Spends one of a player's daily draws and pays the diamonds of a prize picked by weight. Draws
 * used and wins per prize row are counters stored under the server day, so a new day needs no
 * reset. Left turns the draw counters into what remains, for the panel and for Play, which spends
 * a draw before it picks and pays.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>The lottery: each server day gives free draws and video draws (each with a watched video's completion),
/// spent free ones first; the win
/// is drawn by weight from the lottery table, a positive "limitCount" capping a row's wins per day.</summary>
internal sealed class LotteryRules(RuleServices s, AdSessionRules ads)
{
    private const string Free = "lottery.free", Video = "lottery.video";
    private static string Wins(int id) => "lottery.win." + Text.Of(id);

    /// <summary>
    /// The floor of 0 matters when new tables lower a limit mid-day: 3 video draws used against a
    /// limit of 2 gives 0, not -1.
    /// </summary>
    private (int free, int video) Left(IGameData data, long userId, int today) =>
        (Wallet.ToInt(Math.Max(0, s.Settings.FreeDrawsPerDay - data.GetValue(userId, Free, today))),
         Wallet.ToInt(Math.Max(0, s.Settings.VideoDrawsPerDay - data.GetValue(userId, Video, today))));

    public LotteryOpenPanel_esData OpenPanel(RuleContext ctx, IGameData data, LotteryOpenPanel_ReqData _)
    {
        var (free, video) = Left(data, ctx.UserId, ctx.Today);
        return new LotteryOpenPanel_esData { state = free + video > 0, freeCount = free, rvCount = video };
    }

    public LotteryPlay_esData Play(RuleContext ctx, IGameData data, LotteryPlay_ReqData req)
    {
        var (free, video) = Left(data, ctx.UserId, ctx.Today);
        // Redeem returns null on success and the refusal's text otherwise. It runs only when a
        // video draw is next, so a free draw leaves the completion unspent.
        if (free <= 0 && video > 0 && ads.Redeem(ctx, data, req.adCompletion) is { } unwatched)
            return Wallet.Refuse(new LotteryPlay_esData { totalCount = Wallet.Diamonds(data, ctx.UserId), freeCount = free, rvCount = video },
                ENetCodeType.Refused, unwatched);
        var spent = free > 0 ? data.TryAddValue(ctx.UserId, Free, ctx.Today, 1, s.Settings.FreeDrawsPerDay)
            : video > 0 && data.TryAddValue(ctx.UserId, Video, ctx.Today, 1, s.Settings.VideoDrawsPerDay);
        if (!spent)
            return Wallet.Refuse(new LotteryPlay_esData { totalCount = Wallet.Diamonds(data, ctx.UserId), freeCount = free, rvCount = video },
                ENetCodeType.Refused, "no draws left today");

        // A row with a limit of 2 can be drawn at 0 or 1 wins today; at 2 its weight leaves the
        // pool.
        var prize = WeightedPick.Choose(
                        s.Tables.Lottery.Where(p => p.LimitCount <= 0 || data.GetValue(ctx.UserId, Wins(p.Id), ctx.Today) < p.LimitCount),
                        p => p.Weight, s.Random)
                    ?? throw new InvalidOperationException("The lottery table has nothing to draw.");
        data.TryAddValue(ctx.UserId, Wins(prize.Id), ctx.Today, 1, long.MaxValue);
        var amount = Math.Max(0, prize.Amount);
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, amount, "lottery", doublable: false);
        // Counted again so the reply includes the draw just spent.
        var (freeAfter, videoAfter) = Left(data, ctx.UserId, ctx.Today);
        return new LotteryPlay_esData { state = true, rewardCount = amount, totalCount = balance, freeCount = freeAfter, rvCount = videoAfter };
    }
}
