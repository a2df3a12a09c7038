using FortuneMerge.Server.Storage;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>Every claim that rests on a fortune level reached (a level-up reward, a level achievement, a level
/// task) is held against <see cref="HonestPace"/>: one made before the account is old enough to have reached the
/// level honestly is refused. Only the age at the claim counts, so a level reached offline is claimed later and
/// still pays. An accepted claim raises the level the account is known to have reached.</summary>
internal sealed class LevelClaims(RuleServices s, InvitationRules invitations)
{
    internal const string Reached = "level.claimed";

    /// <summary>Null when the account is old enough for <paramref name="level"/>; else the refusal's text.</summary>
    public string? TooEarly(RuleContext ctx, IGameData data, int level, string claim)
    {
        var account = data.FindAccount(ctx.UserId) ?? throw new InvalidOperationException($"Account {ctx.UserId} is missing.");
        var age = ctx.Now - account.CreateTime;
        var needed = s.Pace.EarliestAge(level);
        if (age >= needed) return null;
        s.Log.LogWarning("Refused {Claim} of fortune level {Level} for account {User}: it is {Age} s old, honest play needs {Needed} s",
            claim, level, ctx.UserId, age, needed == long.MaxValue ? "more than any" : needed);
        return "this level cannot have been reached yet";
    }

    public void Accepted(RuleContext ctx, IGameData data, int level)
    {
        if (data.GetValue(ctx.UserId, Reached, 0) >= level) return;
        data.SetValue(ctx.UserId, Reached, 0, level);
        invitations.PayInviterWhenDue(ctx, data);
    }
}
