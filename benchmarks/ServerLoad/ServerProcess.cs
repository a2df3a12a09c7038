using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using FortuneMerge.Protocol;
using FortuneMerge.Server;

namespace FortuneMerge.ServerLoad;

/// <summary>One game server program in a process of its own on a free loopback port, as deployed.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _address;

    private ServerProcess(Process process, string address, string? consoleAddress)
    {
        _process = process;
        _address = address;
        ConsoleAddress = consoleAddress;
    }

    /// <summary>Where the operators' console listens, when asked for.</summary>
    public string? ConsoleAddress { get; }

    /// <param name="database">"sqlite" (in <paramref name="folder"/>) or a PostgreSQL connection string.</param>
    /// <param name="withConsole">Also start the operators' console on a port of its own.</param>
    public static ServerProcess Start(string database, string folder, bool durable, bool withConsole = false, string dataName = "data")
    {
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new
        {
            // The limits guard against one player flooding; here every player floods on purpose.
            AccountRequestsPerSecond = 1_000_000, AccountBurst = 1_000_000,
            AddressRequestsPerSecond = 1_000_000, AddressBurst = 1_000_000,
            DeviceLoginsPerSecond = 100_000, DeviceLoginBurst = 100_000, NewAccountsPerAddressPerDay = 1_000_000,
            WechatTokenSecret = "load-tool-secret-0123456789",
            // Servers sharing the database sign video completions with one key.
            AdSigningKey = "load-tool-ad-key-0123456789",
            DurableCommits = durable,
        }));
        var address = $"http://127.0.0.1:{FreePort()}";
        var consoleAddress = withConsole ? $"http://127.0.0.1:{FreePort()}" : null;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "FortuneMerge.Server.dll"), "--urls", address, "--database", database,
                     "--data-dir", Path.Combine(folder, dataName), "--settings", settings, "--log-level", "Error" })
            start.ArgumentList.Add(a);
        if (consoleAddress is not null) foreach (var a in new[] { "--admin-urls", consoleAddress }) start.ArgumentList.Add(a);
        start.Environment.Remove(GameServerOptions.DatabaseVariable);
        start.Environment.Remove(GameServerOptions.SecretVariable);
        start.Environment.Remove(GameServerOptions.AdKeyVariable);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("  server: " + e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("  server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ServerProcess(process, address, consoleAddress);
    }

    /// <summary>The processor time the process has used so far, all its threads.</summary>
    public TimeSpan ProcessorTime => ProcessorTimeOf(_process);

    internal static TimeSpan ProcessorTimeOf(Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    /// <summary>Waits until /healthz answers; the base URL of the game's endpoints.</summary>
    public Task<string> WaitUntilHealthy() => WaitUntilHealthy(_process, _address, "server");

    /// <summary>Waits until the process's /healthz on address answers; the base URL of the endpoints.</summary>
    internal static async Task<string> WaitUntilHealthy(Process process, string address, string what)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                if ((await http.GetAsync(address + "/healthz")).StatusCode == HttpStatusCode.OK) return address + ProtocolInfo.BasePath;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new InvalidOperationException($"The {what} on {address} did not become healthy.");
    }

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    internal static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    public void Dispose() => Stop(_process);
}
