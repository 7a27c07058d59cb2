using System.Text;

namespace Tavo.Engine.Assets;

/// <summary>A text or binary file (.txt, .json, .csv, .bytes, …).</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Bytes = bytes;
        Name = "TextAsset";
    }

    public TextAsset(string text)
        : this(Encoding.UTF8.GetBytes(text ?? string.Empty))
    {
        _text = text ?? string.Empty;
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a byte-order mark is skipped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    public override string ToString() => Text;

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
