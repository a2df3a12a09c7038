/*
 * Pays stars, held as the diamond balance, for each newly reported advert until the day's limit is
 * reached. Reward tests the id, looks for an earlier claim, raises the day's counter, records the
 * claim and then pays. OpenPanel, Unpaid and the paid reply all take the remaining count from the
 * same counter through Left.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Stars for watched rewarded videos: each advert id is paid once, and at most
/// <see cref="RuleSettings.StarVideosPerDay"/> videos a server day.</summary>
internal sealed class StarVideoRules(RuleServices s)
{
    public const int MaxAdIdLength = 64;
    private const string Count = "star.video";

    private int Left(IGameData data, long userId, int today) =>
        Wallet.ToInt(Math.Max(0, s.Settings.StarVideosPerDay - data.GetValue(userId, Count, today)));

    public StarVideoOpenPanel_ResData OpenPanel(RuleContext ctx, IGameData data, StarVideoOpenPanel_ReqData _) => new()
    {
        leftCount = Left(data, ctx.UserId, ctx.Today),
        dayLimit = s.Settings.StarVideosPerDay,
        starCount = s.Settings.StarsPerVideo,
    };

    public StarVideoReward_ResData Reward(RuleContext ctx, IGameData data, StarVideoReward_ReqData req)
    {
        var adId = req.ad_id ?? "";
        // The id becomes a claim key, so a missing, empty or overlong one is turned away before
        // anything is stored.
        if (adId.Length is 0 or > MaxAdIdLength)
            return Wallet.Refuse(Unpaid(ctx, data), ENetCodeType.BadRequest, "no advert id");
        // The claim first: a second report of the same advert changes nothing, not even the day's count.
        if (data.HasClaim(ctx.UserId, "starvideo", adId))
            return Wallet.Refuse(Unpaid(ctx, data), ENetCodeType.Refused, "advert already paid");
        if (!data.TryAddValue(ctx.UserId, Count, ctx.Today, 1, s.Settings.StarVideosPerDay))
            return Wallet.Refuse(Unpaid(ctx, data), ENetCodeType.Refused, "no star videos left today");
        // HasClaim found no claim for this id a few lines up, so a failure here means another
        // writer got in between. It throws instead of answering, because the day's counter has
        // already been raised.
        if (!data.TryClaim(ctx.UserId, "starvideo", adId, ctx.Now))
            throw new InvalidOperationException("A star video claim raced inside its own transaction.");
        var stars = Math.Max(0, s.Settings.StarsPerVideo);
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, stars, "starvideo", doublable: false);
        // The remaining count is read after the increment, so it already includes this video: with
        // a limit of 10, the first one replies 9.
        return new StarVideoReward_ResData
        {
            state = true, rewardCount = stars, coin = Wallet.ToInt(balance), leftCount = Left(data, ctx.UserId, ctx.Today),
        };
    }

    /// <summary>
    /// Refusals carry the current balance and remaining count, so the client can still show the
    /// right numbers.
    /// </summary>
    private StarVideoReward_ResData Unpaid(RuleContext ctx, IGameData data) =>
        new() { coin = Wallet.Diamonds(data, ctx.UserId), leftCount = Left(data, ctx.UserId, ctx.Today) };
}
