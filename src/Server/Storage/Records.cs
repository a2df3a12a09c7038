using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Storage;

/// <summary>One stored account. Chip balances are kept in thousandths so sums stay exact.</summary>
public sealed record Account
{
    public long UserId { get; init; }
    public string? DeviceId { get; init; }
    public string? OpenId { get; init; }
    public string? UnionId { get; init; }
    public string? UserName { get; init; }
    public string? AvatarUrl { get; init; }
    public string InviteCode { get; init; } = "";
    public long? InvitedBy { get; init; }
    public string? BeInvitedCode { get; init; }
    public int InviteCount { get; init; }
    public long InviteCoin { get; init; }
    public long Diamond { get; init; }
    public long IphoneChipMilli { get; init; }
    public long CoinBagChipMilli { get; init; }
    public int Status { get; init; }
    public long CreateTime { get; init; }
    public long LoginTime { get; init; }
    public long OfflineTime { get; init; }

    /// <summary>
    /// Returns the amount in the unit of its column, the same unit ChangeBalance adds its delta in:
    /// a CoinBagChip balance of 1500 is 1.5 chips. A currency without a case throws, so a new one
    /// cannot silently read as 0.
    /// </summary>
    public long Balance(Currency currency) => currency switch
    {
        Currency.Diamond => Diamond,
        Currency.IphoneChip => IphoneChipMilli,
        Currency.CoinBagChip => CoinBagChipMilli,
        _ => throw new ArgumentOutOfRangeException(nameof(currency)),
    };
}

/// <summary>
/// Now is written to both create_time and login_time, so a new account counts as logged in at its
/// creation.
/// </summary>
public sealed record NewAccount(string? DeviceId, string? OpenId, string? UnionId, string? UserName, string? AvatarUrl, string InviteCode, long Now);

/// <summary>
/// ExpiresAt is the first moment at which DeleteExpiredSessions removes the row.
/// </summary>
public sealed record SessionRecord(long UserId, long ExpiresAt);

/// <summary>The reward that <c>reward_double</c> may pay once more.</summary>
public sealed record PendingDouble(Currency Currency, long Amount, long GrantedAt);

public sealed record LedgerEntry(long EntryId, Currency Currency, string Reason, long Amount, long BalanceAfter, long CreatedAt);

/// <summary>An account's cloud copy of its save.</summary>
public sealed record CloudSave(long Counter, long SavedAt, string Body);

/// <summary>A payment to an account whose rewards an operator froze: the request is refused and nothing is paid.</summary>
public sealed class RewardsFrozenException(long userId) : InvalidOperationException($"The rewards of account {userId} are frozen.")
{
    public long UserId { get; } = userId;
}
