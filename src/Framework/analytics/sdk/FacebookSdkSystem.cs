using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Storage;

namespace IC.Analytics;

/// <summary>
/// One engine's Facebook SDK stand-in: initialisation that completes at the start of a later frame,
/// and records written as JSON lines (time, kind, name, parameters) to analytics.jsonl. Lines are
/// buffered during the frame and appended at its end; the file rotates to analytics.jsonl.1 at 1 MB.
/// </summary>
#pragma warning disable CA1001 // The engine ends a system through Shutdown, which closes the upload.
public sealed class FacebookSdkSystem : EngineSystem
#pragma warning restore CA1001
{
    /// <summary>File the records go to, in the folder of the preferences file.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Name recorded for an app activation.</summary>
    public const string ActivateEventName = "fb_mobile_activate_app";

    /// <summary>Name recorded for a purchase.</summary>
    public const string PurchaseEventName = "fb_mobile_purchase";

    private readonly EngineRuntime _runtime;
    private readonly List<Action?> _initCallbacks = new();
    private readonly List<Action?> _running = new();
    private readonly ArrayBufferWriter<byte> _json = new(256);
    private readonly AnalyticsLogFile _file;
    private readonly string _folder;
    private AnalyticsUpload? _upload;
    private int _initFrame = -1;

    // Names and values stay readable in any script; only what JSON requires is escaped.
    private static readonly JsonWriterOptions _writerOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// The SDK of <paramref name="runtime"/> (null throws), writing beside its preferences file; made on first
    /// use by <see cref="FacebookSdk.Current"/>.
    /// </summary>
    public FacebookSdkSystem(EngineRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        var prefs = runtime.GetSystem<PreferencesStore>()?.FilePath ?? PreferencesStore.ResolvePath(runtime.Options);
        _folder = Path.GetDirectoryName(prefs) ?? Path.GetTempPath();
        _file = new AnalyticsLogFile(Path.Combine(_folder, FileName));
    }

    /// <summary>Late in each phase, just before the preferences store.</summary>
    public override int Order => 900;

    /// <summary>True from the frame start at which initialisation completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation was asked for and has not completed yet.</summary>
    public bool IsInitializing => _initFrame >= 0;

    /// <summary>Where the records are written.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>The studio server records are also sent to, or null (the file alone).</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>Where records wait for the server, beside the preferences file.</summary>
    public string QueueFolder => Path.Combine(_folder, AnalyticsUpload.FolderName);

    /// <summary>Every record as it is logged (main thread).</summary>
    public event Action<FacebookSdkEvent>? Logged;

    internal AnalyticsLogFile File => _file;

    internal AnalyticsUpload? Upload => _upload;

    /// <summary>
    /// From now on also sends every record to the studio server at <paramref name="serverUrl"/> (an http or
    /// https address), in batches from a queue on disk: records made offline, or before a crash, go once
    /// it can be reached. The records of an earlier run still queued go first. The file is written as
    /// before. A second call changes nothing.
    /// </summary>
    public void SendToServer(string serverUrl)
    {
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogWarning($"Facebook SDK: '{serverUrl}' is not an http or https address; analytics stay in {FileName} only.");
            return;
        }

        if (_upload is not null)
        {
            return;
        }

        ServerUrl = serverUrl;
        var device = MirnBasic.Common.CommonTool.GetMachineID();
        _upload = new AnalyticsUpload(serverUrl, QueueFolder, device.Length == 0 ? "unknown-device" : device, _runtime.Options.Identifier);
    }

    /// <summary>
    /// Queues <paramref name="onInitComplete"/> (may be null) and, unless already under way, sets
    /// initialisation to complete at the start of the next frame; queued callbacks then run in order, a
    /// throwing one logged.
    /// </summary>
    public void Init(Action? onInitComplete)
    {
        _initCallbacks.Add(onInitComplete);
        if (_initFrame < 0)
        {
            // Ready at the start of the next frame to begin, never inside the calling one.
            var clock = _runtime.Clock;
            _initFrame = clock.InFrame ? clock.FrameCount + 1 : clock.FrameCount;
        }
    }

    /// <summary>Records an app activation; before initialisation it is dropped with a warning.</summary>
    public void ActivateApp()
    {
        if (CheckInitialized("activate the app"))
        {
            Record(FacebookSdkEvent.ActivateKind, ActivateEventName, null, null, null);
        }
    }

    /// <summary>
    /// Records the app event <paramref name="logEvent"/>; an empty name, or a call before initialisation, is
    /// dropped with a warning.
    /// </summary>
    public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        if (string.IsNullOrEmpty(logEvent))
        {
            EngineLog.LogWarning("Facebook SDK: an app event without a name is dropped.");
            return;
        }

        if (CheckInitialized($"log the app event '{logEvent}'"))
        {
            Record(FacebookSdkEvent.EventKind, logEvent, parameters, valueToSum, null);
        }
    }

    /// <summary>
    /// Records a purchase of <paramref name="amount"/> in <paramref name="currency"/> ("USD" when null or
    /// empty); dropped with a warning before initialisation.
    /// </summary>
    public void LogPurchase(float amount, string? currency, Dictionary<string, object?>? parameters)
    {
        if (CheckInitialized("log a purchase"))
        {
            Record(FacebookSdkEvent.PurchaseKind, PurchaseEventName, parameters, amount, string.IsNullOrEmpty(currency) ? "USD" : currency);
        }
    }

    /// <summary>Completes a pending initialisation once its frame has come and runs the waiting callbacks.</summary>
    public override void FrameStart()
    {
        if (_initFrame < 0 || _runtime.Clock.FrameCount < _initFrame)
        {
            return;
        }

        _initFrame = -1;
        IsInitialized = true;
        _running.AddRange(_initCallbacks);
        _initCallbacks.Clear();
        foreach (var callback in _running)
        {
            try
            {
                callback?.Invoke();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }

        _running.Clear();
    }

    /// <summary>
    /// Appends the frame's records to the file; a file that cannot be written is reported once and then left
    /// alone.
    /// </summary>
    public override void EndOfFrame() => _file.Flush();

    /// <summary>
    /// Writes what is left and closes the file; with a server, gives the upload a few seconds to send what is
    /// queued (the rest waits on disk for the next start).
    /// </summary>
    public override void Shutdown()
    {
        _file.Close();
        _upload?.Close(ShutdownBudget);
        _upload = null;
    }

    /// <summary>How long a shutdown waits for the last send.</summary>
    public static readonly TimeSpan ShutdownBudget = TimeSpan.FromSeconds(3);

    private bool CheckInitialized(string what)
    {
        if (IsInitialized)
        {
            return true;
        }

        EngineLog.LogWarning($"Facebook SDK: cannot {what} before the SDK is initialised; dropped.");
        return false;
    }

    private void Record(string kind, string name, Dictionary<string, object?>? parameters, float? value, string? currency)
    {
        var now = DateTime.UtcNow;
        _file.Append(Line(null, now, kind, name, parameters, value, currency));
        // The server's copy carries an id of its own, so a batch sent twice still counts once.
        _upload?.Enqueue(Line(Guid.CreateVersion7(now), now, kind, name, parameters, value, currency));

        var copy = parameters is null
            ? new Dictionary<string, object?>(StringComparer.Ordinal)
            : new Dictionary<string, object?>(parameters, StringComparer.Ordinal);
        Logged?.Invoke(new FacebookSdkEvent(now, kind, name, copy, value, currency));
    }

    private byte[] Line(Guid? id, DateTime now, string kind, string name, Dictionary<string, object?>? parameters, float? value, string? currency)
    {
        _json.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_json, _writerOptions))
        {
            w.WriteStartObject();
            if (id is { } guid)
            {
                w.WriteString("id", guid);
            }

            w.WriteString("time", now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (k, v) in parameters)
                {
                    w.WritePropertyName(k ?? string.Empty);
                    WriteValue(w, v);
                }
            }

            w.WriteEndObject();
            if (value is { } number)
            {
                w.WritePropertyName("value");
                WriteValue(w, number);
            }

            if (currency is not null)
            {
                w.WriteString("currency", currency);
            }

            w.WriteEndObject();
        }

        var line = new byte[_json.WrittenCount + 1];
        _json.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                w.WriteNumberValue(ul);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case IFormattable f:
                // Non-finite numbers and other values go in as text: JSON has no NaN.
                w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(v.ToString());
                break;
        }
    }
}
