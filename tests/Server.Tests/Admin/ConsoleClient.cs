/*
 * Stands for one operator's browser: each instance has its own cookies and its own CSRF token, so
 * two instances are two separate sessions. State stores the token that Post then sends, so call
 * State or SignIn before a Post that should be accepted. Get and Post hand back the status with
 * the body instead of throwing on a refusal, which lets tests check refusals directly.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace FortuneMerge.Server.Tests.Admin;

/// <summary>An operator's HTTP client of the console's API, as the page uses it: the CSRF token from
/// /api/state in a header, the cookies kept.</summary>
public sealed class ConsoleClient : IDisposable
{
    public const string Password = "correct horse battery";
    private readonly HttpClient _http;
    private string _csrf = "";

    public ConsoleClient(string address)
    {
        Cookies = new CookieContainer();
        // The closing slash of the base address matters: with it "state" resolves to
        // /console/api/state, and a path that began with a slash would drop the prefix. Redirects
        // aren't followed, so a test sees their own status.
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(address + "/console/api/") };
    }

    public CookieContainer Cookies { get; }

    public async Task<JsonElement> State()
    {
        var state = await _http.GetFromJsonAsync<JsonElement>("state");
        _csrf = state.GetProperty("csrf").GetString()!;
        return state;
    }

    /// <summary>Signs in, making the first operator with the data folder's one-time token when there is none yet.</summary>
    public async Task SignIn(string dataDir, string name = "ops")
    {
        var state = await State();
        var token = state.GetProperty("needsBootstrap").GetBoolean() ? File.ReadAllText(Path.Combine(dataDir, "console-bootstrap.token")) : null;
        var (status, body) = await Post("signin", new { name, password = Password, token });
        Assert.True(status == HttpStatusCode.OK, body.ToString());
        // Fetches the token again, so that later posts carry the one handed out after the sign-in.
        await State();
    }

    public async Task<(HttpStatusCode status, JsonElement body)> Get(string path)
    {
        using var response = await _http.GetAsync(path);
        return (response.StatusCode, await Read(response));
    }

    /// <summary>
    /// A null body is sent as an empty JSON object. Pass csrf as false to leave the header out and
    /// test that refusal.
    /// </summary>
    public async Task<(HttpStatusCode status, JsonElement body)> Post(string path, object? body = null, bool csrf = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body ?? new { }) };
        if (csrf) request.Headers.Add("X-CSRF-TOKEN", _csrf);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await Read(response));
    }

    private static async Task<JsonElement> Read(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element whose ValueKind is Undefined. The clone doesn't
        // depend on the parsed document.
        return text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
    }

    public void Dispose() => _http.Dispose();
}
