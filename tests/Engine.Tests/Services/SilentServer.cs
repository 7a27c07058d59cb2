using System.Net;
using System.Net.Sockets;

namespace Tavo.Engine.Tests.Services;

/// <summary>Accepts connections on 127.0.0.1, reads what comes and never answers; counts clients that hang up.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _accepted;
    private int _closed;
    private int _requested;

    public SilentServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Connections on which a request arrived. A connection can be accepted before the client's
    /// request is bound to it; a request cancelled in that gap leaves the connection idle in the client's
    /// pool instead of closing it, so tests that cancel wait for this rather than for the accept.</summary>
    public int Requested => Volatile.Read(ref _requested);

    /// <summary>Connections the client closed (a cancelled request hangs up).</summary>
    public int Closed => Volatile.Read(ref _closed);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref _accepted);
            _ = Task.Run(() => DrainAsync(client));
        }
    }

    private async Task DrainAsync(TcpClient client)
    {
        using (client)
        {
            var buffer = new byte[4096];
            try
            {
                var stream = client.GetStream();
                var first = true;
                while (await stream.ReadAsync(buffer, _stop.Token) > 0)
                {
                    if (first)
                    {
                        first = false;
                        Interlocked.Increment(ref _requested);
                    }
                }

                Interlocked.Increment(ref _closed);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (!_stop.IsCancellationRequested)
                {
                    Interlocked.Increment(ref _closed);
                }
            }
        }
    }
}
