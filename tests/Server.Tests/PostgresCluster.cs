using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace FortuneMerge.Server.Tests;

/// <summary>A real PostgreSQL for the tests of this assembly: one cluster made with initdb in a temporary
/// folder, started on a free loopback port when the first test asks for it and removed when the test
/// process ends. Each test gets a schema of its own, so tests run in parallel on it. As root the cluster
/// runs as the "postgres" user (or "nobody"), since PostgreSQL refuses to run as root.</summary>
public sealed class PostgresCluster
{
    private const string User = "fm";
    private static readonly Lazy<Task<PostgresCluster>> Shared = new(() => Task.Run(Start));

    private readonly string _root;
    private readonly string _bin;
    private readonly string? _runAs;
    private readonly NpgsqlDataSource _admin;

    private PostgresCluster(string root, string bin, string? runAs, int port)
    {
        _root = root;
        _bin = bin;
        _runAs = runAs;
        Port = port;
        _admin = NpgsqlDataSource.Create(ConnectionString(null));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    public int Port { get; }

    public static Task<PostgresCluster> Get() => Shared.Value;

    /// <summary>A cluster of the caller's own, for a test that stops it; removed when the test process ends.</summary>
    public static Task<PostgresCluster> StartOwn() => Task.Run(Start);

    /// <summary>Kills the database server at once, as a crash would (no clean shutdown).</summary>
    public Task Kill() => Task.Run(() =>
        Run(Path.Combine(_bin, "pg_ctl"), ["-D", Path.Combine(_root, "data"), "-m", "immediate", "-w", "stop"], _runAs));

    /// <summary>Starts the database server again on the same port after <see cref="Kill"/>.</summary>
    public Task Restart() => Task.Run(() => StartOn(_bin, _root, Port, _runAs));

    /// <summary>A connection string for the cluster's database, in <paramref name="schema"/> when given.</summary>
    public string ConnectionString(string? schema, int maxPool = 10) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1", Port = Port, Username = User, Database = "postgres", SearchPath = schema, MaxPoolSize = maxPool,
    }.ToString();

    /// <summary>A new empty schema; the connection string puts everything a store creates into it.</summary>
    public async Task<string> NewSchema(int maxPool = 10)
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await Execute($"CREATE SCHEMA {schema}");
        return ConnectionString(schema, maxPool);
    }

    public async Task Execute(string sql, string? connectionString = null)
    {
        await using var source = connectionString is null ? null : NpgsqlDataSource.Create(connectionString);
        await using var cmd = (source ?? _admin).CreateCommand(sql);
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task<object?> Scalar(string sql, string connectionString)
    {
        await using var source = NpgsqlDataSource.Create(connectionString);
        await using var cmd = source.CreateCommand(sql);
        return await cmd.ExecuteScalarAsync();
    }

    private static PostgresCluster Start()
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL is needed for the store tests (initdb and pg_ctl not found on PATH or in /usr/lib/postgresql/*/bin); " +
            "./test.sh installs the Debian package 'postgresql'.");
        RemoveLeftovers();
        var root = Path.Combine(Path.GetTempPath(), $"fm-pg-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "owner.pid"), Environment.ProcessId.ToString());
        var runAs = Environment.IsPrivilegedProcess ? (UserExists("postgres") ? "postgres" : "nobody") : null;
        if (runAs is not null) Run("chown", [runAs, root], null);

        var data = Path.Combine(root, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", User, "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync"], runAs);
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            try
            {
                StartOn(bin, root, port, runAs);
                return new PostgresCluster(root, bin, runAs, port);
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // The free port was taken meanwhile; try another.
            }
        }
    }

    private static void StartOn(string bin, string root, int port, string? runAs) =>
        Run(Path.Combine(bin, "pg_ctl"), ["-D", Path.Combine(root, "data"), "-l", Path.Combine(root, "log.txt"), "-w", "-t", "60", "start", "-o",
            $"-c listen_addresses=127.0.0.1 -p {port} -c unix_socket_directories={root} -c fsync=off -c full_page_writes=off " +
            "-c max_connections=400 -c shared_buffers=64MB"], runAs);

    /// <summary>Stops the cluster and removes its folder from a shell of its own: the test host may be ended
    /// right after its exit handlers start.</summary>
    private void Stop()
    {
        var stop = $"'{Path.Combine(_bin, "pg_ctl")}' -D '{Path.Combine(_root, "data")}' -m immediate -w stop";
        if (_runAs is not null) stop = $"runuser -u {_runAs} -- {stop}";
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"{stop} >/dev/null 2>&1; rm -rf '{_root}'");
        try { Process.Start(start)?.WaitForExit(10_000); }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Clusters of test runs that ended without cleaning up (a killed test host).</summary>
    private static void RemoveLeftovers()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "fm-pg-*"))
        {
            var owner = Path.Combine(dir, "owner.pid");
            if (!File.Exists(owner) || !int.TryParse(File.ReadAllText(owner), out var pid) || Alive(pid)) continue;
            var postmaster = Path.Combine(dir, "data", "postmaster.pid");
            if (File.Exists(postmaster) && int.TryParse(File.ReadLines(postmaster).FirstOrDefault(), out var pg) && Alive(pg))
                try { Process.GetProcessById(pg).Kill(); } catch (InvalidOperationException) { } catch (ArgumentException) { }
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool Alive(int pid)
    {
        try { return !Process.GetProcessById(pid).HasExited; }
        catch (ArgumentException) { return false; }
    }

    private static string? FindBinaries()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        const string debian = "/usr/lib/postgresql";
        if (!Directory.Exists(debian)) return null;
        return Directory.GetDirectories(debian)
            .Where(d => int.TryParse(Path.GetFileName(d), out _) && File.Exists(Path.Combine(d, "bin", "initdb")))
            .OrderByDescending(d => int.Parse(Path.GetFileName(d)))
            .Select(d => Path.Combine(d, "bin"))
            .FirstOrDefault();
    }

    private static bool UserExists(string name) => File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, string[] args, string? runAs)
    {
        var start = new ProcessStartInfo(runAs is null ? program : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (runAs is not null) foreach (var a in new[] { "-u", runAs, "--", program }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) p.Kill(entireProcessTree: true);
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({p.ExitCode}): {errors.Result}{output.Result}");
    }
}
