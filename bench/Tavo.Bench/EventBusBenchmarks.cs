using BenchmarkDotNet.Attributes;
using EventDispatchSync;

namespace Tavo.Bench;

/// <summary>Publishing one int event to eight receivers, against a multicast delegate with the same eight targets.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int Receivers = 8;
    private readonly Dispatcher _bus = new();
    private readonly Sink[] _sinks = new Sink[Receivers];
    private Action<int>? _multicast;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Receivers; i++)
        {
            _sinks[i] = new Sink();
            _bus.RegisterReceiver<int>(EventConst.GameStart, _sinks[i].On);
            _multicast += _sinks[i].On;
        }

        // Another identifier in the table, as in the game.
        _bus.RegisterReceiver<SBGameStatus.GameStatus>(EventConst.UpGameStatus, s => { });
    }

    [Benchmark(Baseline = true)]
    public void MulticastDelegate() => _multicast!(_value++);

    [Benchmark]
    public void Dispatch() => _bus.Dispatch(EventConst.GameStart, _value++);

    private sealed class Sink
    {
        public long Sum;

        public void On(int value) => Sum += value;
    }
}
