using System.Globalization;
using System.Text;

namespace Tavo.Engine.Serialization;

/// <summary>
/// Where a reader is inside a JSON document ("$.children[2].components[0].speed"), kept as a chain of
/// small links so the text is only built when a fault is reported.
/// </summary>
internal sealed class JsonPath
{
    public static readonly JsonPath Root = new(null, null, -1);

    private readonly JsonPath? _parent;
    private readonly string? _name;
    private readonly int _index;

    private JsonPath(JsonPath? parent, string? name, int index)
    {
        _parent = parent;
        _name = name;
        _index = index;
    }

    public JsonPath Child(string name) => new(this, name, -1);

    public JsonPath Item(int index) => new(this, null, index);

    public override string ToString()
    {
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    private void Append(StringBuilder sb)
    {
        if (_parent == null)
        {
            sb.Append('$');
            return;
        }

        _parent.Append(sb);
        if (_name != null)
        {
            sb.Append('.').Append(_name);
        }
        else
        {
            sb.Append('[').Append(_index.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
    }
}
