/*
 * Measures the message channel against a studio server that the setup starts locally.
 * NetBenchmarks prepares a 1024-byte body and 100 requests that stay unanswered, then times
 * encoding, substitution and polling. NetRoundTripBenchmarks sends one question at a time, waits
 * for its listener to fire and records each latency for a summary at cleanup. Neither steps the
 * host while measuring: both call HttpService.Poll and then NetMgr.OnUpdate by hand to move
 * traffic along.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using MirnBasic.Common;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Net;
using Tavo.StudioServer;

namespace Tavo.Bench;

/// <summary>The message channel: writing and substituting a 1 KB message, one frame's poll with 100 requests in flight.</summary>
[MemoryDiagnoser]
public class NetBenchmarks
{
    private HeadlessHost? _host;
    private StudioServerHost? _server;
    private NetMgr? _net;
    private HttpService? _http;
    private GameRank _message = null!;
    private byte[] _buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        // A nickname long enough to make the whole body 1 KB.
        _message = new GameRank { Machine = "0123456789abcdef0123456789abcdef", NickName = string.Empty, RankType = 1, Num = 1234.5f };
        // The body is measured with an empty nickname and the shortfall filled with letters: if
        // the empty form took 100 bytes, 924 letters would follow. The check below catches an
        // encoding where that sum does not come out at 1024.
        _message.NickName = new string('n', 1024 - _message.GetBytes().Length);
        _buffer = _message.GetBytes();
        if (_buffer.Length != 1024)
        {
            throw new InvalidOperationException($"body is {_buffer.Length} bytes, expected 1024");
        }

        _server = StudioServerHost.StartAsync().GetAwaiter().GetResult();
        // Set before the first Quest, so that the rank questions below are left without an answer
        // and remain in flight for the whole run.
        _server.Faults.Set(20006, new Fault(FaultKind.Nothing));
        _net = new NetMgr(_server.Url);
        _http = HttpService.For(_host.Runtime);
        for (var i = 0; i < 100; i++)
        {
            _net.Quest(new PlayerRankDataQuest { Machine = "bench", rankType = 1 });
        }

        // Let the requests reach the server; the clock does not move, so none times out.
        Thread.Sleep(500);
        Poll100InFlight();
        // Channel and HTTP service keep separate counts, and both must be 100, or Poll100InFlight
        // would time a shorter walk than its name promises.
        if (_net.Channel.InFlight != 100 || _http.InFlight != 100)
        {
            throw new InvalidOperationException($"expected 100 requests in flight, have {_net.Channel.InFlight}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _net?.Clear();
        _host?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>JSON of a 1 KB message, then the send table over it.</summary>
    [Benchmark]
    public int EncodeAndSubstitute1KB() => NetMgr.HandleSendData(_message.GetBytes()).Length;

    /// <summary>The substitution alone, in place over 1 KB.</summary>
    [Benchmark]
    public void Substitute1KB() => NetMgr.MapperBuffer(NetMgr.SendByteMap, _buffer);

    /// <summary>One frame's delivery work: the engine's HTTP poll and the channel's walk, 100 requests waiting.</summary>
    [Benchmark]
    public void Poll100InFlight()
    {
        _http!.Poll();
        _net!.OnUpdate();
    }
}

/// <summary>Round trips to a local studio server: one leaderboard question and its routed answer per operation.</summary>
[MemoryDiagnoser]
public class NetRoundTripBenchmarks
{
    private const int Messages = 1000;
    private readonly List<double> _latencies = new();
    private HeadlessHost? _host;
    private StudioServerHost? _server;
    private NetMgr? _net;
    private HttpService? _http;
    private bool _answered;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _server = StudioServerHost.StartAsync().GetAwaiter().GetResult();
        // Fills the leaderboard with 50 entries, the last argument running from 0 to 490.
        // RoundTrip asks as seed7, which is one of them.
        for (var i = 0; i < 50; i++)
        {
            _server.Store.AddScoreAsync(19, "seed" + i, "P" + i, 1, i * 10).GetAwaiter().GetResult();
        }

        _net = new NetMgr(_server.Url);
        _http = HttpService.For(_host.Runtime);
        // This listener is the only place that sets the flag RoundTrip waits on.
        _net.RegisterListener(2, 6, _ => _answered = true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_latencies.Count > 0)
        {
            // Percentile and the maximum both index into the list, so it has to be sorted first.
            // The list holds the latencies of all RoundTrip invocations on this instance, warm-up
            // included.
            _latencies.Sort();
            var line = string.Create(CultureInfo.InvariantCulture,
                $"NetRoundTrip: {_latencies.Count} messages, p50 {Percentile(0.50):0.000} ms, p99 {Percentile(0.99):0.000} ms, max {_latencies[^1]:0.000} ms");
            Console.WriteLine(line);
            File.AppendAllText(Path.Combine(Path.GetTempPath(), "tavo-net-roundtrip.txt"), line + Environment.NewLine);
        }

        _host?.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// One invocation sends 1000 messages; OperationsPerInvoke divides the result so that the
    /// report shows the cost per message.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    public void RoundTrip()
    {
        for (var i = 0; i < Messages; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // Cleared before the question goes out; a flag left over from the previous message
            // would end the wait at once.
            _answered = false;
            _net!.Quest(new PlayerRankDataQuest { Machine = "seed7", rankType = 1 });
            while (!_answered)
            {
                _http!.Poll();
                _net.OnUpdate();
                Thread.SpinWait(20);
            }

            _latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Nearest-rank percentile over the sorted list: with 1000 entries, p = 0.5 gives index 499. It
    /// needs at least one entry, which Cleanup checks first.
    /// </summary>
    private double Percentile(double p) => _latencies[Math.Min(_latencies.Count - 1, (int)Math.Ceiling(p * _latencies.Count) - 1)];
}
