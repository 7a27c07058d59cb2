/*
 * Turns a recording, one JSON object per line, into flat arrays in a single pass. Load reads the
 * bytes and Parse walks the lines: the header first, then consecutively numbered frames with state
 * hashes between them, then a closing record with the frame count. Touches and keys of all frames
 * lie end to end in two shared arrays; a frame holds only a start and a count, which TouchesOf and
 * KeysOf turn into slices. The Read helpers check one value each and throw with the line number,
 * so no partly checked Recording is ever returned.
 */
using System.Numerics;
using System.Text.Json;
using Tavo.Engine.Storage;

namespace Tavo.Engine.Input;

/// <summary>
/// A recording file read and checked as a whole before anything plays: every fault is a
/// <see cref="RecordingException"/> naming the file and the line. A file cut short (a crash while
/// recording) still plays the frames it holds; <see cref="Truncation"/> then says where it ends.
/// </summary>
public sealed class Recording
{
    /// <summary>
    /// Index 0 is the frame numbered FirstFrame; the numbers have no gaps, so they need not be
    /// stored.
    /// </summary>
    private readonly RecordingFrame[] _frames;
    /// <summary>
    /// Touches of all frames in file order, cut up by each frame's TouchStart and TouchCount.
    /// </summary>
    private readonly RecordingTouch[] _touches;
    private readonly KeyCode[] _keys;
    private readonly (int Frame, ulong Hash)[] _hashes;

    /// <summary>
    /// Private so that Parse, which does the checking, is the way to get an instance. The arrays
    /// are kept without copying.
    /// </summary>
    private Recording(string path, RecordingHeader header, int firstFrame, RecordingFrame[] frames, RecordingTouch[] touches, KeyCode[] keys, (int, ulong)[] hashes, string? truncation)
    {
        FilePath = path;
        Header = header;
        FirstFrame = firstFrame;
        _frames = frames;
        _touches = touches;
        _keys = keys;
        _hashes = hashes;
        Truncation = truncation;
    }

    public string FilePath { get; }

    public RecordingHeader Header { get; }

    /// <summary>Frame number of the first recorded frame.</summary>
    public int FirstFrame { get; }

    public int FrameCount => _frames.Length;

    /// <summary>Null for a complete file; else a message naming the file and the line where it was cut short.</summary>
    public string? Truncation { get; }

    /// <summary>
    /// Takes a position from 0, not a frame number: with FirstFrame 100, frame 102 is at index 2.
    /// Returned by reference to spare copying the struct.
    /// </summary>
    public ref readonly RecordingFrame Frame(int index) => ref _frames[index];

    /// <summary>
    /// The frame must come from this recording, because its start and count index this instance's
    /// array. Start 5 and count 2 give touches 5 and 6, without allocating.
    /// </summary>
    public ReadOnlySpan<RecordingTouch> TouchesOf(in RecordingFrame frame) => _touches.AsSpan(frame.TouchStart, frame.TouchCount);

    public ReadOnlySpan<KeyCode> KeysOf(in RecordingFrame frame) => _keys.AsSpan(frame.KeyStart, frame.KeyCount);

    /// <summary>The recorded state hashes in frame order: the frame each was taken at the end of, and the hash.</summary>
    public ReadOnlySpan<(int Frame, ulong Hash)> StateHashes => _hashes;

    /// <summary>Reads <paramref name="path"/>; throws <see cref="RecordingException"/> when it cannot be played.</summary>
    public static Recording Load(string path)
    {
        // A null or blank path is a caller's mistake and throws an argument exception, not a
        // RecordingException.
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, RecordingFormat.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RecordingException(path, 0, $"cannot be read ({ex.Message})");
        }

