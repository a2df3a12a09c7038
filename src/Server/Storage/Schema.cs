using System.Text.RegularExpressions;

namespace FortuneMerge.Server.Storage;

/// <summary>The schema as numbered migrations, shared by both stores. A database is brought up to the newest
/// version at start, one migration per transaction; a database newer than this build is refused.
/// Statements are written once, in SQLite's words; PostgreSQL reads them with two changes
/// (<see cref="ForPostgres"/>). A statement that cannot be shared gives its PostgreSQL form in
/// <see cref="Migration.Postgres"/>.</summary>
internal static partial class Schema
{
    public sealed record Migration(int Version, string[] Statements)
    {
        /// <summary>The PostgreSQL statements, when they are not the shared ones translated.</summary>
        public string[]? Postgres { get; init; }

        public IEnumerable<string> For(SqlEngine engine) =>
            engine == SqlEngine.Sqlite ? Statements : Postgres ?? Statements.Select(ForPostgres);
    }

    public static readonly Migration[] Migrations =
    [
        new(1,
        [
            "CREATE TABLE server_meta (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
            """
            CREATE TABLE accounts (
                user_id INTEGER PRIMARY KEY,
                device_id TEXT UNIQUE,
                wechat_openid TEXT UNIQUE,
                wechat_unionid TEXT,
                user_name TEXT,
                avatar_url TEXT,
                invite_code TEXT NOT NULL UNIQUE,
                invited_by INTEGER REFERENCES accounts (user_id),
                be_invited_code TEXT,
                invite_count INTEGER NOT NULL DEFAULT 0,
                invite_coin INTEGER NOT NULL DEFAULT 0,
                diamond INTEGER NOT NULL DEFAULT 0 CHECK (diamond >= 0),
                iphone_chip INTEGER NOT NULL DEFAULT 0 CHECK (iphone_chip >= 0),
                coin_bag_chip INTEGER NOT NULL DEFAULT 0 CHECK (coin_bag_chip >= 0),
                status INTEGER NOT NULL DEFAULT 0,
                create_time INTEGER NOT NULL,
                login_time INTEGER NOT NULL,
                offline_time INTEGER NOT NULL DEFAULT 0
            )
            """,
            """
            CREATE TABLE ledger (
                entry_id INTEGER PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES accounts (user_id),
                currency INTEGER NOT NULL,
                reason TEXT NOT NULL,
                amount INTEGER NOT NULL,
                balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
                created_at INTEGER NOT NULL
            )
            """,
            "CREATE INDEX ledger_by_user ON ledger (user_id, entry_id)",
            """
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES accounts (user_id),
                created_at INTEGER NOT NULL,
                expires_at INTEGER NOT NULL,
                double_currency INTEGER,
                double_amount INTEGER,
                double_granted_at INTEGER,
                double_taken INTEGER NOT NULL DEFAULT 0
            )
            """,
            "CREATE INDEX sessions_by_expiry ON sessions (expires_at)",
            """
            CREATE TABLE claims (
                user_id INTEGER NOT NULL REFERENCES accounts (user_id),
                kind TEXT NOT NULL,
                claim_key TEXT NOT NULL,
                created_at INTEGER NOT NULL,
                PRIMARY KEY (user_id, kind, claim_key)
            )
            """,
            """
            CREATE TABLE user_values (
                user_id INTEGER NOT NULL REFERENCES accounts (user_id),
                name TEXT NOT NULL,
                period INTEGER NOT NULL,
                value INTEGER NOT NULL,
                PRIMARY KEY (user_id, name, period)
            )
            """,
            """
            CREATE TABLE prize_orders (
                order_id INTEGER PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES accounts (user_id),
                kind INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                status INTEGER NOT NULL DEFAULT 0
            )
            """,
        ]),
        new(2,
        [
            // One session per account and device: a login from the device replaces the one before.
            "ALTER TABLE sessions ADD COLUMN device_id TEXT",
            "CREATE INDEX sessions_by_device ON sessions (user_id, device_id)",
            "CREATE TABLE address_days (address TEXT NOT NULL, day INTEGER NOT NULL, accounts INTEGER NOT NULL, PRIMARY KEY (address, day))",
            // Housekeeping removes old per-day rows by these.
            "CREATE INDEX user_values_by_period ON user_values (period)",
            "CREATE INDEX claims_by_time ON claims (created_at)",
        ]),
        new(3,
        [
            // One cloud copy of the save per account, as the save file's JSON text.
            """
            CREATE TABLE cloud_saves (
                user_id INTEGER NOT NULL REFERENCES accounts (user_id),
                save_counter INTEGER NOT NULL,
                saved_at INTEGER NOT NULL,
                body TEXT NOT NULL,
                PRIMARY KEY (user_id)
            )
            """,
        ]),
        new(4,
        [
            // Request limits that hold across the servers of one database: a token bucket per account,
            // address or device, in thousandths of a request, refilled by the database's own clock.
            "CREATE TABLE rate_buckets (bucket TEXT PRIMARY KEY, milli_tokens INTEGER NOT NULL, stamp_ms INTEGER NOT NULL)",
        ])
        {
            // Lost in a database crash, which only refills every bucket: not worth a write-ahead log entry per request.
            Postgres = ["CREATE UNLOGGED TABLE rate_buckets (bucket TEXT PRIMARY KEY, milli_tokens BIGINT NOT NULL, stamp_ms BIGINT NOT NULL)"],
        },
        new(5,
        [
            // The operators' console: its accounts, sessions and audit log, frozen rewards, table versions
            // loaded by operators, the servers' heartbeats and a row per login for the overview.
            "CREATE TABLE operators (name TEXT PRIMARY KEY, password_hash TEXT NOT NULL, created_at INTEGER NOT NULL)",
            "CREATE TABLE operator_sessions (token_hash TEXT PRIMARY KEY, operator TEXT NOT NULL, created_at INTEGER NOT NULL, expires_at INTEGER NOT NULL)",
            """
            CREATE TABLE audit_log (
                entry_id INTEGER PRIMARY KEY,
                at INTEGER NOT NULL,
                operator TEXT NOT NULL,
                action TEXT NOT NULL,
                target TEXT NOT NULL,
                detail TEXT NOT NULL
            )
            """,
            "CREATE TABLE frozen_accounts (user_id INTEGER PRIMARY KEY REFERENCES accounts (user_id), frozen_at INTEGER NOT NULL, frozen_by TEXT NOT NULL)",
            """
            CREATE TABLE table_versions (
                name TEXT NOT NULL,
                version INTEGER NOT NULL,
                body TEXT NOT NULL,
                loaded_at INTEGER NOT NULL,
                loaded_by TEXT NOT NULL,
                PRIMARY KEY (name, version)
            )
            """,
            """
            CREATE TABLE server_heartbeats (
                server_id TEXT PRIMARY KEY,
                address TEXT NOT NULL,
                version TEXT NOT NULL,
                schema_version INTEGER NOT NULL,
                started_at INTEGER NOT NULL,
                beat_at INTEGER NOT NULL
            )
            """,
            "CREATE TABLE logins (user_id INTEGER NOT NULL, at INTEGER NOT NULL)",
            "CREATE INDEX logins_by_time ON logins (at)",
            // The economy page reads the ledger by day, the overview new accounts by day.
            "CREATE INDEX ledger_by_time ON ledger (created_at)",
            "CREATE INDEX accounts_by_creation ON accounts (create_time)",
        ]),
    ];

    public static int Latest => Migrations[^1].Version;

    /// <summary>SQLite's INTEGER is 64-bit: on PostgreSQL it is BIGINT, and a table's INTEGER PRIMARY KEY
    /// (SQLite's row id, numbered by the database) is an identity column.</summary>
    public static string ForPostgres(string sqlite) =>
        Integer().Replace(RowId().Replace(sqlite, "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY"), "BIGINT");

    [GeneratedRegex(@"\bINTEGER PRIMARY KEY\b")]
    private static partial Regex RowId();

    [GeneratedRegex(@"\bINTEGER\b")]
    private static partial Regex Integer();
}

/// <summary>The database engines a store runs on.</summary>
public enum SqlEngine { Sqlite, Postgres }
