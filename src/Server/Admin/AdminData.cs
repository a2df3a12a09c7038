/*
 * Runs the SQL behind the operators' console: operator accounts and sessions, the audit log,
 * counts over accounts, logins and the ledger, account freezes, stored table versions and server
 * heartbeats. A caller inside a store transaction reaches it through Admin(), which casts the same
 * data object, so a change and its audit row can share one transaction, as LiveTables.LoadAsync
 * does. No method writes an audit row for another: the caller adds it with Audit. Times are in
 * seconds and come in as arguments, so no query reads a clock.
 */
using FortuneMerge.Server.Tables;

namespace FortuneMerge.Server.Storage;

public sealed record AuditEntry(long Id, long At, string Operator, string Action, string Target, string Detail);
public sealed record PlayerSession(long CreatedAt, long ExpiresAt, string? DeviceId);
public sealed record Invitee(long UserId, long CreateTime, string? UserName);
public sealed record FrozenMark(long At, string By);
/// <summary>
/// Version counts up separately for each name. The table's text is not carried here; TableBody
/// reads it by name and version.
/// </summary>
public sealed record TableVersion(string Name, int Version, long LoadedAt, string LoadedBy);
public sealed record Heartbeat(string ServerId, string Address, string Version, int Schema, long StartedAt, long BeatAt);
/// <summary>
/// Players counts distinct users within one currency and reason, so a user paid for two reasons is
/// in both rows and the column must not be added up as a number of players.
/// </summary>
public sealed record ReasonTotal(Currency Currency, string Reason, long Total, long Players);
public sealed record Earner(long UserId, long Total);

/// <summary>What the operators' console reads and changes, inside the caller's transaction as every data
/// operation is. Only the console and the background beat use it; the rules never do.</summary>
internal interface IAdminData
{
    int OperatorCount();
    string? OperatorPasswordHash(string name);
    bool TryAddOperator(string name, string passwordHash, long now);
    void InsertOperatorSession(string tokenHash, string name, long now, long expiresAt);
    (string Operator, long ExpiresAt)? FindOperatorSession(string tokenHash);
    void DeleteOperatorSession(string tokenHash);
    int DeleteExpiredOperatorSessions(long now);
    void Audit(long at, string name, string action, string target, string detail);
    IReadOnlyList<AuditEntry> AuditLog(int limit);

    long PlayersSince(long since);
    /// <summary>Counts of rows per bucket of <paramref name="width"/> seconds from <paramref name="start"/> (bucket → count).</summary>
    IReadOnlyDictionary<long, long> NewAccountsPerBucket(long start, long width);
    IReadOnlyDictionary<long, long> LoginsPerBucket(long start, long width);
    long AccountCount();

    IReadOnlyList<ReasonTotal> PaidByReason(long start, long end);
    IReadOnlyList<Earner> TopEarners(long start, long end, int limit);

    IReadOnlyList<LedgerEntry> LedgerTail(long userId, int limit);
    IReadOnlyList<PlayerSession> Sessions(long userId);
    IReadOnlyList<Invitee> Invitees(long userId);
    IReadOnlyList<string> DeleteSessions(long userId);
    FrozenMark? Frozen(long userId);
    bool Freeze(long userId, long now, string by);
    bool Unfreeze(long userId);

    IReadOnlyList<TableVersion> LatestTableVersions();
    string? TableBody(string name, int version);
    int AddTableVersion(string name, string body, long now, string by);

    void Beat(Heartbeat beat);
    IReadOnlyList<Heartbeat> HeartbeatsSince(long since);
}

internal static class AdminDataAccess
{
    /// <summary>The console's view of a transaction's data (every store's data is SQL).</summary>
    public static IAdminData Admin(this IGameData data) => (IAdminData)data;
}

internal sealed partial class SqlGameData : IAdminData
{
    public int OperatorCount() => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM operators"));

    /// <summary>
    /// Null when no operator has the name: the scalar is then not a string, and the cast yields
    /// null.
    /// </summary>
    public string? OperatorPasswordHash(string name) => Scalar("SELECT password_hash FROM operators WHERE name = @n", ("@n", name)) as string;

