/*
 * Speaks just enough HTTP/1.1 on a loopback socket to record requests and send back one
 * configurable reply. The constructor starts the listener and a background accept loop, which
 * gives each connection its own Serve task. Serve reads a request, records it under the lock on
 * _seen, then answers or hangs, and keeps the connection open for the next one. Status, ReplyBody
 * and Hang are read per request, so set them before sending. Dispose cancels the shared token and
 * stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace FortuneMerge.Game.Tests.Net;

/// <summary>One request as it arrived on the wire.</summary>
public sealed record SeenRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A bare HTTP/1.1 endpoint on loopback that records every request and answers with a canned reply (or
/// never answers), so the bytes the transport sends and its handling of odd replies can be checked.
/// </summary>
public sealed class CannedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<SeenRequest> _seen = new();
    private readonly CancellationTokenSource _stop = new();

    public CannedHttpServer()
    {
        // The listener must be started before the loop accepts from it, and the chosen port is
        // known only from then on.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Root => $"http://127.0.0.1:{Port}";

    public int Status { get; set; } = 200;
    public string ReplyBody { get; set; } = "{\"error_code\":0}";
    /// <summary>Accept the request and never answer.</summary>
    public bool Hang { get; set; }

    public IReadOnlyList<SeenRequest> Seen
    {
        // Hands out a copy made under the lock, so a test can enumerate it while further requests
        // arrive.
        get { lock (_seen) return _seen.ToArray(); }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging connection does not keep others from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                while (!_stop.IsCancellationRequested)
                {
                    var request = await Read(stream);
                    if (request == null) return;
                    // Recorded before the answer, so a client that has its reply, or waits for one
                    // in vain, is already in Seen.
                    lock (_seen) _seen.Add(request);
                    if (Hang)
                    {
                        // Holds the connection open until Dispose cancels the token; the delay
                        // then throws and the catch below ends the task.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    }
                    var body = Encoding.UTF8.GetBytes(ReplyBody);
                    // The length counts UTF-8 bytes, not characters. The connection stays open, so
                    // the client relies on it to find the end of the body.
                    var head = $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(body);
                }
            }
            catch (Exception) { }
        }
    }

    private static async Task<SeenRequest?> Read(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            // Reading one byte at a time stops exactly after the blank line and leaves the body in
            // the stream. Zero bytes means the client has closed.
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // The request line splits into method, target and version: "POST /auth HTTP/1.1" gives
        // "POST" and "/auth".
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // One read may return only part of the body, so the loop goes on until the announced
            // length is reached. A connection closed before that yields no request.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return null;
            read += n;
        }
        return new SeenRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
