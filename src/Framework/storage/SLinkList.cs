using System.Globalization;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// An ordered list of stored values kept in the store as a doubly linked chain of keys: K_Origin names
/// the first element, K_MaxId the next id; element i lives under K_i with links K_i_n and K_i_p.
/// Every change is written at once.
/// </summary>
public class SLinkList<T> : SBase
    where T : SBase, new()
{
    private const string OriginStrFormat = "{0}_Origin";
    private const string MaxIdFormat = "{0}_MaxId";
    private const string KeyFormat = "{0}_{1}";
    private const string NextFormat = "{0}_n";
    private const string PreviousFormat = "{0}_p";

    private Node? __first;
    private Node? last;
    private string? originkey;
    private string? m_origin;
    private int maxid;
    private string? MaxIDKey;

    /// <summary>Number of elements in the list.</summary>
    public int Count { get; private set; }

    private Node? first
    {
        get => __first;
        set
        {
            __first = value;
            if (sb == null || originkey == null)
            {
                return;
            }

            if (value == null)
            {
                m_origin = null;
                sb.Delete(originkey);
            }
            else
            {
                m_origin = value.Key;
                sb.SetSrting(originkey, value.Key);
            }
        }
    }

    /// <summary>
    /// Appends a new element under a fresh id (key K_id, its values at their defaults) and returns it; it
    /// stays bound, so setting its values writes to the store.
    /// </summary>
    public T AddLast()
    {
        var node = new Node(CeartNew(), sb);
        if (last != null)
        {
            last.Next = node;
            node.Previous = last;
        }
        else
        {
            first = node;
        }

        last = node;
        Count++;
        return node.Data;
    }

    /// <summary>Puts a new element in front, as <see cref="AddLast"/> makes one, and returns it.</summary>
    public T AddFirst()
    {
        var node = new Node(CeartNew(), sb);
        if (first != null)
        {
            var old = first;
            old.Previous = node;
            node.Next = old;
            first = node;
        }
        else
        {
            first = node;
            last = node;
        }

        Count++;
        return node.Data;
    }

    /// <summary>
    /// Removes the first element with <paramref name="d"/>'s key and deletes its values and links; an element
    /// that is not in the list changes nothing.
    /// </summary>
    public void Remove(T d)
    {
        var node = FindNode(d);
        if (node == null)
        {
            return;
        }

        var prev = node.Previous;
        var next = node.Next;
        if (prev != null)
        {
            prev.Next = next;
        }

        if (next != null)
        {
            next.Previous = prev;
        }

        if (ReferenceEquals(node, first))
        {
            first = next;
        }

        if (ReferenceEquals(node, last))
        {
            last = prev;
        }

        Count--;
        node.Delete();
    }

    /// <summary>The elements in order, in a new list; they stay bound to their keys.</summary>
    public List<T> ToList()
    {
        var list = new List<T>(Count);
        for (var n = first; n != null; n = n.Next)
        {
            list.Add(n.Data);
        }

        return list;
    }

    /// <summary>The first element <paramref name="match"/> accepts, or null.</summary>
    public T? Find(Predicate<T> match)
    {
        for (var n = first; n != null; n = n.Next)
        {
            if (match(n.Data))
            {
                return n.Data;
            }
        }

        return null;
    }

    /// <summary>Calls <paramref name="action"/> on each element in order until it returns false.</summary>
    public void ForEach(Predicate<T> action)
    {
        for (var n = first; n != null; n = n.Next)
        {
            if (!action(n.Data))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Moves <paramref name="d"/> in front of the element at <paramref name="index"/> before the move, so
    /// moving towards the end lands at <paramref name="index"/> - 1. Nothing happens for an index outside
    /// the list or an element not in it.
    /// </summary>
    public void MoveTo(T d, int index)
    {
        if (index < 0 || index >= Count)
        {
            return;
        }

        var node = FindNode(d);
        var target = GetNode(index);
        if (node == null || target == null || ReferenceEquals(node, target) || ReferenceEquals(node.Next, target))
        {
            return;
        }

        // Unlink.
        var prev = node.Previous;
        var next = node.Next;
        Link(prev, next);
        if (ReferenceEquals(node, first))
        {
            first = next;
        }

        if (ReferenceEquals(node, last))
        {
            last = prev;
        }

        // Insert in front of the target.
        var before = target.Previous;
        Link(before, node);
        Link(node, target);
        if (before == null)
        {
            first = node;
        }
    }

    /// <summary>Exchanges the places of two elements; nothing happens unless both are in the list and differ.</summary>
    public void Switch(T d1, T d2)
    {
        var a = FindNode(d1);
        var b = FindNode(d2);
        if (a == null || b == null || ReferenceEquals(a, b))
        {
            return;
        }

        if (ReferenceEquals(b.Next, a))
        {
            (a, b) = (b, a);
        }

        var pa = a.Previous;
        var na = a.Next;
        var pb = b.Previous;
        var nb = b.Next;
        var oldFirst = first;
        var oldLast = last;
        if (ReferenceEquals(na, b))
        {
            // Adjacent: pa, a, b, nb -> pa, b, a, nb.
            Link(pa, b);
            Link(b, a);
            Link(a, nb);
        }
        else
        {
            Link(pa, b);
            Link(b, na);
            Link(pb, a);
            Link(a, nb);
        }

        if (ReferenceEquals(oldFirst, a))
        {
            first = b;
        }
        else if (ReferenceEquals(oldFirst, b))
        {
            first = a;
        }

        if (ReferenceEquals(oldLast, a))
        {
            last = b;
        }
        else if (ReferenceEquals(oldLast, b))
        {
            last = a;
        }
    }

    /// <summary>Deletes the whole list from the store; ids stay unused while this object lives.</summary>
    public override void Delete()
    {
        var n = first;
        while (n != null)
        {
            var next = n.Next;
            n.Delete();
            n = next;
        }

        first = null;
        last = null;
        Count = 0;
        if (sb != null && MaxIDKey != null)
        {
            sb.Delete(MaxIDKey);
        }
    }

    /// <summary>Does nothing: every change is written at once.</summary>
    protected override void Write()
    {
    }

    /// <summary>
    /// Loads the chain from K_Origin along the K_i_n links. A link naming no element key of this list, or one
    /// already loaded (a cycle), ends the list there with a logged error; a stored id counter below a loaded id
    /// is raised past it.
    /// </summary>
    protected override void Read()
    {
        __first = null;
        last = null;
        Count = 0;
        if (!Bound)
        {
            return;
        }

        originkey = string.Format(OriginStrFormat, key);
        m_origin = sb!.GetSrting(originkey, null);
        MaxIDKey = string.Format(MaxIdFormat, key);
        maxid = sb.GetInt(MaxIDKey, 0);
        if (string.IsNullOrEmpty(m_origin))
        {
            return;
        }

        // The stored chain is outside input: every key it names must be one of this list's element
        // keys, and a key seen twice (a cycle) ends the walk.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Node? prev = null;
        var e = m_origin;
        while (!string.IsNullOrEmpty(e))
        {
            if (!TryElementId(e, out var id))
            {
                EngineLog.LogError($"Stored list \"{key}\": \"{e}\" is not a key of this list; the list ends before it ({Count} elements loaded).");
                break;
            }

            if (!seen.Add(e))
            {
                EngineLog.LogError($"Stored list \"{key}\": the chain returns to \"{e}\"; the list ends before the repeat ({Count} elements loaded).");
                break;
            }

            if (id >= maxid)
            {
                // A lost or stale counter must not hand out an id that is in use.
                maxid = id + 1;
            }

            var data = Bind(e);
            var node = new Node(data, sb);
            if (prev != null)
            {
                prev.InitNext(node);
                node.InitPrevious(prev);
            }
            else
            {
                first = node;
            }

            Count++;
            prev = node;
            e = sb.GetSrting(string.Format(NextFormat, e), null);
        }

        last = prev;
        if (__first == null)
        {
            // Nothing valid to start from: forget the bad origin so the next element starts a clean chain.
            m_origin = null;
        }
    }

    private T CeartNew() => Bind(string.Format(KeyFormat, key, MaxID()));

    private T Bind(string elementKey)
    {
        var d = new T();
        if (d is SStruct s)
        {
            s.InLinkList = true;
        }

        if (sb != null)
        {
            d.Init(sb, elementKey);
        }

        return d;
    }

    private int MaxID()
    {
        var id = maxid;
        maxid++;
        if (sb != null && MaxIDKey != null)
        {
            sb.SetInt(MaxIDKey, maxid);
        }

        return id;
    }

    // K_i with i a non-negative integer written without sign or leading zeros.
    private bool TryElementId(string e, out int id)
    {
        id = -1;
        var prefixLength = key!.Length + 1;
        if (e.Length <= prefixLength || !e.StartsWith(key, StringComparison.Ordinal) || e[key.Length] != '_')
        {
            return false;
        }

        var digits = e.AsSpan(prefixLength);
        if ((digits.Length > 1 && digits[0] == '0') || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out id))
        {
            return false;
        }

        return true;
    }

    private Node? FindNode(T? d)
    {
        var k = d?.Key;
        if (k == null)
        {
            return null;
        }

        for (var n = first; n != null; n = n.Next)
        {
            if (string.Equals(n.Key, k, StringComparison.Ordinal))
            {
                return n;
            }
        }

        return null;
    }

    private Node? GetNode(int index)
    {
        if (index < 0 || index >= Count)
        {
            return null;
        }

        var n = first;
        for (var i = 0; i < index && n != null; i++)
        {
            n = n.Next;
        }

        return n;
    }

    private static void Link(Node? x, Node? y)
    {
        if (x != null)
        {
            x.Next = y;
        }

        if (y != null)
        {
            y.Previous = x;
        }
    }

    private sealed class Node
    {
        private readonly StorageBase? sb;
        private Node? _Next;
        private Node? _Previous;

        public Node(T d, StorageBase? sb)
        {
            Data = d;
            this.sb = sb;
        }

        public T Data { get; }

        public string? Key => Data.Key;

        public Node? Next
        {
            get => _Next;
            set
            {
                if (ReferenceEquals(_Next, value))
                {
                    return;
                }

                _Next = value;
                WriteLink(NextFormat, value);
            }
        }

        public Node? Previous
        {
            get => _Previous;
            set
            {
                if (ReferenceEquals(_Previous, value))
                {
                    return;
                }

                _Previous = value;
                WriteLink(PreviousFormat, value);
            }
        }

        public void InitNext(Node? n) => _Next = n;

        public void InitPrevious(Node? p) => _Previous = p;

        public void Delete()
        {
            Data.Delete();
            if (sb != null && Key != null)
            {
                sb.Delete(string.Format(NextFormat, Key));
                sb.Delete(string.Format(PreviousFormat, Key));
            }
        }

        private void WriteLink(string format, Node? other)
        {
            if (sb == null || Key == null)
            {
                return;
            }

            var linkKey = string.Format(format, Key);
            if (other?.Key is { } k)
            {
                sb.SetSrting(linkKey, k);
            }
            else
            {
                sb.Delete(linkKey);
            }
        }
    }
}
