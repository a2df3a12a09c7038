/*
 * Asks a running server over plain HTTP what outside tools would ask, and checks the answers. Each
 * test starts a TestServer of its own. The OpenAPI test compares the served document with the copy
 * kept in the repository, found by RepositoryRoot, and then looks up the path of each request
 * type. The metrics test first makes a known set of calls, because the counter lines it then
 * expects hold exact numbers. The health test takes the database schema away and puts it back
 * while the same server keeps running.
 */
using System.Net;
using System.Text.Json.Nodes;
using FortuneMerge.Protocol;

namespace FortuneMerge.Server.Tests;

/// <summary>What outside tools read: the protocol's OpenAPI document, the Prometheus metrics and /healthz.</summary>
public class ObservabilityTests
{
    private const string WriteVariable = "FORTUNEMERGE_WRITE_OPENAPI";

    [Fact]
    public async Task The_served_OpenAPI_document_is_the_one_in_the_repository_and_names_every_endpoint()
    {
        await using var t = await TestServer.StartAsync();
        using var http = new HttpClient();
        var served = await http.GetStringAsync(t.Server.Address + GameServer.OpenApiPath);
        var kept = Path.Combine(RepositoryRoot(), "src", "Server", "openapi.json");
        // Only the value "1" turns writing on. The write comes before the comparison, so such a
        // run compares the document with what it has just stored.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") await File.WriteAllTextAsync(kept, JsonNode.Parse(served)!.ToJsonString(new() { WriteIndented = true }) + "\n");

        Assert.True(File.Exists(kept), $"{kept} is missing; run this test with {WriteVariable}=1 to write it.");
        // The parsed trees are compared, so indentation and the order of object properties do not
        // matter, while the order within arrays does.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(served), JsonNode.Parse(await File.ReadAllTextAsync(kept))),
            $"The server's OpenAPI document differs from src/Server/openapi.json; run this test with {WriteVariable}=1 and commit the file.");

        var doc = JsonNode.Parse(served)!;
        // Driven by the enum, so a request type added without a POST path fails here.
        foreach (var type in Enum.GetValues<ENetProType>())
            Assert.NotNull(doc["paths"]![ProtocolInfo.BasePath + NetPaths.PathOf(type)]?["post"]);
        var levelUp = doc["paths"]!["/pavro/fortune/levelup"]!["post"]!;
        Assert.NotNull(levelUp["requestBody"]!["content"]!["application/json"]!["schema"]!["properties"]!["fortuneLevel"]);
        Assert.Equal("#/components/schemas/FortuneUpResData", (string?)levelUp["responses"]!["200"]!["content"]!["application/json"]!["schema"]!["$ref"]);
        Assert.NotNull(doc["components"]!["schemas"]!["FortuneUpResData"]!["properties"]!["coinSum"]);
        Assert.Null(doc["servers"]);
    }

    [Fact]
    public async Task Metrics_count_requests_by_endpoint_and_status_refusals_by_reason_and_time_the_store()
    {
        await using var t = await TestServer.StartAsync();
        var (p, _) = await t.Player();
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 });
        // The repeated claim is refused inside a normal 200 reply. That is why the request counter
        // below reads 2 for this endpoint while the refusal counter reads 1.
        await p.Call<FortuneUpResData>(ENetProType.fortune_levelup, new FortuneUpReqData { fortuneLevel = 3 });
        using var stranger = t.NewClient();
        // This client never logged in, so its call counts twice: as a 401 request and as an
        // Unauthorized refusal.
        await stranger.CallWatched<LotteryPlay_esData>(ENetProType.lottery_play);

        using var http = new HttpClient();
        var text = await http.GetStringAsync(t.Server.Address + "/metrics");
        Assert.Contains("http_requests_received_total{code=\"200\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/pavro/fortune/levelup\"} 2", text);
        Assert.Contains("http_requests_received_total{code=\"401\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/pavro/lottery/play\"} 1", text);
        Assert.Contains("http_request_duration_seconds_count{code=\"200\",method=\"POST\",controller=\"\",action=\"\",endpoint=\"/pavro/auth\"} 1", text);
        Assert.Contains("fortunemerge_refusals_total{endpoint=\"/pavro/fortune/levelup\",reason=\"FortuneLevelRewarded\"} 1", text);
        Assert.Contains("fortunemerge_refusals_total{endpoint=\"/pavro/lottery/play\",reason=\"Unauthorized\"} 1", text);
        // The number of store writes is left open; any count that starts with a nonzero digit will
        // do.
        Assert.Matches("fortunemerge_store_seconds_count\\{kind=\"write\",outcome=\"ok\"\\} [1-9]", text);
    }

    [Fact]
    public async Task Healthz_answers_503_while_the_database_does_not()
    {
        await using var t = await TestServer.StartAsync(Store.Postgres);
        using var http = new HttpClient();
        var schema = new Npgsql.NpgsqlConnectionStringBuilder(t.Options.Database).SearchPath;
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(t.Server.Address + "/healthz")).StatusCode);

        // PostgreSQL itself stays up and reachable; only the schema the server works in is gone. A
        // health check that merely opened a connection would still answer 200.
        await (await PostgresCluster.Get()).Execute($"ALTER SCHEMA {schema} RENAME TO {schema}_away");
        var down = await http.GetAsync(t.Server.Address + "/healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Contains("unavailable", await down.Content.ReadAsStringAsync());

        await (await PostgresCluster.Get()).Execute($"ALTER SCHEMA {schema}_away RENAME TO {schema}");
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(t.Server.Address + "/healthz")).StatusCode);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first folder holding the solution file.
        // Above the drive's root Parent is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FortuneMerge.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("The repository root (FortuneMerge.slnx) was not found above the tests.");
    }
}
