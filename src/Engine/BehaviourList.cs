/*
 * Stores behaviours in insertion order in an array that doubles when full. Remove only blanks a
 * slot, so indices held by a running loop stay valid; readers must skip nulls, and Count includes
 * them. Compact moves entries, so it belongs between passes.
 */
namespace Tavo.Engine;

/// <summary>A list walked by index every frame; removals leave holes that are compacted between passes.</summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_items[i], b))
            {
                _items[i] = null;
                _holes++;
                return;
            }
        }
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b is not null)
            {
                _items[w++] = b;
            }
        }

        // With [a, null, c], w ends at 2; clearing the tail drops the leftover second reference to
        // c.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
