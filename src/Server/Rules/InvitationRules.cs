using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>Invitations: a player may enter one other player's code, once, and is paid at once. An invitee counts
/// for its inviter (pays it, and is one of its friends) only once it has played as a person would: it is at least
/// "InviteeMinAge" old, it has logged in on "InviteeLoginDays" server days, and it has claimed a fortune level
/// worth something ("InviterPayLevel", claims held against the account's age). At most "PaidInvitesPerDay"
/// invitees count a server day. Two players cannot invite each other.</summary>
internal sealed class InvitationRules(RuleServices s)
{
    public const int CodeLength = 8;
    /// <summary>Upper-case letters and digits without the look-alikes 0/O, 1/I/L.</summary>
    public const string CodeAlphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";
    // Codes of four characters from 0–9 and A–Z were handed out before and keep working.
    private const int OldCodeLength = 4;
    private const string OldCodeAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private const string InviterPaid = "invite.paid";
    private const string PaidToday = "invite.paid.day";
    private const string LoginDays = "login.days", LastLoginDay = "login.lastday";

    public static bool IsCode(string? code) => code switch
    {
        { Length: CodeLength } => code.All(c => CodeAlphabet.Contains(c)),
        { Length: OldCodeLength } => code.All(c => OldCodeAlphabet.Contains(c)),
        _ => false,
    };

    public WithdrawalOpenPanel_ResData Open(RuleContext ctx, IGameData data, WithdrawalOpenPanel_ReqData _)
    {
        var account = data.FindAccount(ctx.UserId)!;
        return new WithdrawalOpenPanel_ResData { inviteCount = account.InviteCount, inviteCoin = Wallet.ToInt(account.InviteCoin) };
    }

    public WithdrawalBeInvited_ResData BeInvited(RuleContext ctx, IGameData data, WithdrawalBeInvited_ReqData req)
    {
        var account = data.FindAccount(ctx.UserId)!;
        var reply = new WithdrawalBeInvited_ResData { coin = Wallet.ToInt(account.Diamond) };
        var code = req.be_invited_code?.Trim().ToUpperInvariant();
        if (!IsCode(code)) return Wallet.Refuse(reply, ENetCodeType.BadRequest, "not an invitation code");
        if (account.InvitedBy is not null) return Wallet.Refuse(reply, ENetCodeType.Refused, "already invited");
        var found = data.FindAccountByInviteCode(code!);
        if (found is null || found.UserId == account.UserId) return Wallet.Refuse(reply, ENetCodeType.BadRequest, "unknown invitation code");
        // Held and read again, so two players entering each other's codes at once cannot both pass the check below.
        data.LockAccount(found.UserId);
        var inviter = data.FindAccount(found.UserId)!;
        if (inviter.InvitedBy == account.UserId) return Wallet.Refuse(reply, ENetCodeType.Refused, "players cannot invite each other");
        if (!data.TrySetInvitedBy(account.UserId, inviter.UserId, code!)) return Wallet.Refuse(reply, ENetCodeType.Refused, "already invited");

        reply.coin = Wallet.ToInt(Wallet.Pay(data, ctx, Currency.Diamond, s.Settings.InviteeReward, "invited", doublable: false));
        PayInviterWhenDue(ctx, data);
        reply.be_invited = true;
        return reply;
    }

    /// <summary>Counts the server days on which the account logged in, and pays its inviter if that makes it due.</summary>
    public void LoggedIn(RuleContext ctx, IGameData data)
    {
        if (data.GetValue(ctx.UserId, LastLoginDay, 0) >= ctx.Today) return;
        data.SetValue(ctx.UserId, LastLoginDay, 0, ctx.Today);
        data.TryAddValue(ctx.UserId, LoginDays, 0, 1, long.MaxValue);
        PayInviterWhenDue(ctx, data);
    }

    /// <summary>Pays the inviter of the asking account once, when that account has played as a person would (see
    /// above); an invitee past the inviter's daily cap is used up without pay.</summary>
    public void PayInviterWhenDue(RuleContext ctx, IGameData data)
    {
        var invitee = data.FindAccount(ctx.UserId);
        if (invitee?.InvitedBy is not { } inviter) return;
        if (data.GetValue(ctx.UserId, LevelClaims.Reached, 0) < s.Settings.InviterPayLevel) return;
        if (ctx.Now - invitee.CreateTime < s.Settings.InviteeMinAgeSeconds) return;
        if (data.GetValue(ctx.UserId, LoginDays, 0) < s.Settings.InviteeLoginDays) return;
        if (!data.TryReplaceValue(ctx.UserId, InviterPaid, 0, 0, 1)) return;
        if (!data.TryAddValue(inviter, PaidToday, ctx.Today, 1, s.Settings.PaidInvitesPerDay))
        {
            s.Log.LogWarning("Inviter {Inviter} is not paid for invitee {Invitee}: {Cap} invitees paid today already",
                inviter, ctx.UserId, s.Settings.PaidInvitesPerDay);
            return;
        }
        if (s.Settings.InviterReward > 0)
            data.ChangeBalance(inviter, Currency.Diamond, s.Settings.InviterReward, "inviter", ctx.Now);
        data.AddInvite(inviter, s.Settings.InviterReward);
    }
}
