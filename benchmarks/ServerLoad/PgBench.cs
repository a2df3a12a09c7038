/*
 * Measures how many transactions per second the database commits by running the external pgbench
 * program against it. Run creates a schema, has one pgbench process fill its tables and a second
 * one play the timed load, then reads the rate from the printed text. Both processes get their
 * connection from environment variables, while the schema itself is created and dropped over
 * Npgsql by Sql. A null result means no rate could be had, and the caller then goes on without
 * this yardstick.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using FortuneMerge.Server.Storage;
using Npgsql;

namespace FortuneMerge.ServerLoad;

/// <summary>PostgreSQL's own benchmark on the same database: pgbench's simple-update transactions (one
/// account updated, one history row inserted, committed) from as many clients as there are players, in a
/// schema of its own that is dropped afterwards. The game server's requests per second against it show how
/// near the server runs to what the database itself commits.</summary>
internal static partial class PgBench
{
    /// <summary>
    /// Failures of pgbench itself end in null, but an error from the schema statements is thrown.
    /// The number of clients must be at least 1, or the clamp of the thread count throws.
    /// </summary>
    public static async Task<double?> Run(string database, int clients, int seconds)
    {
        var b = PostgresGameStore.ConnectionString(database);
        var schema = "fm_pgbench_" + Guid.NewGuid().ToString("N");
        await Sql(database, $"CREATE SCHEMA {schema}");
        try
        {
            // The search path makes the tables that pgbench names without a schema land in the new
            // one. The password goes here and not into the arguments, which the failure message
            // prints.
            var env = new Dictionary<string, string>
            {
                ["PGHOST"] = b.Host ?? "127.0.0.1",
                ["PGPORT"] = b.Port.ToString(CultureInfo.InvariantCulture),
                ["PGUSER"] = b.Username ?? "postgres",
                ["PGDATABASE"] = b.Database ?? "postgres",
                ["PGOPTIONS"] = $"-c search_path={schema}",
            };
            if (!string.IsNullOrEmpty(b.Password)) env["PGPASSWORD"] = b.Password;
            if (await Pgbench(env, ["-i", "-q", "-s", "4"]) is null) return null;
            // Half the processors, but no more threads than clients: 16 processors give 8 threads
            // for 64 clients and 4 for 4 clients.
            var threads = Math.Clamp(Environment.ProcessorCount / 2, 1, clients);
            var output = await Pgbench(env, ["-N", "-n", "-c", clients.ToString(CultureInfo.InvariantCulture),
                "-j", threads.ToString(CultureInfo.InvariantCulture), "-T", seconds.ToString(CultureInfo.InvariantCulture)]);
            if (output is null) return null;
            var m = Tps().Match(output);
            if (!m.Success)
            {
                Console.Error.WriteLine("pgbench printed no tps line:\n" + output);
                return null;
            }
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        finally
        {
            // Runs on the early null returns too; CASCADE takes the tables pgbench made along with
            // the schema.
            await Sql(database, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    [GeneratedRegex(@"tps = ([0-9.]+) \(without initial connection time\)")]
    private static partial Regex Tps();

    private static async Task<string?> Pgbench(Dictionary<string, string> env, string[] args)
    {
        var start = new ProcessStartInfo("pgbench") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env) start.Environment[k] = v;
        Process? process;
        try { process = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("pgbench is not on PATH (Debian: the postgresql-client package); the pgbench yardstick is left out.");
            return null;
        }
        if (process is null) return null;
        using (process)
        {
            // Both pipes are read while the process runs. Waiting for the exit first could hang,
            // since a child blocks once a pipe nobody reads is full.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            if (process.ExitCode != 0)
            {
                Console.Error.WriteLine($"pgbench {string.Join(' ', args)} failed ({process.ExitCode}):\n{await stderr}");
                return null;
            }
            return await stdout + await stderr;
        }
    }

    private static async Task Sql(string database, string sql)
    {
        await using var source = NpgsqlDataSource.Create(PostgresGameStore.ConnectionString(database));
        await using var cmd = source.CreateCommand(sql);
        await cmd.ExecuteNonQueryAsync();
    }
}
