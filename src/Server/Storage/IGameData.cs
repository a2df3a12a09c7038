using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Storage;

/// <summary>The data operations the rules use, all inside the caller's transaction. Every conditional
/// change reports whether it happened, so a rule never pays on a read it made earlier.</summary>
public interface IGameData
{
    /// <summary>Holds the account until the transaction ends, so that the reads and writes of a request for
    /// one player run as if alone, beside other requests and other server processes on the same database.
    /// A second request for the player waits; the first row lock of a request is its own player's.</summary>
    void LockAccount(long userId);

    Account? FindAccount(long userId);
    Account? FindAccountByDevice(string deviceId);
    Account? FindAccountByOpenId(string openId);
    Account? FindAccountByInviteCode(string inviteCode);
    /// <summary>Null when the invite code is taken.</summary>
    long? TryInsertAccount(NewAccount account);
    void SetLoginTime(long userId, long time);
    void SetOfflineTime(long userId, long time);
    void SetWechat(long userId, string openId, string? unionId, string? userName, string? avatarUrl);
    void SetProfile(long userId, string? userName, string? avatarUrl);
    /// <summary>False when the account was already invited.</summary>
    bool TrySetInvitedBy(long userId, long inviterId, string code);
    void AddInvite(long inviterId, long coin);

    /// <summary>Adds <paramref name="delta"/> to a balance and writes a ledger row; null (and nothing
    /// written) when the balance would go below zero.</summary>
    long? ChangeBalance(long userId, Currency currency, long delta, string reason, long now);
    IReadOnlyList<LedgerEntry> Ledger(long userId);
    /// <summary>Ledger rows of one of <paramref name="reasons"/> written at or after <paramref name="since"/>.</summary>
    int CountLedger(long userId, IReadOnlyList<string> reasons, long since);

    /// <summary>Records a claim once: false when (user, kind, key) was claimed before.</summary>
    bool TryClaim(long userId, string kind, string key, long now);
    bool HasClaim(long userId, string kind, string key);
    IReadOnlyList<string> ClaimKeys(long userId, string kind);

    /// <summary>A per-user integer under a name and period (a day number, or 0 for ever); 0 when unset.</summary>
    long GetValue(long userId, string name, long period);
    void SetValue(long userId, string name, long period, long value);
    /// <summary>Adds to the value unless the result would exceed <paramref name="max"/>.</summary>
    bool TryAddValue(long userId, string name, long period, long delta, long max);
    /// <summary>Sets the value only while it still equals <paramref name="expected"/>.</summary>
    bool TryReplaceValue(long userId, string name, long period, long expected, long value);

    void InsertSession(string tokenHash, long userId, long createdAt, long expiresAt, string? deviceId = null);
    /// <summary>Ends the sessions an account holds on one device; the token hashes ended.</summary>
    IReadOnlyList<string> DeleteDeviceSessions(long userId, string deviceId);
    void ExtendSession(string tokenHash, long expiresAt);
    SessionRecord? FindSession(string tokenHash);
    void DeleteSession(string tokenHash);
    int DeleteExpiredSessions(long now);
    void SetPendingDouble(string tokenHash, PendingDouble reward);
    /// <summary>Takes the pending reward once; null when there is none, it was taken, or it was granted before <paramref name="grantedSince"/>.</summary>
    PendingDouble? TakePendingDouble(string tokenHash, long grantedSince);

    /// <summary>Counts a new account of a client address on a server day; false (nothing counted) at <paramref name="max"/>.</summary>
    bool TryCountNewAccount(string address, int day, int max);
    /// <summary>Removes per-day rows of days before <paramref name="beforeDay"/> (day values, address counts, daily
    /// claims made before <paramref name="claimsBefore"/>); the number removed.</summary>
    int DeleteOldDays(int beforeDay, long claimsBefore);

    long InsertPrizeOrder(long userId, int kind, long now);

    /// <summary>An operator froze the account's rewards: nothing may be paid to it.</summary>
    bool RewardsFrozen(long userId);

    CloudSave? GetCloudSave(long userId);
    /// <summary>Keeps this copy as the account's one cloud save, replacing the one before.</summary>
    void PutCloudSave(long userId, CloudSave save);

    string? GetMeta(string name);
    void SetMeta(string name, string value);
    /// <summary>Sets the value unless the name has one already (two servers starting at once keep one).</summary>
    bool TryAddMeta(string name, string value);
}