        return Parse(bytes, path);
    }

    /// <summary>Reads a recording held in memory; <paramref name="path"/> names it in messages.</summary>
    public static Recording Parse(ReadOnlySpan<byte> bytes, string path)
    {
        var frames = new List<RecordingFrame>();
        var touches = new List<RecordingTouch>();
        var keys = new List<KeyCode>();
        var hashes = new List<(int, ulong)>();
        RecordingHeader? header = null;
        var firstFrame = 0;
        // The screen size carries over from line to line: set by the header, replaced by a frame
        // that gives a new one, and copied into every frame.
        var width = 0;
        var height = 0;
        // Null until the closing record is met, so it serves both as the count to check and as the
        // sign that the file is complete.
        int? endFrames = null;
        var endLine = 0;
        string? truncation = null;
        var lineNumber = 0;
        var offset = 0;
        while (offset < bytes.Length)
        {
            // Blank lines are counted too, so messages give the line number a text editor shows.
            lineNumber++;
            var rest = bytes[offset..];
            var newline = rest.IndexOf((byte)'\n');
            // False only for a last line without its newline, which decides below whether bad JSON
            // is a cut or a fault.
            var terminated = newline >= 0;
            var line = terminated ? rest[..newline] : rest;
            offset += terminated ? newline + 1 : rest.Length;
            // Accepts files with Windows line ends; the newline itself is already off.
            if (line.Length > 0 && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.IsEmpty || line.Trim((byte)' ').IsEmpty)
            {
                continue;
            }

            // Tested after the blank-line skip, so empty lines may trail the closing record but
            // other text may not.
            if (endFrames != null)
            {
                throw new RecordingException(path, lineNumber, $"text after the closing record of line {endLine}");
            }

            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line.ToArray());
            }
            catch (JsonException ex)
            {
                // A broken line that has its newline was written whole, so it is a fault. A broken
                // header is one too, as nothing could be played without it.
                if (!terminated && header != null)
                {
                    // The last line was being written when the session stopped.
                    truncation = $"{path}: line {lineNumber}: cut off in the middle of a frame; the file holds {frames.Count} whole frames";
                    break;
                }

                // The parser counts bytes from 0 and the message from 1. Each line is parsed on
                // its own, so the position is already relative to it.
                throw new RecordingException(path, lineNumber, $"not valid JSON at byte {(ex.BytePositionInLine ?? 0) + 1} of the line");
            }

            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw new RecordingException(path, lineNumber, "expected a JSON object");
                }

                if (header == null)
                {
                    header = ReadHeader(root, path, lineNumber);
                    width = header.Width;
                    height = header.Height;
                    continue;
                }

                // Only the presence of "end" matters, not its value. It is tested before "f" is
                // read, because a closing record needs no frame number.
                if (root.TryGetProperty("end", out _))
                {
                    endFrames = ReadInt(root, "frames", path, lineNumber, 0, int.MaxValue);
                    endLine = lineNumber;
                    continue;
                }

                var f = ReadInt(root, "f", path, lineNumber, 0, int.MaxValue);
                if (root.TryGetProperty("sh", out var sh))
                {
                    // The last frame's number is firstFrame + count - 1: starting at 100 with 3
                    // frames read, the hash must name 102. Hash lines add no frame, so the
                    // numbering runs on past them.
                    hashes.Add((ReadHashFrame(f, frames.Count == 0 ? null : firstFrame + frames.Count - 1, path, lineNumber), ReadHash(sh, path, lineNumber)));
                    continue;
                }

                if (frames.Count == 0)
                {
                    // Recording may start at any frame number; later frames are counted from this
                    // one. With first frame 100 and 3 frames held, the next must be 103.
                    firstFrame = f;
                }
                else if (f != firstFrame + frames.Count)
                {
                    throw new RecordingException(path, lineNumber, $"frame {f} follows frame {firstFrame + frames.Count - 1}; frames must follow one another");
                }

                var dt = ReadFloat(root, "dt", path, lineNumber, required: true);
                if (dt < 0f)
                {
                    throw new RecordingException(path, lineNumber, $"\"dt\" must not be negative, found {dt}");
                }

                var rt = ReadFloat(root, "rt", path, lineNumber, required: false);
                // Either property alone makes both required, since ReadInt throws on a missing
                // one. The new size holds until another frame changes it.
                if (root.TryGetProperty("w", out _) || root.TryGetProperty("h", out _))
                {
                    width = ReadInt(root, "w", path, lineNumber, 1, 100_000);
                    height = ReadInt(root, "h", path, lineNumber, 1, 100_000);
                }

                var pointer = root.TryGetProperty("p", out var p) ? ReadPoint(p, path, lineNumber, "\"p\"") : Vector2.Zero;
                // Read leniently: a missing, non-numeric, fractional or zero value means no hover,
                // and none of them throws.
                var hovered = root.TryGetProperty("hv", out var hv) && hv.ValueKind == JsonValueKind.Number && hv.TryGetInt32(out var h) && h != 0;
                // The list's length before reading is this frame's start and its growth is the
                // count: from 7 touches to 9 gives start 7, count 2. Keys work the same way.
                var touchStart = touches.Count;
                if (root.TryGetProperty("t", out var t))
                {
                    ReadTouches(t, touches, path, lineNumber);
                }

                var keyStart = keys.Count;
                if (root.TryGetProperty("k", out var k))
                {
                    ReadKeys(k, keys, path, lineNumber);
                }

                frames.Add(new RecordingFrame(dt, rt, width, height, pointer, hovered, touchStart, touches.Count - touchStart, keyStart, keys.Count - keyStart));
            }
        }

        if (header == null)
        {
            // A file of zero bytes leaves the line number at 0, so it is raised to 1 to point at
            // the missing header.
            throw new RecordingException(path, Math.Max(1, lineNumber), "the file is empty; expected the header line of an input recording");
        }

        // A wrong count means whole lines were lost or added, which the numbering check cannot see
        // at the end of the file.
        if (endFrames is { } expected && expected != frames.Count)
        {
            throw new RecordingException(path, endLine, $"the closing record counts {expected} frames but the file holds {frames.Count}");
        }

        // The cut fell between lines, or just before the last newline. The message names the next
        // line, where more text was due.
        if (endFrames == null && truncation == null)
        {
            truncation = $"{path}: line {lineNumber + 1}: the file ends without its closing record (the session stopped early); it holds {frames.Count} frames";
        }

        return new Recording(path, header, firstFrame, frames.ToArray(), touches.ToArray(), keys.ToArray(), hashes.ToArray(), truncation);
    }

    /// <summary>
    /// With no frame read yet lastFrame is null, which differs from any number, so a hash ahead of
    /// the first frame is refused as well.
    /// </summary>
    private static int ReadHashFrame(int f, int? lastFrame, string path, int line)
    {
        if (f != lastFrame)
        {
            var after = lastFrame is { } last ? $"frame {last}" : "no frame";
            throw new RecordingException(path, line, $"a state hash for frame {f} follows {after}; it must follow the frame it was taken at");
        }

        return f;
    }

    /// <summary>
    /// Exactly 16 digits fill 64 bits, so the value cannot overflow and a shortened hash is caught.
    /// The hex style admits no sign, space or 0x prefix; "000000000000002a" reads as 42.
    /// </summary>
    private static ulong ReadHash(JsonElement sh, string path, int line)
    {
        if (sh.ValueKind != JsonValueKind.String || sh.GetString() is not { Length: 16 } text
            || !ulong.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var hash))
        {
            throw new RecordingException(path, line, "\"sh\" must be a state hash of 16 hexadecimal digits");
        }

        return hash;
    }

    /// <summary>
    /// The format name is checked first, so that some other JSON file is reported as not being a
    /// recording rather than as lacking a field.
    /// </summary>
    private static RecordingHeader ReadHeader(JsonElement root, string path, int line)
    {
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != RecordingFormat.FormatName)
        {
            throw new RecordingException(path, line, $"not an input recording: expected \"format\":\"{RecordingFormat.FormatName}\" in the header");
        }

        var version = ReadInt(root, "version", path, line, 1, int.MaxValue);
        // Only newer versions are refused; 1 up to the current one are read alike.
        if (version > RecordingFormat.Version)
        {
            throw new RecordingException(path, line, $"recorded in format version {version}; this build reads version {RecordingFormat.Version}");
        }

        string? prefs = null;
        if (root.TryGetProperty("prefs", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            if (p.ValueKind != JsonValueKind.Object)
            {
                throw new RecordingException(path, line, "\"prefs\" must be an object or null");
            }

            // The raw text is a string of its own, so it outlives the JsonDocument that Parse
            // disposes after this line. Missing and null preferences both stay null.
            prefs = p.GetRawText();
        }

        string? build = null;
        if (root.TryGetProperty("build", out var b))
        {
            // May be left out, but unlike "prefs" an explicit null is refused.
            build = b.ValueKind == JsonValueKind.String ? b.GetString() : throw new RecordingException(path, line, "\"build\" must be a string");
        }

        return new RecordingHeader
        {
            Build = build,
            Seed = ReadInt(root, "seed", path, line, int.MinValue, int.MaxValue),
            Width = ReadInt(root, "width", path, line, 1, 100_000),
            Height = ReadInt(root, "height", path, line, 1, 100_000),
            Preferences = prefs,
        };
    }

    /// <summary>
    /// Appends to the list shared by all frames; Parse works out this frame's share from the
    /// growth. An empty array adds nothing.
    /// </summary>
    private static void ReadTouches(JsonElement t, List<RecordingTouch> touches, string path, int line)
    {
        if (t.ValueKind != JsonValueKind.Array)
        {
            throw new RecordingException(path, line, "\"t\" must be an array of touches");
        }

        var i = 0;
        foreach (var touch in t.EnumerateArray())
        {
            var where = $"\"t\"[{i}]";
            if (touch.ValueKind != JsonValueKind.Array || touch.GetArrayLength() != 4)
            {
                throw new RecordingException(path, line, $"{where} must be [finger, phase, x, y]");
            }

            var id = touch[0];
            // The kind is tested first because TryGetInt32 throws on a non-number; on a number
            // such as 1.5 or one too large for int it returns false.
            if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var finger) || finger < 0 || finger >= RecordingFormat.MaxFingers)
            {
                throw new RecordingException(path, line, $"{where}: the finger id must be a whole number 0..{RecordingFormat.MaxFingers - 1}");
            }

            // GetString would throw on a number, so other kinds are passed on as null.
            var phaseText = touch[1].ValueKind == JsonValueKind.String ? touch[1].GetString() : null;
            if (!RecordingFormat.TryParsePhase(phaseText, out var phase))
            {
                throw new RecordingException(path, line, $"{where}: the phase must be one of \"b\", \"m\", \"s\", \"e\", \"c\"");
            }

            var x = Number(touch[2], path, line, where);
            var y = Number(touch[3], path, line, where);
            touches.Add(new RecordingTouch(finger, phase, new Vector2(x, y)));
            i++;
        }
    }

    /// <summary>
    /// InputState masks key codes to 0..255, so a code of 256 would land on key 0; the range is
    /// enforced here instead.
    /// </summary>
    private static void ReadKeys(JsonElement k, List<KeyCode> keys, string path, int line)
    {
        if (k.ValueKind != JsonValueKind.Array)
        {
            throw new RecordingException(path, line, "\"k\" must be an array of key codes");
        }

        foreach (var key in k.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Number || !key.TryGetInt32(out var code) || code < 0 || code > 255)
            {
                throw new RecordingException(path, line, "\"k\" holds key codes 0..255 only");
            }

            keys.Add((KeyCode)code);
        }
    }

    private static Vector2 ReadPoint(JsonElement p, string path, int line, string name)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
        {
            throw new RecordingException(path, line, $"{name} must be [x, y]");
        }

        return new Vector2(Number(p[0], path, line, name), Number(p[1], path, line, name));
    }

    /// <summary>
    /// A number too large for float, such as 1e39, can come back as infinity, so finiteness is
    /// tested apart from parsing. The name only serves the message.
    /// </summary>
    private static float Number(JsonElement e, string path, int line, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v) || !float.IsFinite(v))
        {
            throw new RecordingException(path, line, $"{name}: expected a finite number");
        }

        return v;
    }

    /// <summary>
    /// Both bounds are inclusive, and a missing property is reported apart from a bad one.
    /// </summary>
    private static int ReadInt(JsonElement root, string name, string path, int line, int min, int max)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            throw new RecordingException(path, line, $"\"{name}\" is missing");
        }

        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v) || v < min || v > max)
        {
            throw new RecordingException(path, line, $"\"{name}\" must be a whole number{(min > int.MinValue ? $" from {min}" : string.Empty)}");
        }

        return v;
    }

    /// <summary>
    /// Only absence is forgiven when the property is optional, giving 0; a value that is present
    /// but malformed still throws.
    /// </summary>
    private static float ReadFloat(JsonElement root, string name, string path, int line, bool required)
    {
        if (!root.TryGetProperty(name, out var e))
        {
            return required ? throw new RecordingException(path, line, $"\"{name}\" is missing") : 0f;
        }

        return Number(e, path, line, $"\"{name}\"");
    }
}
