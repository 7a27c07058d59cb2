using System.Text;

namespace Tavo.Engine.Desktop;

/// <summary>
/// A reusable NUL-terminated UTF-8 copy of a string for Raylib's text calls: the string overloads of
/// the bindings allocate on every call, which a steady frame must not.
/// </summary>
internal sealed class Utf8Text
{
    // On the pinned heap, so a pointer into it stays valid without a fixed block.
    private byte[] _buffer = GC.AllocateArray<byte>(256, pinned: true);

    /// <summary>Encodes <paramref name="text"/>; the pointer stays valid until the next call.</summary>
    public unsafe sbyte* Encode(string? text) => Encode((text ?? string.Empty).AsSpan());

    public unsafe sbyte* Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length)
        {
            _buffer = GC.AllocateArray<byte>(Math.Max(needed, _buffer.Length * 2), pinned: true);
        }

        var n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        fixed (byte* p = _buffer)
        {
            return (sbyte*)p;
        }
    }
}
