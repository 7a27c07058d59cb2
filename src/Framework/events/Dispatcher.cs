using System.Runtime.CompilerServices;

namespace EventDispatchSync;

/// <summary>
/// Publish/subscribe bus keyed by integer event identifiers. Receivers take one value of a fixed type
/// and are called synchronously, in registration order, before the publishing call returns.
/// Main thread only.
/// </summary>
/// <remarks>
/// A publish walks the live receiver list. Removals during a walk only mark the entry, so the walk
/// never skips the receiver behind a removed one; marked entries are dropped once the outermost walk
/// over that list ends. A receiver registered during a walk is called in that same walk, and one that
/// unregisters and registers again during a walk keeps its slot, so it is never called twice in a pass.
/// </remarks>
public class Dispatcher
{
    // Identifiers below this are also found by index, without hashing, on every publish.
    private const int IndexedIds = 2048;

    private readonly Dictionary<int, ReceiverList> mReceiverDic = new();
    private readonly Dictionary<int, Type> mReceiverTypeDic = new();
    private readonly ReceiverList?[] _indexed = new ReceiverList?[IndexedIds];

    /// <summary>A registered callback, seen without its value type.</summary>
    public interface IReceiver
    {
        /// <summary>Whether the receiver's value type is exactly <paramref name="type"/>.</summary>
        bool IsType(Type type);

        /// <summary>Calls the receiver with an untyped value; a value that is not of its type is a cast failure.</summary>
        void Invoke(object data);
    }

    /// <summary>
    /// Appends <paramref name="action"/> to the receivers of <paramref name="id"/>; false (and no change) for null
    /// or a callback already registered there with the same <typeparamref name="T"/>. The first registration
    /// under an identifier with no recorded type records <typeparamref name="T"/> (see <see cref="GetType(int)"/>).
    /// </summary>
    public bool RegisterReceiver<T>(int id, Action<T> action)
    {
        if (action is null)
        {
            return false;
        }

        mReceiverTypeDic.TryAdd(id, typeof(T));
        var receiver = new Receiver<T>(action);
        if (mReceiverDic.TryGetValue(id, out var list))
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!receiver.Equals(list.Items[i].Receiver))
                {
                    continue;
                }

                if (!list.Items[i].Removed)
                {
                    return false;
                }

