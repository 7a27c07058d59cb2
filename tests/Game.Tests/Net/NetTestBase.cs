using System.Collections.Concurrent;
using MirnBasic.Common;
using Tavo.Engine.Net;
using Tavo.Game.Tests.Support;
using Tavo.StudioServer;

namespace Tavo.Game.Tests.Net;

/// <summary>A headless engine plus a real studio server on a free 127.0.0.1 port, started per test.</summary>
public abstract class NetTestBase : GameTestBase, IAsyncLifetime
{
    private readonly List<StudioServerHost> _servers = new();

    protected StudioServerHost Server { get; private set; } = null!;

    /// <summary>Every request line the server logged.</summary>
    protected ConcurrentQueue<string> ServerLog { get; } = new();

    public virtual async Task InitializeAsync() => Server = await StartServer();

    public virtual async Task DisposeAsync()
    {
        foreach (var s in _servers)
        {
            await s.DisposeAsync();
        }
    }

    protected async Task<StudioServerHost> StartServer(string? db = null)
    {
        var s = await StudioServerHost.StartAsync(new StudioServerOptions { DbPath = db, RequestLog = ServerLog.Enqueue });
        _servers.Add(s);
        return s;
    }

    protected async Task StopServer(StudioServerHost s)
    {
        _servers.Remove(s);
        await s.DisposeAsync();
    }

    /// <summary>
    /// Polls the engine's HTTP service and the managers until <paramref name="done"/> holds, without
    /// stepping frames: no clock moves, so no time-out fires while the test waits on real I/O.
    /// </summary>
    protected void Pump(Func<bool> done, params NetMgr[] nets)
    {
        var deadline = Environment.TickCount64 + 10_000;
        var http = HttpService.For(Runtime);
        while (!done())
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting for the server");
            http.Poll();
            foreach (var n in nets)
            {
                n.OnUpdate();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Polls until every request of the managers has finished and been delivered.</summary>
    protected void Drain(params NetMgr[] nets) => Pump(() => nets.All(n => n.Channel.InFlight == 0 && n.Channel.UntrackedInFlight == 0), nets);

    /// <summary>Waits (polling) until the server has logged a line containing <paramref name="text"/>.</summary>
    protected void WaitForServerLog(string text, params NetMgr[] nets) => Pump(() => ServerLog.Any(l => l.Contains(text, StringComparison.Ordinal)), nets);
}
