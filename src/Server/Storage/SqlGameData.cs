using System.Data.Common;
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Storage;

/// <summary>The data operations in plain SQL that SQLite and PostgreSQL both run (ON CONFLICT, RETURNING,
/// conditional UPDATE); only the schema and the row lock differ per engine.</summary>
internal sealed partial class SqlGameData : IGameData
{
    /// <summary>
    /// OneAccount reads these columns by position, so a column added, removed or moved here needs
    /// the same change in its ordinals.
    /// </summary>
    private const string AccountColumns =
        "user_id, device_id, wechat_openid, wechat_unionid, user_name, avatar_url, invite_code, invited_by, be_invited_code, " +
        "invite_count, invite_coin, diamond, iphone_chip, coin_bag_chip, status, create_time, login_time, offline_time";

    /// <summary>
    /// The connection and transaction belong to the caller: nothing here commits, rolls back or
    /// disposes them.
    /// </summary>
    private readonly DbConnection _connection;
    private readonly DbTransaction _transaction;
    private readonly SqlEngine _engine;
    /// <summary>
    /// When null, each statement gets its own command, which is disposed after use.
    /// </summary>
    private readonly PreparedCommands? _prepared;

    /// <param name="prepared">The kept commands of <paramref name="connection"/>, if it keeps any.</param>
    public SqlGameData(DbConnection connection, DbTransaction transaction, SqlEngine engine, PreparedCommands? prepared = null)
    {
        _connection = connection;
        _transaction = transaction;
        _engine = engine;
        _prepared = prepared;
    }

    public void LockAccount(long userId)
    {
        // SQLite runs one write at a time already. NO KEY UPDATE leaves the foreign-key checks of other
        // transactions (a ledger row for this account) unblocked.
        _accounts.Remove(userId);
        _locked ??= userId;
        if (_engine != SqlEngine.Postgres) return;
        // The lock reads the row too, so a rule's first look at the account costs no second round trip.
        if (OneAccount("user_id = @v FOR NO KEY UPDATE", userId) is { } account) _accounts[userId] = account;
    }

    // The request's own player: the first account locked.
    private long? _locked;

    // The accounts read so far in this transaction; any change of one here forgets it. A player's account row
    // is changed by others only through statements that wait for the player's lock, so within a request it stays.
    private readonly Dictionary<long, Account> _accounts = new();

    /// <summary>
    /// Remembers only accounts that were found. A miss is asked again each time, so an account
    /// inserted later in the same transaction is still seen.
    /// </summary>
    public Account? FindAccount(long userId)
    {
        if (_accounts.TryGetValue(userId, out var known)) return known;
        var account = OneAccount("user_id = @v", userId);
        if (account is not null) _accounts[userId] = account;
        return account;
    }
    /// <summary>
    /// The lookups by device, open id and invite code query the database on each call: the
    /// remembered accounts are keyed by user id, and these neither read nor fill them.
    /// </summary>
    public Account? FindAccountByDevice(string deviceId) => OneAccount("device_id = @v", deviceId);
    public Account? FindAccountByOpenId(string openId) => OneAccount("wechat_openid = @v", openId);
    public Account? FindAccountByInviteCode(string inviteCode) => OneAccount("invite_code = @v", inviteCode);

    /// <summary>
    /// Returns the new user id, or null when the invite code is already taken, so the caller can
    /// try another code. Only that conflict is absorbed: a device id or open id that another
    /// account holds breaks its UNIQUE constraint and throws. Null ids do not collide with each
    /// other.
    /// </summary>
    public long? TryInsertAccount(NewAccount a)
    {
        var id = Scalar(
            "INSERT INTO accounts (device_id, wechat_openid, wechat_unionid, user_name, avatar_url, invite_code, create_time, login_time) " +
            "VALUES (@d, @o, @u, @n, @a, @c, @t, @t) ON CONFLICT (invite_code) DO NOTHING RETURNING user_id",
            ("@d", a.DeviceId), ("@o", a.OpenId), ("@u", a.UnionId), ("@n", a.UserName), ("@a", a.AvatarUrl), ("@c", a.InviteCode), ("@t", a.Now));
        // DO NOTHING returns no row, which Scalar reports as null.
        return id is null ? null : Convert.ToInt64(id);
    }