                // Unregistered earlier in the running walk: take the old slot back, so the callback
                // is neither lost nor called a second time in that walk.
                list.Revive(i);
                return true;
            }
        }
        else
        {
            list = new ReceiverList();
            mReceiverDic.Add(id, list);
            if ((uint)id < IndexedIds)
            {
                _indexed[id] = list;
            }
        }

        list.Add(receiver, action, typeof(T));
        return true;
    }

    /// <summary>
    /// Removes every registration of <paramref name="action"/> under <paramref name="id"/>; an unknown identifier or
    /// callback does nothing. When no receiver is left, the identifier's recorded type is forgotten.
    /// </summary>
    public void UnRegisterReceiver<T>(int id, Action<T> action)
    {
        if (action is null || !mReceiverDic.TryGetValue(id, out var list))
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            ref var entry = ref list.Items[i];
            if (!entry.Removed && entry.Receiver is Receiver<T> r && r.Equals(action))
            {
                list.Remove(i);
            }
        }

        if (list.Live == 0)
        {
            mReceiverTypeDic.Remove(id);
        }
    }

    /// <summary>
    /// Calls every receiver of value type <typeparamref name="T"/> under <paramref name="id"/>, in registration order,
    /// before returning; receivers of other types are skipped. An exception thrown by a receiver ends the pass and
    /// reaches the caller.
    /// </summary>
    public void Dispatch<T>(int id, T data)
    {
        var list = (uint)id < IndexedIds ? _indexed[id] : mReceiverDic.GetValueOrDefault(id);
        if (list is null)
        {
            return;
        }

        var type = typeof(T);
        list.Depth++;
        try
        {
            // The length is read anew each step: receivers added during the walk are called too.
            for (var i = 0; i < list.Count; i++)
            {
                ref var entry = ref list.Items[i];
                if (!entry.Removed && entry.ValueType == type)
                {
                    // Registered as an Action<T> of exactly this T: no cast needed.
                    Unsafe.As<Action<T>>(entry.Callback)(data);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>Untyped publishing: every receiver under <paramref name="id"/> gets <paramref name="data"/>;
    /// one whose value type does not fit raises the cast failure. <paramref name="type"/> is not consulted.</summary>
    public void Dispatch(int id, object data, Type type)
    {
        if (!mReceiverDic.TryGetValue(id, out var list))
        {
            return;
        }

        list.Depth++;
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                ref var entry = ref list.Items[i];
                if (!entry.Removed)
                {
                    entry.Receiver.Invoke(data);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>The value type recorded for <paramref name="id"/>, or null.</summary>
    public Type? GetType(int id) => mReceiverTypeDic.TryGetValue(id, out var type) ? type : null;

    /// <summary>Forgets every receiver and recorded type; a walk in progress calls no one else.</summary>
    public void Clear()
    {
        foreach (var list in mReceiverDic.Values)
        {
            list.RemoveAll();
        }

        mReceiverDic.Clear();
        mReceiverTypeDic.Clear();
        Array.Clear(_indexed);
    }

    /// <summary>A callback taking a <typeparamref name="T"/>.</summary>
    public sealed class Receiver<T> : IReceiver
    {
        private readonly Action<T>? mReceiver;

        /// <summary>Wraps <paramref name="action"/>; a null callback makes a receiver that does nothing when called.</summary>
        public Receiver(Action<T>? action)
        {
            mReceiver = action;
        }

        /// <summary>True only when <paramref name="type"/> is exactly <typeparamref name="T"/> (no base types, no conversions).</summary>
        public bool IsType(Type type) => type == typeof(T);

        /// <summary>Calls the callback with <paramref name="data"/>; nothing happens when there is no callback.</summary>
        public void Invoke(T data) => mReceiver?.Invoke(data);

        /// <summary>
        /// Calls the callback with <paramref name="data"/> taken as a <typeparamref name="T"/>; null passes as
        /// null for a reference type. Any other value (or null for a value type) throws <see cref="InvalidCastException"/>.
        /// </summary>
        public void Invoke(object data)
        {
            if (data is T value)
            {
                Invoke(value);
            }
            else if (data is null && default(T) is null)
            {
                Invoke(default(T)!);
            }
            else
            {
                var actual = data is null ? "null" : data.GetType().FullName;
                throw new InvalidCastException($"Event value of type {actual} cannot be passed to a receiver of {typeof(T).FullName}.");
            }
        }

        /// <summary>True when <paramref name="receiver"/> is a <see cref="Receiver{T}"/> of the same value type with an equal callback.</summary>
        public bool Equals(IReceiver? receiver) =>
            receiver is not null && receiver.IsType(typeof(T)) && receiver is Receiver<T> other && Equals(other.mReceiver);

        /// <summary>Same function on the same target object.</summary>
        public bool Equals(Action<T>? action) => Equals(mReceiver, action);
    }

    /// <summary>The receivers of one identifier, in registration order, with removal marks for running walks.</summary>
    private sealed class ReceiverList
    {
        public Entry[] Items = new Entry[4];
        public int Count;
        public int Live;
        public int Depth;
        private bool _dirty;

        public void Add(IReceiver receiver, Delegate callback, Type valueType)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }

            Items[Count++] = new Entry { Receiver = receiver, Callback = callback, ValueType = valueType };
            Live++;
        }

        public void Remove(int index)
        {
            Live--;
            if (Depth > 0)
            {
                Items[index].Removed = true;
                _dirty = true;
                return;
            }

            Count--;
            Array.Copy(Items, index + 1, Items, index, Count - index);
            Items[Count] = default;
        }

        public void Revive(int index)
        {
            Items[index].Removed = false;
            Live++;
        }

        public void RemoveAll()
        {
            for (var i = 0; i < Count; i++)
            {
                Items[i].Removed = true;
            }

            Live = 0;
            _dirty = true;
            if (Depth == 0)
            {
                Compact();
            }
        }

        public void EndWalk()
        {
            Depth--;
            if (Depth == 0 && _dirty)
            {
                Compact();
            }
        }

        private void Compact()
        {
            var kept = 0;
            for (var i = 0; i < Count; i++)
            {
                if (!Items[i].Removed)
                {
                    Items[kept++] = Items[i];
                }
            }

            Array.Clear(Items, kept, Count - kept);
            Count = kept;
            _dirty = false;
        }
    }

    /// <summary>A receiver with its callback and value type beside it, so a publish needs only the entry.</summary>
    private struct Entry
    {
        public IReceiver Receiver;
        public Delegate Callback;
        public Type ValueType;
        public bool Removed;
    }
}
