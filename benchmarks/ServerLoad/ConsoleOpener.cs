using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace FortuneMerge.ServerLoad;

/// <summary>An operator opening the console's economy page while the players play: it signs in with the
/// server's one-time token, then in every other window opens the page (its files, its state and the economy's
/// data) back to back and stays away in the windows between, so that the players' requests of both kinds of
/// window can be told apart in one run.</summary>
internal sealed class ConsoleOpener : IDisposable
{
    private readonly HttpClient _http;
    private readonly List<(long From, long To)> _open = [];
    private string _csrf = "";

    public ConsoleOpener(string address) =>
        _http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(address + "/console/") };

    public int Opens { get; private set; }
    public TimeSpan OpenTime { get; private set; }

    public async Task SignIn(string dataDir)
    {
        var token = await File.ReadAllTextAsync(Path.Combine(dataDir, "console-bootstrap.token"));
        _csrf = (await _http.GetFromJsonAsync<JsonElement>("api/state")).GetProperty("csrf").GetString()!;
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/signin")
        {
            Content = JsonContent.Create(new { name = "load", password = "load-tool-operator", token }),
        };
        request.Headers.Add("X-CSRF-TOKEN", _csrf);
        using var response = await _http.SendAsync(request);
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException("The load tool could not sign in to the console: " + await response.Content.ReadAsStringAsync());
    }

    /// <summary>True when a request started at <paramref name="ticks"/> started while the page was being opened.</summary>
    public bool WhileOpen(long ticks) => _open.Any(w => ticks >= w.From && ticks < w.To);

    public async Task Run(TimeSpan window, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var from = Stopwatch.GetTimestamp();
                var until = from + (long)(window.TotalSeconds * Stopwatch.Frequency);
                while (Stopwatch.GetTimestamp() < until && !stop.IsCancellationRequested) await OpenPage(stop);
                _open.Add((from, Stopwatch.GetTimestamp()));
                await Task.Delay(window, stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    private async Task OpenPage(CancellationToken stop)
    {
        var started = Stopwatch.GetTimestamp();
        foreach (var path in new[] { "", "console.js", "console.css", "api/state", "api/economy" })
        {
            using var response = await _http.GetAsync(path, stop);
            if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"The console's {path} answered {(int)response.StatusCode}.");
            await response.Content.ReadAsByteArrayAsync(stop);
        }
        Opens++;
        OpenTime += Stopwatch.GetElapsedTime(started);
    }

    public void Dispose() => _http.Dispose();
}
