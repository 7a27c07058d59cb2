/*
 * Makes a fresh array for each instance from element values parsed earlier, and hands it to the
 * codec for conversion when the member is not a plain array.
 */
namespace Tavo.Engine.Serialization;

/// <summary>An array or list; a copy of a prepared prototype when every element is immutable.</summary>
internal sealed class ArrayValue : BlueprintValue
{
    private readonly ValueCodec _codec;
    private readonly BlueprintValue[] _items;
    private readonly Array? _prototype;

    public ArrayValue(ValueCodec codec, BlueprintValue[] items)
    {
        _codec = codec;
        _items = items;
        // LeafValue ignores the build and returns the same object each time, so the array can be
        // filled once here and later copied with a shallow Clone. An empty items array passes this
        // test too and gives an empty prototype.
        if (Array.TrueForAll(items, i => i is LeafValue))
        {
            _prototype = Array.CreateInstance(codec.ElementType!, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                _prototype.SetValue(((LeafValue)items[i]).Value, i);
            }
        }
    }

    public override object? Materialize(InstanceBuild build)
    {
        Array array;
        if (_prototype != null)
        {
            array = (Array)_prototype.Clone();
        }
        else
        {
            array = Array.CreateInstance(_codec.ElementType!, _items.Length);
            for (var i = 0; i < _items.Length; i++)
            {
                array.SetValue(_items[i].Materialize(build), i);
            }
        }

        return _codec.Kind == ValueKind.Array ? array : _codec.ListFromArray(array);
    }
}