    /// <summary>
    /// A name already taken inserts no row, so the result is false and the stored password hash
    /// stays as it was.
    /// </summary>
    public bool TryAddOperator(string name, string passwordHash, long now) =>
        Exec("INSERT INTO operators (name, password_hash, created_at) VALUES (@n, @h, @t) ON CONFLICT (name) DO NOTHING",
            ("@n", name), ("@h", passwordHash), ("@t", now)) == 1;

    public void InsertOperatorSession(string tokenHash, string name, long now, long expiresAt) =>
        Exec("INSERT INTO operator_sessions (token_hash, operator, created_at, expires_at) VALUES (@h, @n, @c, @e)",
            ("@h", tokenHash), ("@n", name), ("@c", now), ("@e", expiresAt));

    /// <summary>
    /// Expiry is not tested in the query: a row past its time is found until it is deleted, so the
    /// caller has to compare ExpiresAt with its own clock. Null means no row has this hash.
    /// </summary>
    public (string Operator, long ExpiresAt)? FindOperatorSession(string tokenHash)
    {
        using var cmd = Command("SELECT operator, expires_at FROM operator_sessions WHERE token_hash = @h", ("@h", tokenHash));
        using var r = cmd.Command.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetInt64(1)) : null;
    }

    public void DeleteOperatorSession(string tokenHash) => Exec("DELETE FROM operator_sessions WHERE token_hash = @h", ("@h", tokenHash));

    /// <summary>
    /// The bound is inclusive: a session with expires_at 1000 goes when now is 1000. Returns the
    /// number of rows removed.
    /// </summary>
    public int DeleteExpiredOperatorSessions(long now) => Exec("DELETE FROM operator_sessions WHERE expires_at <= @t", ("@t", now));

    public void Audit(long at, string name, string action, string target, string detail) =>
        Exec("INSERT INTO audit_log (at, operator, action, target, detail) VALUES (@t, @o, @a, @g, @d)",
            ("@t", at), ("@o", name), ("@a", action), ("@g", target), ("@d", detail));

    /// <summary>
    /// Newest first by entry_id rather than by time, so entries written in the same second keep a
    /// definite order.
    /// </summary>
    public IReadOnlyList<AuditEntry> AuditLog(int limit) =>
        Rows("SELECT entry_id, at, operator, action, target, detail FROM audit_log ORDER BY entry_id DESC LIMIT @l",
            r => new AuditEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)), ("@l", limit));

    /// <summary>
    /// Counts players, not logins: someone with three logins since then adds one here but three in
    /// LoginsPerBucket.
    /// </summary>
    public long PlayersSince(long since) => Convert.ToInt64(Scalar("SELECT COUNT(DISTINCT user_id) FROM logins WHERE at >= @s", ("@s", since)));

    public long AccountCount() => Convert.ToInt64(Scalar("SELECT COUNT(*) FROM accounts"));

    /// <summary>
    /// Integer division numbers the buckets from 0. With start 1000 and width 3600, an account
    /// created at 8200 gives 7200 / 3600 = bucket 2. A bucket without accounts has no key, so
    /// readers must take a missing one as zero; width must not be zero.
    /// </summary>
    public IReadOnlyDictionary<long, long> NewAccountsPerBucket(long start, long width) =>
        Rows("SELECT (create_time - @s) / @w, COUNT(*) FROM accounts WHERE create_time >= @s GROUP BY 1",
            r => (r.GetInt64(0), r.GetInt64(1)), ("@s", start), ("@w", width)).ToDictionary(p => p.Item1, p => p.Item2);

    public IReadOnlyDictionary<long, long> LoginsPerBucket(long start, long width) =>
        Rows("SELECT (at - @s) / @w, COUNT(*) FROM logins WHERE at >= @s GROUP BY 1",
            r => (r.GetInt64(0), r.GetInt64(1)), ("@s", start), ("@w", width)).ToDictionary(p => p.Item1, p => p.Item2);

    /// <summary>
    /// The range takes in start and leaves out end, so back-to-back periods count no entry twice.
    /// Only positive amounts are summed, which leaves spending out. The cast keeps the total
    /// readable by GetInt64 on databases that widen a BIGINT sum to a decimal type.
    /// </summary>
    public IReadOnlyList<ReasonTotal> PaidByReason(long start, long end) =>
        Rows("SELECT currency, reason, CAST(SUM(amount) AS BIGINT), COUNT(DISTINCT user_id) FROM ledger WHERE created_at >= @s AND created_at < @e AND amount > 0 " +
             "GROUP BY currency, reason ORDER BY currency, reason",
            r => new ReasonTotal((Currency)r.GetInt32(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)), ("@s", start), ("@e", end));

    /// <summary>
    /// Ranks by diamonds received, not by the balance kept: entries of +50, +30 and -60 total 80.
    /// Equal totals are ordered by user_id, so the cut at the limit falls the same way on each
    /// call.
    /// </summary>
    public IReadOnlyList<Earner> TopEarners(long start, long end, int limit) =>
        Rows("SELECT user_id, CAST(SUM(amount) AS BIGINT) FROM ledger WHERE created_at >= @s AND created_at < @e AND amount > 0 AND currency = @c " +
             "GROUP BY user_id ORDER BY SUM(amount) DESC, user_id LIMIT @l",
            r => new Earner(r.GetInt64(0), r.GetInt64(1)), ("@s", start), ("@e", end), ("@c", (int)Currency.Diamond), ("@l", limit));

    public IReadOnlyList<LedgerEntry> LedgerTail(long userId, int limit) =>
        Rows("SELECT entry_id, currency, reason, amount, balance_after, created_at FROM ledger WHERE user_id = @u ORDER BY entry_id DESC LIMIT @l",
            r => new LedgerEntry(r.GetInt64(0), (Currency)r.GetInt32(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)),
            ("@u", userId), ("@l", limit));

    /// <summary>
    /// A NULL device_id is tested first, because GetString cannot read a database NULL.
    /// </summary>
    public IReadOnlyList<PlayerSession> Sessions(long userId) =>
        Rows("SELECT created_at, expires_at, device_id FROM sessions WHERE user_id = @u ORDER BY created_at DESC",
            r => new PlayerSession(r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)), ("@u", userId));

    /// <summary>
    /// The list stops at the 500 lowest user ids, so its length is not the full number of invitees
    /// once an inviter has more.
    /// </summary>
    public IReadOnlyList<Invitee> Invitees(long userId) =>
        Rows("SELECT user_id, create_time, user_name FROM accounts WHERE invited_by = @u ORDER BY user_id LIMIT 500",
            r => new Invitee(r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2)), ("@u", userId));

    /// <summary>
    /// RETURNING makes the delete yield rows, so it goes through Rows and one statement both ends
    /// the sessions and tells the caller which token hashes were ended. Empty when the player had
    /// none.
    /// </summary>
    public IReadOnlyList<string> DeleteSessions(long userId) =>
        Rows("DELETE FROM sessions WHERE user_id = @u RETURNING token_hash", r => r.GetString(0), ("@u", userId));

    /// <summary>
    /// At most one row can match, since user_id is the conflict key Freeze inserts on. Null means
    /// the account is not frozen.
    /// </summary>
    public FrozenMark? Frozen(long userId) =>
        Rows("SELECT frozen_at, frozen_by FROM frozen_accounts WHERE user_id = @u", r => new FrozenMark(r.GetInt64(0), r.GetString(1)), ("@u", userId))
            .FirstOrDefault();

    /// <summary>
    /// True only when this call froze the account. A second freeze changes nothing, so the first
    /// time and operator stay on record.
    /// </summary>
    public bool Freeze(long userId, long now, string by) =>
        Exec("INSERT INTO frozen_accounts (user_id, frozen_at, frozen_by) VALUES (@u, @t, @b) ON CONFLICT (user_id) DO NOTHING",
            ("@u", userId), ("@t", now), ("@b", by)) == 1;

    public bool Unfreeze(long userId) => Exec("DELETE FROM frozen_accounts WHERE user_id = @u", ("@u", userId)) == 1;

    /// <summary>
    /// The inner query finds the highest version per name and the join fetches the rest of that
    /// row. Bodies are left out so that LiveTables.RefreshAsync can compare versions first and read
    /// only the texts that changed.
    /// </summary>
    public IReadOnlyList<TableVersion> LatestTableVersions() =>
        Rows("SELECT v.name, v.version, v.loaded_at, v.loaded_by FROM table_versions v " +
             "JOIN (SELECT name, MAX(version) AS version FROM table_versions GROUP BY name) m ON m.name = v.name AND m.version = v.version ORDER BY v.name",
            r => new TableVersion(r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.GetString(3)));

    public string? TableBody(string name, int version) =>
        Scalar("SELECT body FROM table_versions WHERE name = @n AND version = @v", ("@n", name), ("@v", version)) as string;

    /// <summary>
    /// Numbering and insert are one statement. MAX without GROUP BY gives a row even when the name
    /// has no versions, so the first load becomes 0 + 1 = 1 and a name at 3 gets 4. Version 0 is
    /// thus never stored, and LiveTables.VersionOf uses it for the content folder's file.
    /// </summary>
    public int AddTableVersion(string name, string body, long now, string by) =>
        Convert.ToInt32(Scalar("INSERT INTO table_versions (name, version, body, loaded_at, loaded_by) " +
                               "SELECT @n, COALESCE(MAX(version), 0) + 1, @b, @t, @o FROM table_versions WHERE name = @n RETURNING version",
            ("@n", name), ("@b", body), ("@t", now), ("@o", by)));

    /// <summary>
    /// The cutoff comes from the beat's own time: a beat at 1,000,000 removes rows last heard
    /// before 913,600 and keeps one at exactly 913,600.
    /// </summary>
    public void Beat(Heartbeat b)
    {
        // A row per server start: the ones silent for a day are gone servers.
        Exec("DELETE FROM server_heartbeats WHERE beat_at < @t", ("@t", b.BeatAt - 86_400));
        // The first beat inserts the row and later ones update it. started_at is left out of the
        // update, so it keeps the value of the first beat.
        Exec("INSERT INTO server_heartbeats (server_id, address, version, schema_version, started_at, beat_at) VALUES (@i, @a, @v, @s, @t, @b) " +
             "ON CONFLICT (server_id) DO UPDATE SET address = excluded.address, version = excluded.version, " +
             "schema_version = excluded.schema_version, beat_at = excluded.beat_at",
            ("@i", b.ServerId), ("@a", b.Address), ("@v", b.Version), ("@s", b.Schema), ("@t", b.StartedAt), ("@b", b.BeatAt));
    }

    public IReadOnlyList<Heartbeat> HeartbeatsSince(long since) =>
        Rows("SELECT server_id, address, version, schema_version, started_at, beat_at FROM server_heartbeats WHERE beat_at >= @s ORDER BY started_at",
            r => new Heartbeat(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5)), ("@s", since));

    /// <summary>
    /// Adds a row on each call, even for the same player and second; PlayersSince and
    /// LoginsPerBucket both count from these rows.
    /// </summary>
    private void CountLogin(long userId, long time) =>
        Exec("INSERT INTO logins (user_id, at) VALUES (@u, @t)", ("@u", userId), ("@t", time));

    /// <summary>
    /// Runs a statement that yields rows and maps each with read. The mapper gets columns by
    /// position, so its indexes must follow the order of the SELECT or RETURNING list; a changed
    /// column list needs a changed mapper.
    /// </summary>
    private List<T> Rows<T>(string sql, Func<System.Data.Common.DbDataReader, T> read, params ReadOnlySpan<(string, object?)> parameters)
    {
        using var cmd = Command(sql, parameters);
        using var r = cmd.Command.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        // The list is filled before the reader and command are disposed, so callers hold plain
        // values and no open reader. No rows gives an empty list, not null.
        return list;
    }
}
