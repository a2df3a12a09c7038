using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using FortuneMerge.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.ServerLoad;

/// <summary>The yardstick beside the game server: ASP.NET Core on Kestrel answering each endpoint's path with a
/// fixed JSON body as long as the game server's reply to it was, and nothing else (no store, no rules, no
/// session). It runs as a process of its own, as the game server does, so the two are measured alike.</summary>
internal static class BareServer
{
    /// <summary>The body lengths a run of the game server answered with, per endpoint path.</summary>
    public sealed class ReplySizes
    {
        private readonly ConcurrentDictionary<string, int> _bytes = new(StringComparer.Ordinal);

        public void Seen(string path, int bytes) => _bytes[path] = bytes;

        public IReadOnlyDictionary<string, int> ByPath => _bytes;
    }

    /// <summary>Runs the bare server until the process is ended (the load tool's hidden serving mode).</summary>
    public static async Task<int> Serve(string urls, string sizesFile)
    {
        var sizes = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(sizesFile)) ?? [];
        var bodies = sizes.ToDictionary(kv => kv.Key, kv => Body(kv.Value), StringComparer.Ordinal);
        var fallback = Body(64);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        app.MapGet("/healthz", () => Results.Text("{\"status\":\"ok\"}", "application/json"));
        app.MapPost(ProtocolInfo.BasePath + "{**path}", async (HttpContext context, string path) =>
        {
            // Read the request as the game server does, then answer with the recorded length.
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            await reader.ReadToEndAsync();
            var body = bodies.TryGetValue(path, out var b) ? b : fallback;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body);
        });
        await app.RunAsync();
        return 0;
    }

    /// <summary>A reply of exactly <paramref name="bytes"/> bytes shaped as the game's replies are.</summary>
    private static byte[] Body(int bytes)
    {
        const string head = "{\"error_code\":0,\"msg\":\"\",\"pad\":\"";
        const string tail = "\"}";
        var pad = Math.Max(0, bytes - head.Length - tail.Length);
        return Encoding.UTF8.GetBytes(head + new string('x', pad) + tail);
    }

    /// <summary>Starts the bare server in a process of its own on a free loopback port.</summary>
    public static BareProcess Start(IReadOnlyDictionary<string, int> sizes, string folder)
    {
        var file = Path.Combine(folder, "reply-sizes.json");
        File.WriteAllText(file, JsonSerializer.Serialize(sizes));
        var address = $"http://127.0.0.1:{ServerProcess.FreePort()}";
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "FortuneMerge.ServerLoad.dll"), "--serve-bare", address, "--sizes", file })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The bare server did not start.");
        process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("  bare: " + e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("  bare: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new BareProcess(process, address);
    }

    internal sealed class BareProcess(Process process, string address) : IDisposable
    {
        public Task<string> WaitUntilHealthy() => ServerProcess.WaitUntilHealthy(process, address, "bare server");
        public TimeSpan ProcessorTime => ServerProcess.ProcessorTimeOf(process);

        public void Dispose() => ServerProcess.Stop(process);
    }
}
