using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>The star bank: a watched video (its completion, <see cref="AdSessionRules"/>) pays a few stars, a fixed
/// number of times per server day.</summary>
internal sealed class StarBankRules(RuleServices s, AdSessionRules ads)
{
    private static string Kind(int day) => "starbank:" + Text.Of(day);

    public StarBankVideo_ResData Video(RuleContext ctx, IGameData data, VideoReward_ReqData req)
    {
        var limit = s.Settings.StarVideosPerDay;
        if (ads.Redeem(ctx, data, req.adCompletion) is { } unwatched)
            return Wallet.Refuse(new StarBankVideo_ResData { coinSum = Wallet.Diamonds(data, ctx.UserId),
                leftToday = Math.Max(0, limit - data.ClaimKeys(ctx.UserId, Kind(ctx.Today)).Count) }, ENetCodeType.Refused, unwatched);
        var taken = data.ClaimKeys(ctx.UserId, Kind(ctx.Today)).Count;
        for (var n = taken + 1; n <= limit; n++)
        {
            // A concurrent claim may have taken n: the next free one is tried.
            if (!data.TryClaim(ctx.UserId, Kind(ctx.Today), Text.Of(n), ctx.Now)) continue;
            var balance = Wallet.Pay(data, ctx, Currency.Diamond, s.Settings.StarsPerVideo, "starbank", doublable: false);
            return new StarBankVideo_ResData { rewardCount = s.Settings.StarsPerVideo, coinSum = Wallet.ToInt(balance), leftToday = limit - n };
        }
        return Wallet.Refuse(new StarBankVideo_ResData { coinSum = Wallet.Diamonds(data, ctx.UserId) }, ENetCodeType.Refused,
            "no star videos left today");
    }
}
