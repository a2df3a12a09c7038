/*
 * Pays the one-time diamond reward of a fortune level and tells which levels are already paid.
 * LevelUp checks in order that the level has a reward, that the account is old enough and that the
 * claim is still free, and pays only after all three. The claim it records is what Flags reads
 * back, so both must write the level with Text.Of.
 */
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>One-time level-up rewards: each rewarded fortune level pays once, when the account is old enough
/// to have reached it (<see cref="LevelClaims"/>).</summary>
internal sealed class LevelUpRules(RuleServices s, LevelClaims levels)
{
    private const string Kind = "levelup";

    public Dictionary<int, bool> Flags(IGameData data, long userId)
    {
        var claimed = data.ClaimKeys(userId, Kind).ToHashSet();
        return s.Settings.LevelRewards.Keys.Order().ToDictionary(level => level, level => claimed.Contains(Text.Of(level)));
    }

    public FortuneUpResData LevelUp(RuleContext ctx, IGameData data, FortuneUpReqData req)
    {
        if (!s.Settings.LevelRewards.TryGetValue(req.fortuneLevel, out var diamonds))
            return Wallet.Refuse(new FortuneUpResData { coinSum = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.Refused, "no level-up reward at this level");
        // Asked before the claim is taken, so a refusal for age does not use up the level's single
        // claim.
        if (levels.TooEarly(ctx, data, req.fortuneLevel, "a level-up reward") is { } early)
            return Wallet.Refuse(new FortuneUpResData { coinSum = Wallet.Diamonds(data, ctx.UserId) }, ENetCodeType.Refused, early);
        // Claiming comes before paying: a repeated request stops here with the balance unchanged.
        if (!data.TryClaim(ctx.UserId, Kind, Text.Of(req.fortuneLevel), ctx.Now))
            return Wallet.Refuse(new FortuneUpResData { coinSum = Wallet.Diamonds(data, ctx.UserId) },
                ENetCodeType.FortuneLevelRewarded, "level-up reward already claimed");
        var balance = Wallet.Pay(data, ctx, Currency.Diamond, diamonds, Kind, doublable: true);
        levels.Accepted(ctx, data, req.fortuneLevel);
        return new FortuneUpResData { rewardCoin = diamonds, coinSum = Wallet.ToInt(balance) };
    }
}
