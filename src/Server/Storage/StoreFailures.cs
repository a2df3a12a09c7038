using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FortuneMerge.Server.Storage;

/// <summary>Tells a store that did not answer (a database down, unreachable, out of connections, disk full,
/// locked) from a fault of ours: the first is worth trying again later, the second is not.</summary>
internal static class StoreFailures
{
    // SQLite result codes of a store that cannot answer now: busy, locked, out of memory, read-only, disk I/O,
    // disk full, cannot open.
    private static readonly HashSet<int> SqliteOutages = [5, 6, 7, 8, 10, 13, 14];

    /// <summary>A short name of the outage (e.g. "postgres 57P01", "sqlite 13"), or null when <paramref name="e"/>
    /// is not one.</summary>
    public static string? OutageKind(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case PostgresException pg:
                    // Connection (08), operator intervention such as a shutdown (57), resources (53), system (58),
                    // and a serialisation failure or deadlock, which a retry resolves.
                    return pg.SqlState[..2] is "08" or "57" or "53" or "58" || pg.SqlState is "40001" or "40P01"
                        ? "postgres " + pg.SqlState : null;
                case NpgsqlException:
                    return "postgres connection";
                case SqliteException lite:
                    return SqliteOutages.Contains(lite.SqliteErrorCode & 0xFF) ? "sqlite " + (lite.SqliteErrorCode & 0xFF) : null;
                case SocketException or TimeoutException:
                    return "store " + x.GetType().Name;
            }
        }
        return null;
    }
}
