using System.Security.Cryptography;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Rules;

/// <summary>Accounts and logins. A visitor is known by the device id; a WeChat login is believed only
/// with a token that our identity provider signed for that openid. A WeChat account found by openid
/// is used as it is; an unknown one is bound to the device's account when that has none yet, else it
/// gets an account of its own.</summary>
internal sealed class AccountRules(RuleServices s, SignInRules signIn, LevelUpRules levelUp, WechatTokenSigner signer, long sessionSeconds)
{
    public const int MaxIdLength = 128;
    private const int CodeAttempts = 200;

    /// <summary>Checks a login before anything is stored; null when it may go on.</summary>
    public (ENetCodeType code, string msg)? Check(PlayerLogin_ReqData req, long now, out WechatIdentity? identity)
    {
        identity = null;
        if (req.platform is not (0 or 1)) return (ENetCodeType.BadRequest, "platform must be 0 or 1");
        if (!IsId(req.device_id)) return (ENetCodeType.BadRequest, "a device id is required");
        if (req.platform == 0) return null;
        if (!IsId(req.openid) || string.IsNullOrEmpty(req.token)) return (ENetCodeType.BadRequest, "openid and token are required");
        if (!signer.TryVerify(req.token, DateTimeOffset.FromUnixTimeSeconds(now), out identity) ||
            !string.Equals(identity!.OpenId, req.openid, StringComparison.Ordinal))
        {
            identity = null;
            return (ENetCodeType.Unauthorized, "the WeChat login did not verify");
        }
        return null;
    }

    public PlayerLogin_ResData Login(IGameData data, PlayerLogin_ReqData req, WechatIdentity? wechat, string tokenHash, string? oldTokenHash, long now)
    {
        var device = req.device_id!;
        Account account;
        if (wechat is null)
        {
            account = data.FindAccountByDevice(device) ?? Create(data, device, null, now);
        }
        else if (data.FindAccountByOpenId(wechat.OpenId) is { } bound)
        {
            data.SetProfile(bound.UserId, wechat.Nickname, wechat.AvatarUrl);
            account = bound;
        }
        else
        {
            var byDevice = data.FindAccountByDevice(device);
            var target = byDevice is { OpenId: null } ? byDevice : Create(data, byDevice is null ? device : null, wechat, now);
            data.SetWechat(target.UserId, wechat.OpenId, wechat.UnionId, wechat.Nickname, wechat.AvatarUrl);
            account = target;
        }

        var previousOffline = account.OfflineTime;
        data.SetLoginTime(account.UserId, now);
        if (oldTokenHash is not null) data.DeleteSession(oldTokenHash);
        data.DeleteExpiredSessions(now);
        data.InsertSession(tokenHash, account.UserId, now, now + sessionSeconds);

        account = data.FindAccount(account.UserId)!;
        var today = s.Clock.DayOf(now);
        return new PlayerLogin_ResData
        {
            user_id = Wallet.ToInt(account.UserId),
            user_name = account.UserName,
            avatar_url = account.AvatarUrl,
            coin = Wallet.ToInt(account.Diamond),
            iphone_chip = Wallet.Display(Currency.IphoneChip, account.IphoneChipMilli),
            coin_bag_chip = Wallet.Display(Currency.CoinBagChip, account.CoinBagChipMilli),
            invite_code = account.InviteCode,
            be_invited = account.InvitedBy is null ? 0 : 1,
            be_invited_code = account.BeInvitedCode,
            device_id = device,
            status = account.Status,
            create_time = Text.Of(account.CreateTime),
            login_time = Text.Of(now),
            offline_time = Text.Of(previousOffline),
            signin_days = signIn.DayCount(data, account.UserId, today),
            is_bind_wechat = account.OpenId is null ? 0 : 1,
            current_time = Text.Of(now),
            signin_time = Text.Of(signIn.LastSignInTime(data, account.UserId)),
            output_proportion = s.Settings.OutputProportion,
            fortuneLeverRewards = levelUp.Flags(data, account.UserId),
        };
    }

    public PlayerOffline_resData Offline(RuleContext ctx, IGameData data, PlayerOffline_ReqData _)
    {
        data.SetOfflineTime(ctx.UserId, ctx.Now);
        return new PlayerOffline_resData();
    }

    private Account Create(IGameData data, string? device, WechatIdentity? wechat, long now)
    {
        for (var i = 0; i < CodeAttempts; i++)
        {
            var code = RandomNumberGenerator.GetString(InvitationRules.CodeAlphabet, InvitationRules.CodeLength);
            var id = data.TryInsertAccount(new NewAccount(device, wechat?.OpenId, wechat?.UnionId, wechat?.Nickname, wechat?.AvatarUrl, code, now));
            if (id is null) continue;
            if (s.Settings.NewAccountDiamonds > 0) data.ChangeBalance(id.Value, Currency.Diamond, s.Settings.NewAccountDiamonds, "new_account", now);
            return data.FindAccount(id.Value)!;
        }
        throw new InvalidOperationException("No free invitation code found.");
    }

    private static bool IsId(string? id) => id is { Length: > 0 and <= MaxIdLength } && !id.Any(char.IsControl);
}
