using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>
/// Stars the client's own activities win: a lucky-wheel star prize (once per spin id, at most the wheel's spins a
/// server day, never above the prize row at the wheel's top level) and the stars of a rank reached (once per rank
/// and account, and only when the account is old enough to have climbed that far on the fastest rank clock).
/// </summary>
internal sealed class WheelAndRankRules(RuleServices s)
{
    public const int WheelSpinsPerDay = 10;
    public const float WheelTopLevel = 2.5f;
    public const float WheelLevelStep = 0.5f;
    /// <summary>Seconds of play a rank-up needs at the fastest: 192 s of rank clock advancing 6 a second.</summary>
    public const int FastestSecondsPerRank = 192 / 6;
    private const string SpinKind = "wheelstar";
    private const string SpinCount = "wheelstar.day";
    private const string RankKind = "rank";
    private const int MinIdLength = 8;
    private const int MaxIdLength = 64;

    public LuckyWheelStar_ResData WheelStar(RuleContext ctx, IGameData data, LuckyWheelStar_ReqData req)
    {
        if (!s.Tables.WheelStars.TryGetValue(req.rowId, out var stars))
            return Refuse(new LuckyWheelStar_ResData(), ctx, data, ENetCodeType.BadRequest, "no star prize in that row");
        if (!IsLevel(req.level))
            return Refuse(new LuckyWheelStar_ResData(), ctx, data, ENetCodeType.BadRequest, "no such wheel level");
        if (!IsRequestId(req.spinId))
            return Refuse(new LuckyWheelStar_ResData(), ctx, data, ENetCodeType.BadRequest, "a spin id of 8 to 64 letters, digits, '-' or '_' is required");
        var amount = (int)(req.level * stars);
        // The claim first: a repeat of a paid spin is answered as paid and pays nothing more.
        if (!data.TryClaim(ctx.UserId, SpinKind, req.spinId!, ctx.Now))
            return new LuckyWheelStar_ResData { rewardCount = amount, coinSum = Wallet.Diamonds(data, ctx.UserId) };
        if (!data.TryAddValue(ctx.UserId, SpinCount, ctx.Today, 1, WheelSpinsPerDay))
        {
            s.Log.LogWarning("Refused a lucky-wheel star prize for account {User}: more than {Max} today", ctx.UserId, WheelSpinsPerDay);
            // The refusal is rolled back whole, the claim included.
            return Refuse(new LuckyWheelStar_ResData(), ctx, data, ENetCodeType.Refused, "no wheel spins left today");
        }
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, amount, SpinKind, doublable: false);
        return new LuckyWheelStar_ResData { rewardCount = amount, coinSum = Wallet.ToInt(balance) };
    }

    public RankReward_ResData RankReward(RuleContext ctx, IGameData data, RankReward_ReqData req)
    {
        if (!s.Tables.RankStars.TryGetValue(req.rankLevel, out var stars))
            return Refuse(new RankReward_ResData(), ctx, data, ENetCodeType.Refused, "no stars at this rank");
        var account = data.FindAccount(ctx.UserId) ?? throw new InvalidOperationException($"Account {ctx.UserId} is missing.");
        var needed = (long)(req.rankLevel - 1) * FastestSecondsPerRank;
        if (ctx.Now - account.CreateTime < needed)
        {
            s.Log.LogWarning("Refused the stars of rank {Rank} for account {User}: it is {Age} s old, the rank needs {Needed} s",
                req.rankLevel, ctx.UserId, ctx.Now - account.CreateTime, needed);
            return Refuse(new RankReward_ResData(), ctx, data, ENetCodeType.Refused, "this rank cannot have been reached yet");
        }
        if (!data.TryClaim(ctx.UserId, RankKind, Text.Of(req.rankLevel), ctx.Now))
            return Refuse(new RankReward_ResData(), ctx, data, ENetCodeType.Refused, "rank reward already paid");
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, stars, RankKind, doublable: true);
        return new RankReward_ResData { rewardCount = stars, coinSum = Wallet.ToInt(balance) };
    }

    private static bool IsLevel(float level)
    {
        if (!(level >= 1f && level <= WheelTopLevel)) return false;
        var steps = (level - 1f) / WheelLevelStep;
        return Math.Abs(steps - MathF.Round(steps)) < 1e-4f;
    }

    private static bool IsRequestId(string? id) =>
        id is { Length: >= MinIdLength and <= MaxIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static T Refuse<T>(T reply, RuleContext ctx, IGameData data, ENetCodeType code, string msg) where T : HttpResDataBase
    {
        switch (reply)
        {
            case LuckyWheelStar_ResData w: w.coinSum = Wallet.Diamonds(data, ctx.UserId); break;
            case RankReward_ResData r: r.coinSum = Wallet.Diamonds(data, ctx.UserId); break;
        }
        return Wallet.Refuse(reply, code, msg);
    }
}
