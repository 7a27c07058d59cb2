/*
 * Answers real HTTP requests on the loopback address so that client code can be tested without an
 * outside network. The constructor picks a port, starts the listener and launches LoopAsync, which
 * passes each request to HandleAsync on a task of its own, so a slow answer does not hold up the
 * next. HandleAsync records the headers, then chooses the answer by the first path segment.
 * Dispose closes the listener, which ends the loop, but does not wait for handlers still running.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavo.Engine.Tests.Services;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port:
/// /ok, /missing (404), /bytes/N (N bytes, length declared), /chunked/N (N bytes, no length), /echo.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Kept so that Dispose can wait for the loop to end.
    /// </summary>
    private readonly Task _loop;

    public TestHttpServer()
    {
        Port = FreePort();
        // HttpListener accepts only prefixes that end in a slash.
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(LoopAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Header lines of every request, as the server saw them.</summary>
    public ConcurrentQueue<string> SeenHeaders { get; } = new();

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. It is read while the probe is still
    /// bound, and the probe is then stopped so that the caller can bind the port itself.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Closing makes the pending GetContextAsync throw, which is how the loop leaves its wait.
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
    }

    private async Task LoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            foreach (var key in request.Headers.AllKeys)
            {
                // Queued before any answer is sent, so a test that has its response can already
                // find the headers here.
                SeenHeaders.Enqueue(key + ": " + request.Headers[key]);
            }

            // /bytes/10 gives "bytes" and "10"; a bare / gives no parts, so the switch sees null
            // and answers 404.
            var parts = request.Url!.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            switch (parts.FirstOrDefault())
            {
                case "ok":
                    await WriteAsync(response, 200, Encoding.UTF8.GetBytes("hello"));
                    break;
                case "bytes":
                    await WriteAsync(response, 200, Filler(int.Parse(parts[1])));
                    break;
                case "chunked":
                    // Must be set before the first write, which sends the headers. The client then
                    // learns the size only by reading to the end.
                    response.SendChunked = true;
                    var left = int.Parse(parts[1]);
                    var block = Filler(4096);
                    while (left > 0)
                    {
                        // For 10000 bytes the blocks are 4096, 4096 and 1808; for 0 the loop is
                        // skipped and the body is empty.
                        var n = Math.Min(left, block.Length);
                        await response.OutputStream.WriteAsync(block.AsMemory(0, n));
                        left -= n;
                    }

                    response.Close();
                    break;
                case "echo":
                    using (var body = new MemoryStream())
                    {
                        await request.InputStream.CopyToAsync(body);
                        // These headers report what arrived and have to be set before WriteAsync
                        // starts the body. A missing one comes back as an empty string.
                        response.Headers["X-Method"] = request.HttpMethod;
                        response.Headers["X-Content-Type"] = request.ContentType ?? string.Empty;
                        response.Headers["X-Test"] = request.Headers["X-Test"] ?? string.Empty;
                        await WriteAsync(response, 200, body.ToArray());
                    }

                    break;
                default:
                    await WriteAsync(response, 404, Encoding.UTF8.GetBytes("no such thing"));
                    break;
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (size limit, abort): expected in these tests.
        }
    }

    private static async Task WriteAsync(HttpListenerResponse response, int status, byte[] body)
    {
        response.StatusCode = status;
        // Declared before the body, so a client can refuse an answer by its length without reading
        // it.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    /// <summary>
    /// Repeats a to z, so byte 26 is 'a' again. The chunked route restarts the pattern with each
    /// block: its byte 4096 is 'a', while in /bytes/N it is 'o', since 4096 % 26 is 14.
    /// </summary>
    private static byte[] Filler(int n)
    {
        var bytes = new byte[n];
        for (var i = 0; i < n; i++)
        {
            bytes[i] = (byte)('a' + (i % 26));
        }

        return bytes;
    }
}
