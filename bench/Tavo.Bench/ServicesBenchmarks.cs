using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Net;
using Tavo.Engine.Storage;

namespace Tavo.Bench;

/// <summary>
/// Preferences reads through the static facade, as the game does every frame, and the HTTP poll at the
/// start of a frame with 100 requests waiting on a local server that never answers.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private readonly ConcurrentBag<TcpClient> _accepted = new();
    private HeadlessHost? _host;
    private string _folder = string.Empty;
    private TcpListener? _silent;
    private HttpService? _http;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _folder = Path.Combine(Path.GetTempPath(), "tavo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new EngineOptions { PreferencesPath = Path.Combine(_folder, "prefs.json") });
        for (var i = 0; i < 100; i++)
        {
            Prefs.SetInt("key" + i, i);
        }

        Prefs.SetInt("Tavo_Gold_", 1500);
        Prefs.SetFloat("volume", 0.5f);
        Prefs.SetString("name", "player");
        _silent = new TcpListener(IPAddress.Loopback, 0);
        _silent.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                var client = await _silent.AcceptTcpClientAsync();
                _accepted.Add(client);
            }
        });
        _http = HttpService.For(_host.Runtime);
        var port = ((IPEndPoint)_silent.LocalEndpoint).Port;
        for (var i = 0; i < 100; i++)
        {
            new HttpRequest("GET", $"http://127.0.0.1:{port}/r{i}") { TimeoutSeconds = 0f }.Send();
        }

        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _silent?.Stop();
        foreach (var client in _accepted)
        {
            client.Dispose();
        }

        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One int, one float and one string read.</summary>
    [Benchmark]
    public int PrefsReads() => Prefs.GetInt("Tavo_Gold_") + (int)Prefs.GetFloat("volume") + Prefs.GetString("name").Length;

    /// <summary>The per-frame poll while nothing completes.</summary>
    [Benchmark]
    public int HttpPollHundredInFlight()
    {
        _http!.Poll();
        return _http.InFlight;
    }
}
