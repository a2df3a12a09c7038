using System.Security.Cryptography;
using FortuneMerge.Protocol;
using FortuneMerge.Server.Storage;
using FortuneMerge.Server.Tables;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Server.Rules;

/// <summary>Accounts and logins. A visitor is known by the device id; a WeChat login is believed only
/// with a token that our identity provider signed for that openid. A WeChat account found by openid
/// is used as it is; an unknown one is bound to the device's account when that has none yet, else it
/// gets an account of its own.</summary>
internal sealed class AccountRules(RuleServices s, SignInRules signIn, LevelUpRules levelUp, InvitationRules invitations,
    WechatTokenSigner signer, long sessionSeconds)
{
    public const int MaxIdLength = 128;
    // 31^8 codes: a clash is rare, several in a row mean something is wrong, and the login is refused, not failed.
    private const int CodeAttempts = 8;

    /// <summary>The session a login gives: a fresh token, or the valid one the device presented.</summary>
    public sealed record SessionOffer(string NewTokenHash, string? PresentedHash, string ClientAddress);

    /// <param name="Ended">Sessions the login replaced, so that no cache keeps them alive.</param>
    public sealed record LoginResult(PlayerLogin_ResData Reply, bool KeptPresented, IReadOnlyList<string> Ended);

    /// <summary>Checks a login before anything is stored; null when it may go on.</summary>
    public (ENetCodeType code, string msg)? Check(PlayerLogin_ReqData req, long now, out WechatIdentity? identity)
    {
        identity = null;
        if (req.platform is not (0 or 1)) return (ENetCodeType.BadRequest, "platform must be 0 or 1");
        if (!IsId(req.device_id)) return (ENetCodeType.BadRequest, "a device id is required");
        if (req.platform == 0) return null;
        if (!IsId(req.openid) || string.IsNullOrEmpty(req.token)) return (ENetCodeType.BadRequest, "openid and token are required");
        var verified = signer.TryVerify(req.token, DateTimeOffset.FromUnixTimeSeconds(now), out identity, out var outOfRange);
        if (outOfRange) return (ENetCodeType.BadRequest, "the WeChat token's times are out of range");
        if (!verified ||
            !string.Equals(identity!.OpenId, req.openid, StringComparison.Ordinal))
        {
            identity = null;
            return (ENetCodeType.Unauthorized, "the WeChat login did not verify");
        }
        return null;
    }

    public LoginResult Login(IGameData data, PlayerLogin_ReqData req, WechatIdentity? wechat, SessionOffer session, long now)
    {
        var device = req.device_id!;
        var today = s.Clock.DayOf(now);
        Account? account;
        if (wechat is null)
        {
            account = data.FindAccountByDevice(device) ?? Create(data, device, null, session.ClientAddress, now);
        }
        else if (data.FindAccountByOpenId(wechat.OpenId) is { } bound)
        {
            data.SetProfile(bound.UserId, wechat.Nickname, wechat.AvatarUrl);
            account = bound;
        }
        else
        {
            var byDevice = data.FindAccountByDevice(device);
            account = byDevice is { OpenId: null } ? byDevice : Create(data, byDevice is null ? device : null, wechat, session.ClientAddress, now);
            if (account is not null) data.SetWechat(account.UserId, wechat.OpenId, wechat.UnionId, wechat.Nickname, wechat.AvatarUrl);
        }
        if (account is null) return new LoginResult(Refused, false, []);

        var previousOffline = account.OfflineTime;
        data.SetLoginTime(account.UserId, now);
        invitations.LoggedIn(new RuleContext(account.UserId, session.NewTokenHash, now, today), data);
        // A device that still holds a live session of this account keeps it; otherwise its new session replaces
        // what it held, so logins without a cookie do not pile up sessions.
        var presented = session.PresentedHash is { } hash ? data.FindSession(hash) : null;
        var keep = presented is not null && presented.UserId == account.UserId && presented.ExpiresAt > now;
        IReadOnlyList<string> ended = [];
        if (keep)
        {
            data.ExtendSession(session.PresentedHash!, now + sessionSeconds);
        }
        else
        {
            if (session.PresentedHash is not null) data.DeleteSession(session.PresentedHash);
            ended = data.DeleteDeviceSessions(account.UserId, device);
            data.InsertSession(session.NewTokenHash, account.UserId, now, now + sessionSeconds, device);
        }

        account = data.FindAccount(account.UserId)!;
        return new LoginResult(new PlayerLogin_ResData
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
        }, keep, ended);
    }

    private static PlayerLogin_ResData Refused => new()
    {
        error_code = (int)ENetCodeType.TooManyRequests,
        msg = "no new account can be made from this address now; try again later",
    };

    public PlayerOffline_resData Offline(RuleContext ctx, IGameData data, PlayerOffline_ReqData _)
    {
        data.SetOfflineTime(ctx.UserId, ctx.Now);
        return new PlayerOffline_resData();
    }

    /// <summary>A new account, or null when its address made its share of accounts today or no free code came up.</summary>
    private Account? Create(IGameData data, string? device, WechatIdentity? wechat, string address, long now)
    {
        if (!data.TryCountNewAccount(address, s.Clock.DayOf(now), s.Settings.NewAccountsPerAddressPerDay))
        {
            s.Log.LogWarning("Refused a new account from {Address}: {Max} made there today already", address, s.Settings.NewAccountsPerAddressPerDay);
            return null;
        }
        for (var i = 0; i < CodeAttempts; i++)
        {
            var code = RandomNumberGenerator.GetString(InvitationRules.CodeAlphabet, InvitationRules.CodeLength);
            var id = data.TryInsertAccount(new NewAccount(device, wechat?.OpenId, wechat?.UnionId, wechat?.Nickname, wechat?.AvatarUrl, code, now));
            if (id is null) continue;
            if (s.Settings.NewAccountDiamonds > 0) data.ChangeBalance(id.Value, Currency.Diamond, s.Settings.NewAccountDiamonds, "new_account", now);
            return data.FindAccount(id.Value)!;
        }
        s.Log.LogError("No free invitation code in {Attempts} draws", CodeAttempts);
        return null;
    }

    private static bool IsId(string? id) => id is { Length: > 0 and <= MaxIdLength } && !id.Any(char.IsControl);
}
