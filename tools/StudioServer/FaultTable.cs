using System.Collections.Concurrent;

namespace Tavo.StudioServer;

/// <summary>
/// Faults scripted by tests, per message id: each applies to the next <c>times</c> answers (or to all
/// of them). Empty in normal use.
/// </summary>
public sealed class FaultTable
{
    private readonly ConcurrentDictionary<uint, Entry> _faults = new();

    public void Set(uint id, Fault fault, int times = int.MaxValue) => _faults[id] = new Entry(fault, times);

    public void Clear(uint id) => _faults.TryRemove(id, out _);

    public void ClearAll() => _faults.Clear();

    /// <summary>The fault for this answer, if one is scripted; counts it down.</summary>
    public Fault? Take(uint id)
    {
        if (!_faults.TryGetValue(id, out var e))
        {
            return null;
        }

        if (e.Times == int.MaxValue)
        {
            return e.Fault;
        }

        var left = Interlocked.Decrement(ref e.Times);
        if (left <= 0)
        {
            _faults.TryRemove(new KeyValuePair<uint, Entry>(id, e));
        }

        return left >= 0 ? e.Fault : null;
    }

    private sealed class Entry
    {
        public Entry(Fault fault, int times)
        {
            Fault = fault;
            Times = times;
        }

        public Fault Fault { get; }

        public int Times;
    }
}
