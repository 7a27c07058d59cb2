using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tavo.Engine.Input;

/// <summary>
/// Writes a recording file line by line (see <see cref="RecordingFormat"/>). Each frame is one line
/// built in a reused buffer and flushed to the file at once: nothing is allocated per frame and a
/// crash loses at most the frame being written.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    // Ten touches and every key held at once still fit.
    private const int LineCapacity = 4096;
    private readonly FileStream _file;
    private readonly byte[] _line = new byte[LineCapacity];
    private int _length;
    private int _lastWidth;
    private int _lastHeight;
    private bool _closed;

    private RecordingWriter(FileStream file, RecordingHeader header)
    {
        _file = file;
        _lastWidth = header.Width;
        _lastHeight = header.Height;
    }

    public string FilePath => _file.Name;

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Creates (or replaces) <paramref name="path"/> and writes the header; IO errors are thrown to the caller.</summary>
    public static RecordingWriter Create(string path, RecordingHeader header)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(header);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        try
        {
            var writer = new RecordingWriter(file, header);
            writer.WriteHeader(header);
            return writer;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Appends frame <paramref name="frame"/> as <paramref name="input"/> holds it after the poll.</summary>
    public void WriteFrame(int frame, float delta, float realTime, int width, int height, InputState input)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        _length = 0;
        Ascii("{\"f\":");
        Int(frame);
        Ascii(",\"dt\":");
        Float(delta);
        Ascii(",\"rt\":");
        Float(realTime);
        if (width != _lastWidth || height != _lastHeight)
        {
            Ascii(",\"w\":");
            Int(width);
            Ascii(",\"h\":");
            Int(height);
            _lastWidth = width;
            _lastHeight = height;
        }

        Ascii(",\"p\":");
        Point(input.PointerPosition);
        if (input.PointerHovered)
        {
            Ascii(",\"hv\":1");
        }

        if (input.TouchCount > 0)
        {
            Ascii(",\"t\":[");
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (i > 0)
                {
                    Byte((byte)',');
                }

                Byte((byte)'[');
                Int(t.FingerId);
                Ascii(",\"");
                Byte((byte)RecordingFormat.PhaseLetter(t.Phase));
                Ascii("\",");
                Float(t.Position.X);
                Byte((byte)',');
                Float(t.Position.Y);
                Byte((byte)']');
            }

            Byte((byte)']');
        }

        var anyKey = false;
        for (var k = 0; k < 256; k++)
        {
            // A key tapped within the frame is written as held for it: played back, the press lands on the
            // same frame and the release one frame later.
            if (!input.GetKey((KeyCode)k) && !input.GetKeyDown((KeyCode)k))
            {
                continue;
            }

            Ascii(anyKey ? "," : ",\"k\":[");
            anyKey = true;
            Int(k);
        }

        if (anyKey)
        {
            Byte((byte)']');
        }

        Ascii("}\n");
        Flush();
        FrameCount++;
    }

    /// <summary>Appends the state hash taken at the end of <paramref name="frame"/>, the frame written last.</summary>
    public void WriteStateHash(int frame, ulong hash)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        _length = 0;
        Ascii("{\"sh\":\"");
        hash.TryFormat(_line.AsSpan(_length), out var n, "x16", CultureInfo.InvariantCulture);
        _length += n;
        Ascii("\",\"f\":");
        Int(frame);
        Ascii("}\n");
        Flush();
    }

    /// <summary>Writes the closing record and closes the file; a file without one reads as cut short.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        try
        {
            _length = 0;
            Ascii("{\"end\":true,\"frames\":");
            Int(FrameCount);
            Ascii("}\n");
            Flush();
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void WriteHeader(RecordingHeader header)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("format", RecordingFormat.FormatName);
            json.WriteNumber("version", RecordingFormat.Version);
            json.WriteNumber("seed", header.Seed);
            json.WriteNumber("width", header.Width);
            json.WriteNumber("height", header.Height);
            if (header.Build is { } build)
            {
                json.WriteString("build", build);
            }

            json.WritePropertyName("prefs");
            if (header.Preferences is { } prefs)
            {
                using var doc = JsonDocument.Parse(prefs);
                doc.RootElement.WriteTo(json);
            }
            else
            {
                json.WriteNullValue();
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        _file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        _file.Flush();
    }

    private void Flush()
    {
        _file.Write(_line, 0, _length);
        // To the operating system, not the disk: a crash of the game keeps the line, and the frame
        // does not wait for the drive.
        _file.Flush(flushToDisk: false);
    }

    private void Ascii(string text)
    {
        _length += Encoding.ASCII.GetBytes(text, _line.AsSpan(_length));
    }

    private void Byte(byte b) => _line[_length++] = b;

    private void Int(int value)
    {
        value.TryFormat(_line.AsSpan(_length), out var n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    private void Float(float value)
    {
        // Shortest text that reads back to the same float, so replays see the very same numbers.
        if (!float.IsFinite(value))
        {
            value = 0f;
        }

        value.TryFormat(_line.AsSpan(_length), out var n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    private void Point(Vector2 p)
    {
        Byte((byte)'[');
        Float(p.X);
        Byte((byte)',');
        Float(p.Y);
        Byte((byte)']');
    }
}
