using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Invitations: a player may enter one other player's code, once. Both are paid (the amounts
/// are settings) and the inviter's friend count and earnings grow. Two players cannot invite each other.</summary>
internal sealed class InvitationRules(RuleServices s)
{
    public const int CodeLength = 4;
    public const string CodeAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public static bool IsCode(string? code) => code is { Length: CodeLength } && code.All(c => CodeAlphabet.Contains(c));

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
        if (s.Settings.InviterReward > 0)
            data.ChangeBalance(inviter.UserId, Currency.Diamond, s.Settings.InviterReward, "inviter", ctx.Now);
        data.AddInvite(inviter.UserId, s.Settings.InviterReward);
        reply.be_invited = true;
        return reply;
    }
}
