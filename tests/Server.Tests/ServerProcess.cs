using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>The standalone server program in a process of its own (as deployed), on a free loopback port,
/// with the fixture tables and no rate limits in the way.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>Ends with "/pavro/".</summary>
    public string BaseUrl { get; }

    public string Address => BaseUrl[..^ProtocolInfo.BasePath.Length];

    /// <summary>A folder with the fixture tables and a settings file, for the processes of one test; removed on dispose.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fm-server-tests", Guid.NewGuid().ToString("N"));

        public Folder()
        {
            Fixture.WriteTables(System.IO.Path.Combine(Path, "content"));
            File.WriteAllText(System.IO.Path.Combine(Path, "settings.json"), JsonSerializer.Serialize(new
            {
                WechatTokenSecret = TestServer.Secret,
                AdSigningKey = TestServer.AdKey,
                InstantAds = true,
                AccountRequestsPerSecond = 100_000, AccountBurst = 100_000,
                AddressRequestsPerSecond = 100_000, AddressBurst = 100_000,
                DeviceLoginsPerSecond = 100_000, DeviceLoginBurst = 100_000, NewAccountsPerAddressPerDay = 1_000_000,
            }));
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the program on the database; its data folder (its log) is a new one in the test's folder unless given.</summary>
    public static async Task<ServerProcess> Start(string database, Folder files, string? dataDir = null)
    {
        var folder = files.Path;
        dataDir ??= Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N"));
        var program = Path.Combine(AppContext.BaseDirectory, "FortuneMerge.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { program, "--urls", "http://127.0.0.1:0", "--database", database, "--content-dir", Path.Combine(folder, "content"),
                     "--settings", Path.Combine(folder, "settings.json"), "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        start.Environment.Remove(GameServerOptions.SecretVariable);
        start.Environment.Remove(GameServerOptions.DatabaseVariable);
        start.Environment.Remove(GameServerOptions.AdKeyVariable);

        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new StringBuilder();
        void Line(string? line)
        {
            if (line is null) return;
            lock (output) output.AppendLine(line);
            if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            lock (output) throw new InvalidOperationException("The server process did not start listening:\n" + output);
        }
        return new ServerProcess(process, listening.Task.Result + ProtocolInfo.BasePath);
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex Listening();

    /// <summary>Asks the process to stop (SIGTERM, as a service manager does) and waits for its exit code.</summary>
    public async Task<int> Terminate()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(bound.Token);
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or kill -9 would.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}

/// <summary>A player whose session token is sent as a header, so one session can be used on any server.</summary>
public sealed class RemotePlayer : IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private string? _cookie;

    public string DeviceId { get; } = "device-" + Guid.NewGuid().ToString("N");

    public async Task<PlayerLogin_ResData> Login(ServerProcess server)
    {
        var (reply, response) = await Send<PlayerLogin_ResData>(server, ENetProType.auth, new PlayerLogin_ReqData { platform = 0, device_id = DeviceId });
        // A login that keeps the live session sets no new cookie.
        if (response.Headers.TryGetValues("Set-Cookie", out var set)) _cookie = set.First().Split(';')[0];
        return reply;
    }

    /// <summary>A rewarded video watched through the server's ad session (the servers run instant adverts): its completion.</summary>
    public async Task<string?> Watch(ServerProcess server)
    {
        var session = await Call<AdStart_ResData>(server, ENetProType.ad_start, new AdStart_ReqData { slot = AdSlots.Rewarded });
        return (await Call<AdFinish_ResData>(server, ENetProType.ad_finish, new AdFinish_ReqData { session = session.session })).completion;
    }

    public async Task<T> Call<T>(ServerProcess server, ENetProType type, HttpReqDataBase? body = null) =>
        (await Send<T>(server, type, body ?? new HttpReqDataBase())).reply;

    private async Task<(T reply, HttpResponseMessage response)> Send<T>(ServerProcess server, ENetProType type, HttpReqDataBase body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, NetPaths.UrlOf(server.BaseUrl, type))
        {
            Content = new StringContent(ProtocolJson.Serialize<object>(body), Encoding.UTF8, "application/json"),
        };
        if (_cookie is not null) request.Headers.Add("Cookie", _cookie);
        var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // A refusal is a reply like any other; a failure of the server is not.
        if ((int)response.StatusCode >= 500) throw new HttpRequestException($"{type}: HTTP {(int)response.StatusCode} {text}");
        return (JsonSerializer.Deserialize<T>(text, ProtocolJson.Options)!, response);
    }

    public void Dispose() => _http.Dispose();
}