    public void SetLoginTime(long userId, long time)
    {
        _accounts.Remove(userId);
        Exec("UPDATE accounts SET login_time = @t WHERE user_id = @u", ("@t", time), ("@u", userId));
        CountLogin(userId, time);
    }

    public void SetOfflineTime(long userId, long time)
    {
        _accounts.Remove(userId);
        Exec("UPDATE accounts SET offline_time = @t WHERE user_id = @u", ("@t", time), ("@u", userId));
    }

    /// <summary>
    /// The open id and union id are overwritten as given, so a null union id clears the stored one,
    /// while a null name or avatar keeps the old value. An open id that belongs to another account
    /// throws on the UNIQUE constraint.
    /// </summary>
    public void SetWechat(long userId, string openId, string? unionId, string? userName, string? avatarUrl)
    {
        _accounts.Remove(userId);
        Exec("UPDATE accounts SET wechat_openid = @o, wechat_unionid = @w, user_name = COALESCE(@n, user_name), " +
             "avatar_url = COALESCE(@a, avatar_url) WHERE user_id = @u",
            ("@o", openId), ("@w", unionId), ("@n", userName), ("@a", avatarUrl), ("@u", userId));
    }

    /// <summary>
    /// Null means "leave as it is", so a name or avatar can be replaced here but not reset to NULL.
    /// </summary>
    public void SetProfile(long userId, string? userName, string? avatarUrl)
    {
        _accounts.Remove(userId);
        Exec("UPDATE accounts SET user_name = COALESCE(@n, user_name), avatar_url = COALESCE(@a, avatar_url) WHERE user_id = @u",
            ("@n", userName), ("@a", avatarUrl), ("@u", userId));
    }

    /// <summary>
    /// The first inviter wins. The test for NULL and the update are one statement, so a second call
    /// matches no row, returns false and leaves the inviter and code unchanged.
    /// </summary>
    public bool TrySetInvitedBy(long userId, long inviterId, string code)
    {
        _accounts.Remove(userId);
        return Exec("UPDATE accounts SET invited_by = @i, be_invited_code = @c WHERE user_id = @u AND invited_by IS NULL",
            ("@i", inviterId), ("@c", code), ("@u", userId)) == 1;
    }

    /// <summary>
    /// The additions happen in SQL on the current row instead of on a value read earlier, so two
    /// invitees crediting the same inviter at once are both counted.
    /// </summary>
    public void AddInvite(long inviterId, long coin)
    {
        _accounts.Remove(inviterId);
        Exec("UPDATE accounts SET invite_count = invite_count + 1, invite_coin = invite_coin + @c WHERE user_id = @u",
            ("@c", coin), ("@u", inviterId));
    }

    public long? ChangeBalance(long userId, Currency currency, long delta, string reason, long now)
    {
        var column = currency switch
        {
            Currency.Diamond => "diamond",
            Currency.IphoneChip => "iphone_chip",
            Currency.CoinBagChip => "coin_bag_chip",
            _ => throw new ArgumentOutOfRangeException(nameof(currency)),
        };
        // An operator froze the account: the request's own player is refused whole; another account's share
        // in it (an inviter's) is simply not paid.
        if (delta > 0 && RewardsFrozen(userId))
        {
            if (userId == _locked) throw new RewardsFrozenException(userId);
            return null;
        }
        _accounts.Remove(userId);
        var after = Scalar($"UPDATE accounts SET {column} = {column} + @d WHERE user_id = @u AND {column} + @d >= 0 RETURNING {column}",
            ("@d", delta), ("@u", userId));
        if (after is null) return null;
        var balance = Convert.ToInt64(after);
        Exec("INSERT INTO ledger (user_id, currency, reason, amount, balance_after, created_at) VALUES (@u, @c, @r, @a, @b, @t)",
            ("@u", userId), ("@c", (int)currency), ("@r", reason), ("@a", delta), ("@b", balance), ("@t", now));
        return balance;
    }

