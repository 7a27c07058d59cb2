using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Engine.Storage;

/// <summary>
/// The key-value preferences store: typed values kept in memory and mirrored to one JSON object on
/// disk. The file is replaced atomically at the end of every frame that changed something, on
/// <see cref="Save"/> and at shutdown, so a crash never costs more than the frame in progress.
/// A value asked for as another type than it was stored as is converted when that loses nothing
/// ("2500" or 4.0 as an int); otherwise the default is used with one warning, and the file as it was
/// read is copied aside before it is next written. Only a regular file of at most
/// <see cref="MaxFileBytes"/> is read; a folder, device or pipe is neither read nor replaced.
/// Main thread only.
/// </summary>
#pragma warning disable CA1001 // The writer only wraps an in-memory buffer; the runtime stops the store through Shutdown.
public sealed class PreferencesStore : EngineSystem
#pragma warning restore CA1001
{
    /// <summary>Suffix of the file a write goes to before it replaces the real one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>How long after a failed write the store tries again by itself, in milliseconds.</summary>
    public const int RetryIntervalMs = 1000;

    /// <summary>Suffix under which an unreadable file is kept aside.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Largest file read; a bigger one is set aside as unusable.</summary>
    public const int MaxFileBytes = 4 << 20;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _keyOrder = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;

    // Changed since the last write attempt: write at the end of this frame.
    private bool _dirty;

    // Memory differs from the file.
    private bool _unsaved;

    // The last write failed; the error was logged once and stays quiet until a write succeeds.
    private bool _writeFailing;

    // While writes fail, when to try again without waiting for another change (Environment.TickCount64).
    private long _retryAt;

    // The old file could be neither read nor moved aside: overwriting it would destroy it.
    private bool _protectFile;

    // The file as it was read, for the copy kept when a value in it could not be used.
    private byte[]? _original;

    // A value was read as the default: copy the original aside before the file is replaced.
    private bool _copyAside;

    // Keys already warned about, so a value read every frame is reported once.
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private bool _stopped;

    /// <summary>Opens the store on <paramref name="path"/> and reads it at once.</summary>
    public PreferencesStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>Late in every phase: other systems may still change preferences at the end of a frame.</summary>
    public override int Order => 1000;

    public string FilePath { get; }

    /// <summary>Number of stored keys.</summary>
    public int Count => _values.Count;

    /// <summary>True while memory holds changes the file does not.</summary>
    public bool HasUnsavedChanges => _unsaved;

    /// <summary>The user's configuration folder: …/Tavo/prefs.json.</summary>
    public static string DefaultPath
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(root))
            {
                // No home folder (a bare service account): keep the file beside the program.
                root = AppContext.BaseDirectory;
            }

            return Path.Combine(root, "Tavo", "prefs.json");
        }
    }

    /// <summary>The file the engine built with <paramref name="options"/> uses.</summary>
    public static string ResolvePath(EngineOptions options) =>
        string.IsNullOrWhiteSpace(options.PreferencesPath) ? DefaultPath : Path.GetFullPath(options.PreferencesPath);

    /// <summary>The store of <paramref name="runtime"/>, opened on first use.</summary>
    public static PreferencesStore For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.GetSystem<PreferencesStore>();
        if (store is null)
        {
            store = new PreferencesStore(ResolvePath(runtime.Options));
            runtime.AddSystem(store);
        }

        return store;
    }

    public bool HasKey(string key) => key is not null && _values.ContainsKey(key);

    /// <summary>What <paramref name="key"/> was stored as, or <see cref="PrefKind.None"/>.</summary>
    public PrefKind KindOf(string key) => key is not null && _values.TryGetValue(key, out var v) ? v.Kind : PrefKind.None;

    /// <summary>
    /// The int under <paramref name="key"/>: a float with no fraction and a string of a whole number are
    /// converted; any other value gives the default (warned once). The default when absent.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null || !_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        switch (v.Kind)
        {
            case PrefKind.Int:
                return v.Int;
            case PrefKind.Float when v.Float == MathF.Truncate(v.Float) && v.Float >= int.MinValue && v.Float < 2147483648f:
                return (int)v.Float;
            case PrefKind.String when int.TryParse(v.String, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) && IsExactly(parsed, v.String!):
                return parsed;
            default:
                Unusable(key, v, "a 32-bit whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
                return defaultValue;
        }
    }

    /// <summary>The float under <paramref name="key"/>: an int that a float holds exactly and a string of a finite number are converted.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (key is null || !_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        switch (v.Kind)
        {
            case PrefKind.Float:
                return v.Float;
            case PrefKind.Int when (long)(float)v.Int == v.Int:
                return v.Int;
            case PrefKind.String when IsNumberText(v.String!) && float.TryParse(v.String, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed):
                return parsed;
            default:
                Unusable(key, v, "a number a float holds exactly", FormatFloat(defaultValue));
                return defaultValue;
        }
    }

    // "2500" but not " 2500", "+2500" or "02500": the text is the number's own, so nothing is read into it.
    private static bool IsExactly(int value, string text)
    {
        Span<char> own = stackalloc char[11];
        return value.TryFormat(own, out var n, default, CultureInfo.InvariantCulture) && own[..n].SequenceEqual(text);
    }

    // Digits, sign, point and exponent only: no spaces around it and no names such as "NaN".
    private static bool IsNumberText(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not ('-' or '+' or '.' or 'e' or 'E'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The string under <paramref name="key"/>; a number is given as its text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (key is null || !_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        return v.Kind switch
        {
            PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
            PrefKind.Float => FormatFloat(v.Float),
            _ => v.String!,
        };
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));

    /// <summary>Stores a float; NaN and infinities have no JSON form and are refused with an error.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.LogError($"Preferences: \"{key}\" was not changed: {value.ToString(CultureInfo.InvariantCulture)} cannot be stored.");
            return;
        }

        Set(key, PrefValue.FromFloat(value));
    }

    /// <summary>Stores a string (null stores an empty one).</summary>
    public void SetString(string key, string? value) => Set(key, PrefValue.FromString(MakeStorable(value ?? string.Empty)));

    public void DeleteKey(string key)
    {
        if (key is not null && _values.Remove(key))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            Changed();
        }
    }

    /// <summary>A fingerprint of every key and value, whatever order they were stored in.</summary>
    internal ulong ContentHash()
    {
        var sum = 0UL;
        foreach (var (key, value) in _values)
        {
            var h = 14695981039346656037UL;
            foreach (var c in key)
            {
                Input.StateHash.Mix(ref h, c);
            }

            Input.StateHash.Mix(ref h, (ulong)value.Kind);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    Input.StateHash.Mix(ref h, (ulong)(uint)value.Int);
                    break;
                case PrefKind.Float:
                    Input.StateHash.Mix(ref h, BitConverter.SingleToUInt32Bits(value.Float));
                    break;
                default:
                    foreach (var c in value.String!)
                    {
                        Input.StateHash.Mix(ref h, c);
                    }

                    break;
            }

            sum += h;
        }

        return sum;
    }

    /// <summary>Writes pending changes now. True when the file holds every value.</summary>
    public bool Save() => !_unsaved || Write();

    public override void EndOfFrame()
    {
        // A full disk or a locked folder may clear up on its own: keep trying now and then until it does.
        if (_dirty || (_writeFailing && _unsaved && Environment.TickCount64 >= _retryAt))
        {
            Write();
        }
    }

    public override void Shutdown()
    {
        if (_unsaved)
        {
            Write();
        }

        _stopped = true;
    }

    private void Set(string key, PrefValue value)
    {
        if (key is null)
        {
            EngineLog.LogError("Preferences: a value was given without a key; nothing was stored.");
            return;
        }

        if (_values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _unsaved = true;
        if (_stopped)
        {
            // No more frames will end: keep the change now.
            Write();
        }
    }

    // Lone surrogates cannot be written as UTF-8; store what the file will hold so reads agree across runs.
    private static string MakeStorable(string value)
    {
        foreach (var c in value)
        {
            if (char.IsSurrogate(c))
            {
                var bytes = new UTF8Encoding(false, false).GetBytes(value);
                return Encoding.UTF8.GetString(bytes);
            }
        }

        return value;
    }

    private void Load()
    {
        var kind = RegularFile.KindOf(FilePath);
        if (kind is FileKind.Directory or FileKind.Other)
        {
            // Never read (a pipe would block, a device never ends) and never replaced (a rename would move a device node).
            _protectFile = true;
            EngineLog.LogError($"Preferences: {RegularFile.Describe(FilePath, kind)}; it is neither read nor replaced, and the preferences start empty and are not saved this session.");
            return;
        }

        RemoveLeftoverTemp();
        if (kind == FileKind.Missing)
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(FilePath, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside("it could not be read: " + ex.Message);
            return;
        }

        string? fault;
        try
        {
            fault = Parse(bytes);
        }
        catch (JsonException ex)
        {
            fault = "bad JSON: " + ex.Message;
        }
        catch (InvalidOperationException ex)
        {
            // A key or string that is not valid UTF-8.
            fault = "bad text: " + ex.Message;
        }

        if (fault is not null)
        {
            _values.Clear();
            SetAside(fault);
            return;
        }

        _original = bytes;
    }

    /// <summary>A stored value that cannot be read as the type asked for: one warning per key, and the file is kept.</summary>
    private void Unusable(string key, PrefValue value, string wanted, string defaultText)
    {
        if (!_warned.Add(key))
        {
            return;
        }

        var held = value.Kind switch
        {
            PrefKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
            PrefKind.Float => FormatFloat(value.Float),
            _ => JsonSerializer.Serialize(value.String),
        };
        var kept = _original is null || _copyAside ? string.Empty : "; the file is copied aside before it is next written";
        _copyAside |= _original is not null;
        EngineLog.LogWarning($"Preferences file '{FilePath}': \"{key}\" holds {held}, which is not {wanted}; the default {defaultText} is used{kept}.");
    }

    /// <summary>Keeps the file's bytes as read at start under a name of their own; false when that failed (logged).</summary>
    private bool CopyAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n < 100; n++)
        {
            var aside = FilePath + CorruptSuffix + "-" + stamp + (n == 1 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture));
            try
            {
                // CreateNew: an earlier copy is never replaced.
                using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
                {
                    stream.Write(_original);
                    stream.Flush(flushToDisk: true);
                }

                EngineLog.Log($"Preferences file '{FilePath}': kept as it was read in '{aside}'.");
                _copyAside = false;
                return true;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken within the same second: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                EngineLog.LogError($"Preferences file '{FilePath}' could not be copied aside ({ex.Message}); it is not replaced this session, so nothing in it is lost.");
                break;
            }
        }

        _protectFile = true;
        return false;
    }

    // Null when the file was read whole; otherwise what is wrong with it.
    private string? Parse(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read())
        {
            return "the file is empty";
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return "expected a JSON object of key to value, found " + reader.TokenType;
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    _values[key] = PrefValue.FromString(reader.GetString()!);
                    break;
                case JsonTokenType.Number:
                    var text = reader.ValueSpan;
                    if (text.IndexOfAny(".eE"u8) >= 0)
                    {
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                        {
                            return $"\"{key}\" holds {Encoding.UTF8.GetString(text)}, which is not a finite float";
                        }

                        _values[key] = PrefValue.FromFloat(f);
                    }
                    else if (reader.TryGetInt32(out var i))
                    {
                        _values[key] = PrefValue.FromInt(i);
                    }
                    else
                    {
                        return $"\"{key}\" holds {Encoding.UTF8.GetString(text)}, which is not a 32-bit integer";
                    }

                    break;
                default:
                    return $"\"{key}\" holds a {reader.TokenType} value; only numbers and strings are stored";
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject)
        {
            return "the object is not closed";
        }

        // Anything but white space after the object throws here.
        reader.Read();
        return null;
    }

    private void SetAside(string reason)
    {
        var aside = FilePath + CorruptSuffix;
        try
        {
            var asideKind = RegularFile.KindOf(aside);
            if (asideKind is FileKind.Directory or FileKind.Other)
            {
                throw new IOException(RegularFile.Describe(aside, asideKind));
            }

            File.Move(FilePath, aside, overwrite: true);
            EngineLog.LogWarning($"Preferences file '{FilePath}' was unusable ({reason}); it was kept as '{aside}' and the preferences start empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _protectFile = true;
            EngineLog.LogWarning($"Preferences file '{FilePath}' was unusable ({reason}) and could not be moved aside ({ex.Message}); the preferences start empty and will not be written this session.");
        }
    }

    private void RemoveLeftoverTemp()
    {
        // A temp file only outlives a write that was interrupted before its rename: the real file is intact.
        var temp = FilePath + TempSuffix;
        try
        {
            if (RegularFile.KindOf(temp) == FileKind.Regular)
            {
                File.Delete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write truncates it.
        }
    }

    private bool Write()
    {
        _dirty = false;
        if (_protectFile || (_copyAside && !CopyAside()))
        {
            return false;
        }

        var temp = FilePath + TempSuffix;
        try
        {
            var tempKind = RegularFile.KindOf(temp);
            if (tempKind is FileKind.Directory or FileKind.Other)
            {
                throw new IOException(RegularFile.Describe(temp, tempKind));
            }

            var bytes = Serialize();
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                // On the disk before the rename, or a power cut could leave an empty file behind the new name.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            _retryAt = Environment.TickCount64 + RetryIntervalMs;
            if (!_writeFailing)
            {
                _writeFailing = true;
                EngineLog.LogError($"Preferences could not be written to '{FilePath}': {ex.Message}. The values are kept and written as soon as that works again.");
            }

            return false;
        }

        _unsaved = false;
        if (_writeFailing)
        {
            _writeFailing = false;
            EngineLog.Log($"Preferences written to '{FilePath}' again.");
        }

        return true;
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        if (_writer is null)
        {
            // The file is never embedded in HTML, so non-ASCII text stays readable.
            _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        else
        {
            _writer.Reset(_buffer);
        }

        // Sorted, so that the same values always give the same file.
        _keyOrder.Clear();
        _keyOrder.AddRange(_values.Keys);
        _keyOrder.Sort(StringComparer.Ordinal);
        _writer.WriteStartObject();
        foreach (var key in _keyOrder)
        {
            var value = _values[key];
            _writer.WritePropertyName(key);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    _writer.WriteNumberValue(value.Int);
                    break;
                case PrefKind.Float:
                    _writer.WriteRawValue(FormatFloat(value.Float));
                    break;
                default:
                    _writer.WriteStringValue(value.String);
                    break;
            }
        }

        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    /// <summary>Shortest text that reads back as the same float, always marked as a float (1 → "1.0").</summary>
    internal static string FormatFloat(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the next load removes it.
        }
    }
}
