using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>
/// The lucky wheel and the stars of a rank. A spin is sold before it is drawn: with stars (<c>star_spend</c>
/// "wheel_spin", whose request id names the spin) or for a watched video's completion; the server draws the segment
/// from the day's prize set, pays a star prize at the account's wheel level (one step per <c>star_spend</c>
/// "wheel_levelup" of the day), at most the wheel's spins a server day, and answers what it drew. The stars of a rank
/// reached are paid once per rank and account, and only when the account is old enough to have climbed that far on
/// the fastest rank clock.
/// </summary>
internal sealed class WheelAndRankRules(RuleServices s, AdSessionRules ads)
{
    public const int WheelSpinsPerDay = 10;
    public const float WheelTopLevel = 2.5f;
    public const float WheelLevelStep = 0.5f;
    public const int WheelLevelSteps = 3;
    public const int WheelSets = 5;
    /// <summary>Seconds of play a rank-up needs at the fastest: 192 s of rank clock advancing 6 a second.</summary>
    public const int FastestSecondsPerRank = 192 / 6;
    private const string SpinKind = "wheelspin";
    internal const string SpinCount = "wheelspin.day";
    internal const string LevelCount = "wheel.level";
    private const string RankKind = "rank";
    private const int MinIdLength = 8;
    private const int MaxIdLength = 64;

    /// <summary>The account's wheel level today: 1, and a step for each level-up bought today.</summary>
    public static float Level(IGameData data, RuleContext ctx) =>
        1f + WheelLevelStep * Math.Clamp(data.GetValue(ctx.UserId, LevelCount, ctx.Today), 0, WheelLevelSteps);

    /// <summary>The day's prize set: the sets of the table in turn, one a server day.</summary>
    public int SetOf(int today)
    {
        var sets = s.Tables.WheelPrizes.Select(p => p.Set).Distinct().Order().Take(WheelSets).ToList();
        return sets.Count == 0 ? 1 : sets[(int)(((long)today % sets.Count + sets.Count) % sets.Count)];
    }

    public LuckyWheelSpin_ResData Spin(RuleContext ctx, IGameData data, LuckyWheelSpin_ReqData req)
    {
        var set = SetOf(ctx.Today);
        var rows = s.Tables.WheelPrizes.Where(p => p.Set == set).ToList();
        if (rows.Count == 0) return RefuseSpin(ctx, data, ENetCodeType.Refused, "the wheel has no prizes");
        if (req.adCompletion is null)
        {
            // A spin bought with stars: its purchase's request id, drawn once.
            if (!IsRequestId(req.spinId))
                return RefuseSpin(ctx, data, ENetCodeType.BadRequest, "a spin id of 8 to 64 letters, digits, '-' or '_' is required");
            if (!data.HasClaim(ctx.UserId, "spend:" + StarSpendItems.WheelSpin, req.spinId!))
            {
                s.Log.LogWarning("Refused a lucky-wheel spin of account {User}: no spin was bought under its id", ctx.UserId);
                return RefuseSpin(ctx, data, ENetCodeType.Refused, "no spin was bought under this id");
            }
            if (!data.TryClaim(ctx.UserId, SpinKind, req.spinId!, ctx.Now))
                return RefuseSpin(ctx, data, ENetCodeType.Refused, "this spin was drawn already");
        }
        else if (ads.Redeem(ctx, data, req.adCompletion) is { } unwatched)
            return RefuseSpin(ctx, data, ENetCodeType.Refused, unwatched);
        if (!data.TryAddValue(ctx.UserId, SpinCount, ctx.Today, 1, WheelSpinsPerDay))
            return RefuseSpin(ctx, data, ENetCodeType.Refused, "no wheel spins left today");

        // As the wheel always did: a whole number 0..99 against the running sum of the percentages, the first
        // segment when they sum to less.
        var r = s.Random.Next(0, 100);
        var sum = 0;
        var prize = rows.FirstOrDefault(p => r < (sum += Math.Max(0, p.Probability))) ?? rows[0];
        var level = Level(data, ctx);
        var stars = prize.Type == WheelPrize.StarType ? Math.Max(0, (int)(level * prize.Value)) : 0;
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, stars, SpinKind, doublable: false);
        return new LuckyWheelSpin_ResData
        {
            setIndex = set, segment = prize.Segment, rowId = prize.Id, level = level, rewardCount = stars, coinSum = Wallet.ToInt(balance),
            leftToday = Wallet.ToInt(WheelSpinsPerDay - data.GetValue(ctx.UserId, SpinCount, ctx.Today)),
        };
    }

    private static LuckyWheelSpin_ResData RefuseSpin(RuleContext ctx, IGameData data, ENetCodeType code, string msg) =>
        Wallet.Refuse(new LuckyWheelSpin_ResData
        {
            coinSum = Wallet.Diamonds(data, ctx.UserId), level = Level(data, ctx),
            leftToday = Wallet.ToInt(Math.Max(0, WheelSpinsPerDay - data.GetValue(ctx.UserId, SpinCount, ctx.Today))),
        }, code, msg);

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

    private static bool IsRequestId(string? id) =>
        id is { Length: >= MinIdLength and <= MaxIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static T Refuse<T>(T reply, RuleContext ctx, IGameData data, ENetCodeType code, string msg) where T : HttpResDataBase
    {
        switch (reply)
        {
            case RankReward_ResData r: r.coinSum = Wallet.Diamonds(data, ctx.UserId); break;
        }
        return Wallet.Refuse(reply, code, msg);
    }
}