    /// <summary>
    /// Entries come in ascending entry_id, the order in which the database numbered them. An
    /// account without entries gives an empty list.
    /// </summary>
    public IReadOnlyList<LedgerEntry> Ledger(long userId)
    {
        using var cmd = Command("SELECT entry_id, currency, reason, amount, balance_after, created_at FROM ledger WHERE user_id = @u ORDER BY entry_id",
            ("@u", userId));
        using var r = cmd.Command.ExecuteReader();
        var list = new List<LedgerEntry>();
        while (r.Read())
            list.Add(new LedgerEntry(r.GetInt64(0), (Currency)r.GetInt32(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)));
        return list;
    }

    public int CountLedger(long userId, IReadOnlyList<string> reasons, long since)
    {
        var total = 0;
        // One reason at a time keeps the statement fixed (and prepared once).
        foreach (var reason in reasons)
            total += Convert.ToInt32(Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = @r AND created_at >= @t",
                ("@u", userId), ("@r", reason), ("@t", since)));
        return total;
    }

    /// <summary>
    /// The primary key over user, kind and key makes a claim single: the first call inserts a row
    /// and returns true, a repeat inserts none and returns false. Calling it before paying a reward
    /// settles which of two requests may pay.
    /// </summary>
    public bool TryClaim(long userId, string kind, string key, long now) =>
        Exec("INSERT INTO claims (user_id, kind, claim_key, created_at) VALUES (@u, @k, @c, @t) ON CONFLICT (user_id, kind, claim_key) DO NOTHING",
            ("@u", userId), ("@k", kind), ("@c", key), ("@t", now)) == 1;

    /// <summary>
    /// Only looks. A caller that acts on the answer still needs TryClaim to take the claim.
    /// </summary>
    public bool HasClaim(long userId, string kind, string key) =>
        Scalar("SELECT 1 FROM claims WHERE user_id = @u AND kind = @k AND claim_key = @c", ("@u", userId), ("@k", kind), ("@c", key)) is not null;

    /// <summary>
    /// The query has no ORDER BY, so callers must not rely on the order of the keys.
    /// </summary>
    public IReadOnlyList<string> ClaimKeys(long userId, string kind)
    {
        using var cmd = Command("SELECT claim_key FROM claims WHERE user_id = @u AND kind = @k", ("@u", userId), ("@k", kind));
        using var r = cmd.Command.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    // The values of a player read so far in this transaction, by (user, period): a request reads the same few
    // values several times, and one query for all of the player's values saves the database round trips.
    // Every change made here updates it; the player's own values change only through the player's requests,
    // which the account lock keeps one at a time.
    private readonly Dictionary<(long user, long period), Dictionary<string, long>> _values = new();
    /// <summary>
    /// Users whose rows have been fetched. It is separate from _values because a user without rows
    /// must also count as read, or each lookup of a new period would query again.
    /// </summary>
    private readonly HashSet<long> _loaded = [];

    /// <summary>
    /// A value without a row reads as 0, the same as a stored 0.
    /// </summary>
    public long GetValue(long userId, string name, long period) =>
        ValuesOf(userId, period).GetValueOrDefault(name);

    /// <summary>
    /// Returns the live dictionary for one period, loading all periods of the user on the first
    /// call. Changed writes into this same object, which is how later reads see the change.
    /// </summary>
    private Dictionary<string, long> ValuesOf(long userId, long period)
    {
        if (_values.TryGetValue((userId, period), out var known)) return known;
        // Add returns true only the first time, so the query runs once per user until
        // DeleteOldDays clears the set.
        if (_loaded.Add(userId))
        {
            // All of the player's values in one query: the lasting ones and the few days housekeeping keeps.
            using var cmd = Command("SELECT name, period, value FROM user_values WHERE user_id = @u", ("@u", userId));
            using var r = cmd.Command.ExecuteReader();
            while (r.Read())
            {
                var key = (userId, r.GetInt64(1));
                if (!_values.TryGetValue(key, out var row)) _values[key] = row = new Dictionary<string, long>(StringComparer.Ordinal);
                row[r.GetString(0)] = r.GetInt64(2);
            }
        }
        // A period without rows gets an empty dictionary of its own, so the next lookup finds it
        // at once and Changed has a place to write.
        if (!_values.TryGetValue((userId, period), out known)) _values[(userId, period)] = known = new Dictionary<string, long>(StringComparer.Ordinal);
        return known;
    }

    /// <summary>Keeps the values read so far in step with a change; null: the change did not happen.</summary>
    private bool Changed(long userId, string name, long period, object? value)
    {
        // The conditional statements return no row when their condition fails, and that arrives
        // here as null.
        if (value is null) return false;
        // A user not loaded yet needs no update: the first GetValue will query the table, which
        // already holds the change.
        if (_loaded.Contains(userId)) ValuesOf(userId, period)[name] = Convert.ToInt64(value);
        return true;
    }

    /// <summary>
    /// Writes without any condition, replacing whatever is stored. Use TryAddValue or
    /// TryReplaceValue where the old value matters.
    /// </summary>
    public void SetValue(long userId, string name, long period, long value)
    {
        Exec("INSERT INTO user_values (user_id, name, period, value) VALUES (@u, @n, @p, @v) " +
             "ON CONFLICT (user_id, name, period) DO UPDATE SET value = excluded.value",
            ("@u", userId), ("@n", name), ("@p", period), ("@v", value));
        Changed(userId, name, period, value);
    }

    /// <summary>
    /// Adds delta unless the total would pass max, and then changes nothing and returns false. With
    /// max 5 and 3 stored, adding 2 gives 5 and succeeds; adding 1 more would give 6 and fails.
    /// </summary>
    public bool TryAddValue(long userId, string name, long period, long delta, long max)
    {
        // The WHERE in the statement guards only an existing row. A first insert would take any
        // delta, so it is checked against max here.
        if (delta > max) return false;
        return Changed(userId, name, period, Scalar("INSERT INTO user_values (user_id, name, period, value) VALUES (@u, @n, @p, @d) " +
                    "ON CONFLICT (user_id, name, period) DO UPDATE SET value = user_values.value + @d WHERE user_values.value + @d <= @m " +
                    "RETURNING value",
            ("@u", userId), ("@n", name), ("@p", period), ("@d", delta), ("@m", max)));
    }

    /// <summary>
    /// Compare and set: writes value only while the stored one still equals expected, and returns
    /// false otherwise. With 4 stored, expected 4 and value 7 store 7; repeating the same call then
    /// finds 7 instead of 4 and returns false.
    /// </summary>
    public bool TryReplaceValue(long userId, string name, long period, long expected, long value)
    {
        // An absent row reads as 0, so only an expected 0 may create it.
        if (expected == 0)
            return Changed(userId, name, period, Scalar("INSERT INTO user_values (user_id, name, period, value) VALUES (@u, @n, @p, @v) " +
                        "ON CONFLICT (user_id, name, period) DO UPDATE SET value = @v WHERE user_values.value = 0 RETURNING value",
                ("@u", userId), ("@n", name), ("@p", period), ("@v", value)));
        // With a nonzero expected value, a missing row simply matches nothing and is not created.
        return Changed(userId, name, period, Scalar("UPDATE user_values SET value = @v WHERE user_id = @u AND name = @n AND period = @p AND value = @e " +
                                                    "RETURNING value",
            ("@v", value), ("@u", userId), ("@n", name), ("@p", period), ("@e", expected)));
    }

    /// <summary>
    /// A plain insert that leaves the device's older sessions in place; DeleteDeviceSessions has to
    /// be called first to replace them. A token hash already present throws on the primary key.
    /// </summary>
    public void InsertSession(string tokenHash, long userId, long createdAt, long expiresAt, string? deviceId = null) =>
        Exec("INSERT INTO sessions (token_hash, user_id, created_at, expires_at, device_id) VALUES (@h, @u, @c, @e, @d)",
            ("@h", tokenHash), ("@u", userId), ("@c", createdAt), ("@e", expiresAt), ("@d", deviceId));

    /// <summary>
    /// Returns the hashes of the removed sessions, so the caller learns which tokens have ended.
    /// Sessions stored without a device id never match.
    /// </summary>
    public IReadOnlyList<string> DeleteDeviceSessions(long userId, string deviceId)
    {
        using var cmd = Command("DELETE FROM sessions WHERE user_id = @u AND device_id = @d RETURNING token_hash", ("@u", userId), ("@d", deviceId));
        using var r = cmd.Command.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>
    /// Only moves the expiry forward: a call with an earlier or equal time changes nothing, so
    /// requests that arrive out of order cannot shorten a session.
    /// </summary>
    public void ExtendSession(string tokenHash, long expiresAt) =>
        Exec("UPDATE sessions SET expires_at = @e WHERE token_hash = @h AND expires_at < @e", ("@e", expiresAt), ("@h", tokenHash));

    /// <summary>
    /// Also returns a session whose time has run out but whose row is not yet deleted, so the
    /// caller has to compare ExpiresAt with its clock.
    /// </summary>
    public SessionRecord? FindSession(string tokenHash)
    {
        using var cmd = Command("SELECT user_id, expires_at FROM sessions WHERE token_hash = @h", ("@h", tokenHash));
        using var r = cmd.Command.ExecuteReader();
        return r.Read() ? new SessionRecord(r.GetInt64(0), r.GetInt64(1)) : null;
    }

    public void DeleteSession(string tokenHash) => Exec("DELETE FROM sessions WHERE token_hash = @h", ("@h", tokenHash));

    public int DeleteExpiredSessions(long now) => Exec("DELETE FROM sessions WHERE expires_at <= @t", ("@t", now));

    /// <summary>
    /// A session holds one pending reward. A new one overwrites the last, taken or not, and sets
    /// double_taken back to 0 so it can be taken once.
    /// </summary>
    public void SetPendingDouble(string tokenHash, PendingDouble reward) =>
        Exec("UPDATE sessions SET double_currency = @c, double_amount = @a, double_granted_at = @t, double_taken = 0 WHERE token_hash = @h",
            ("@c", (int)reward.Currency), ("@a", reward.Amount), ("@t", reward.GrantedAt), ("@h", tokenHash));

    /// <summary>
    /// Marks the reward as taken in the same statement that checks it, so of two calls only one
    /// gets it. Returns null when there is none, it was already taken, or it was granted before
    /// grantedSince; a grant at exactly that time still counts.
    /// </summary>
    public PendingDouble? TakePendingDouble(string tokenHash, long grantedSince)
    {
        using var cmd = Command("UPDATE sessions SET double_taken = 1 WHERE token_hash = @h AND double_currency IS NOT NULL AND double_taken = 0 " +
                                "AND double_granted_at >= @s RETURNING double_currency, double_amount, double_granted_at",
            ("@h", tokenHash), ("@s", grantedSince));
        using var r = cmd.Command.ExecuteReader();
        return r.Read() ? new PendingDouble((Currency)r.GetInt32(0), r.GetInt64(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// Counts one more account for the address on that day, unless max is reached. With max 3 the
    /// first three calls return true and the fourth false. The test for max &gt; 0 is needed
    /// because the first insert does not look at the limit.
    /// </summary>
    public bool TryCountNewAccount(string address, int day, int max) =>
        max > 0 && Exec("INSERT INTO address_days (address, day, accounts) VALUES (@a, @d, 1) " +
                        "ON CONFLICT (address, day) DO UPDATE SET accounts = address_days.accounts + 1 WHERE address_days.accounts < @m",
            ("@a", address), ("@d", day), ("@m", max)) == 1;

    public int DeleteOldDays(int beforeDay, long claimsBefore)
    {
        _values.Clear();
        _loaded.Clear();
        return Exec("DELETE FROM user_values WHERE period > 0 AND period < @d", ("@d", beforeDay)) +
        Exec("DELETE FROM address_days WHERE day < @d", ("@d", beforeDay)) +
        Exec("DELETE FROM logins WHERE at < @t", ("@t", claimsBefore)) +
        // A used video completion is refused by its age long before its claim goes.
        Exec("DELETE FROM claims WHERE created_at < @t AND (kind = 'signin' OR kind LIKE 'daily:%' OR kind LIKE 'bubble:%' OR kind = 'adcompletion')",
            ("@t", claimsBefore));
    }

    /// <summary>
    /// The database assigns the order id, and RETURNING hands it back without a second query.
    /// </summary>
    public long InsertPrizeOrder(long userId, int kind, long now) =>
        Convert.ToInt64(Scalar("INSERT INTO prize_orders (user_id, kind, created_at) VALUES (@u, @k, @t) RETURNING order_id",
            ("@u", userId), ("@k", kind), ("@t", now)));

    public bool RewardsFrozen(long userId) =>
        Scalar("SELECT 1 FROM frozen_accounts WHERE user_id = @u", ("@u", userId)) is not null;

    /// <summary>
    /// Null means the account has never stored a save.
    /// </summary>
    public CloudSave? GetCloudSave(long userId)
    {
        using var cmd = Command("SELECT save_counter, saved_at, body FROM cloud_saves WHERE user_id = @u", ("@u", userId));
        using var r = cmd.Command.ExecuteReader();
        return r.Read() ? new CloudSave(r.GetInt64(0), r.GetInt64(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// Replaces the account's copy whatever its counter is; a caller that wants only newer saves to
    /// win must compare with GetCloudSave first, in the same transaction.
    /// </summary>
    public void PutCloudSave(long userId, CloudSave save) =>
        Exec("INSERT INTO cloud_saves (user_id, save_counter, saved_at, body) VALUES (@u, @c, @t, @b) " +
             "ON CONFLICT (user_id) DO UPDATE SET save_counter = excluded.save_counter, saved_at = excluded.saved_at, body = excluded.body",
            ("@u", userId), ("@c", save.Counter), ("@t", save.SavedAt), ("@b", save.Body));

    public string? GetMeta(string name) => Scalar("SELECT value FROM server_meta WHERE name = @n", ("@n", name)) as string;

    public void SetMeta(string name, string value) =>
        Exec("INSERT INTO server_meta (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("@n", name), ("@v", value));

    /// <summary>
    /// The first value stays: when the name exists, nothing is written and false is returned, and
    /// GetMeta gives the value that won.
    /// </summary>
    public bool TryAddMeta(string name, string value) =>
        Exec("INSERT INTO server_meta (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", value)) == 1;

    private Account? OneAccount(string where, object value)
    {
        using var cmd = Command($"SELECT {AccountColumns} FROM accounts WHERE {where}", ("@v", value));
        using var r = cmd.Command.ExecuteReader();
        if (!r.Read()) return null;
        return new Account
        {
            UserId = r.GetInt64(0),
            DeviceId = NullableString(r, 1),
            OpenId = NullableString(r, 2),
            UnionId = NullableString(r, 3),
            UserName = NullableString(r, 4),
            AvatarUrl = NullableString(r, 5),
            InviteCode = r.GetString(6),
            InvitedBy = r.IsDBNull(7) ? null : r.GetInt64(7),
            BeInvitedCode = NullableString(r, 8),
            InviteCount = r.GetInt32(9),
            InviteCoin = r.GetInt64(10),
            Diamond = r.GetInt64(11),
            IphoneChipMilli = r.GetInt64(12),
            CoinBagChipMilli = r.GetInt64(13),
            Status = r.GetInt32(14),
            CreateTime = r.GetInt64(15),
            LoginTime = r.GetInt64(16),
            OfflineTime = r.GetInt64(17),
        };
    }

    private static string? NullableString(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>A command to run once; disposing it keeps a kept command for the next time.</summary>
    private readonly struct Statement(DbCommand command, bool kept) : IDisposable
    {
        public DbCommand Command => command;

        /// <summary>
        /// A kept command belongs to PreparedCommands, so disposing it here would break its next
        /// use.
        /// </summary>
        public void Dispose()
        {
            if (!kept) command.Dispose();
        }
    }

    /// <summary>
    /// Tries the kept commands first and builds a new one when there are none or Get returns null.
    /// Callers dispose the Statement either way.
    /// </summary>
    private Statement Command(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if (_prepared?.Get(sql, _transaction, parameters) is { } kept) return new Statement(kept, true);
        var cmd = _connection.CreateCommand();
        cmd.Transaction = _transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL, so a null argument is translated here.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return new Statement(cmd, false);
    }

    /// <summary>
    /// Returns the number of affected rows, which the Try methods compare with 1 to learn whether
    /// their change took place.
    /// </summary>
    private int Exec(string sql, params ReadOnlySpan<(string, object?)> parameters)
    {
        using var cmd = Command(sql, parameters);
        return cmd.Command.ExecuteNonQuery();
    }

    private object? Scalar(string sql, params ReadOnlySpan<(string, object?)> parameters)
    {
        using var cmd = Command(sql, parameters);
        var v = cmd.Command.ExecuteScalar();
        // No row and an SQL NULL both come back as null, so callers need only one test.
        return v is DBNull ? null : v;
    }
}
