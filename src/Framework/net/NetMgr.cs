using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>
/// The game's JSON-over-HTTP message channel: one POST per message to the base URL followed by the
/// message's wire id, bodies through a byte substitution, replies routed by the id in their first
/// four bytes. The owner calls <see cref="OnUpdate"/> once per frame.
/// </summary>
public class NetMgr
{
    /// <summary>Weight of the main id in a wire id, main × 10000 + sub: main 2 and sub 6 give 20006.</summary>
    public const uint MAINNUM = 10000;

    /// <summary>The substitution tables, a text resource of the built-in resource folder.</summary>
    public const string ByteMapResource = "NetByteMap";

    private static byte[] g_SendByteMap = NetByteMap.Identity();
    private static byte[] g_RecvByteMap = NetByteMap.Identity();
    private static bool _mapsLoaded;

    private readonly Dictionary<uint, Action<byte[]?>> callBackLiseners = new();
    private readonly WebChannel webchannel;
    private readonly string? url;
    private readonly Action<string?, byte[]?> _onDataCallBack;
    private Action<string>? ErrorCall;

    /// <summary>
    /// A manager posting to <paramref name="url"/> followed by the wire id (null counts as empty; the game
    /// entry passes none). The first manager of the process loads the substitution tables from the resource
    /// "NetByteMap"; missing or bad tables are logged and messages then go out unsubstituted.
    /// </summary>
    public NetMgr(string? url)
    {
        EnsureByteMaps();
        this.url = url;
        webchannel = new WebChannel();
        // A refused score is the one failure of a Send that is reported: the player would never know otherwise.
        webchannel.UntrackedThrottled += ReportError;
        _onDataCallBack = OnDataCallBack;
    }

    /// <summary>
    /// The game's own manager, for clients that use "the game's NetMgr": the game root sets it at creation and
    /// clears it, with every listener of its manager, when it is destroyed.
    /// </summary>
    public static NetMgr? Main { get; set; }

    /// <summary>The base address given at construction; null when none was.</summary>
    public string? Url => url;

    /// <summary>The channel carrying this manager's requests, for those who watch what is in flight.</summary>
    public WebChannel Channel => webchannel;

    internal static byte[] SendByteMap => g_SendByteMap;

    internal static byte[] RecvByteMap => g_RecvByteMap;

    /// <summary>
    /// Sends a message without expecting a reply; nobody learns whether it arrived. A null message, one
    /// whose class declares no <see cref="MessageIDAttribute"/>, or one that fails to write is logged and not sent.
    /// </summary>
    public void Send(IMessage data)
    {
        if (Prepare(data, out var main, out var sub, out var body))
        {
            Send(main, sub, body);
        }
    }

    /// <summary>
    /// Sends a message and routes its reply by the id the reply carries, which need not be the message's;
    /// failures reach the error listeners, and a reply for an id nobody listens to is dropped with one
    /// warning naming the id. Bad messages are refused as by <see cref="Send(IMessage)"/>.
    /// </summary>
    public void Quest(IMessage data)
    {
        if (Prepare(data, out var main, out var sub, out var body))
        {
            Quest(main, sub, body);
        }
    }

    /// <summary>
    /// Routes replies carrying the wire id of (<paramref name="main"/>, <paramref name="sub"/>) to
    /// <paramref name="call"/>, with the bytes after the id (null when there are none). One listener per id:
    /// a second is refused and logged on the <see cref="LogHelper.Net"/> channel (silent unless enabled);
    /// a null call is ignored.
    /// </summary>
    public void RegisterListener(uint main, uint sub, Action<byte[]?> call)
    {
        var key = main * MAINNUM + sub;
        if (call == null)
        {
            return;
        }

        if (!callBackLiseners.TryAdd(key, call))
        {
            // The first listener stays.
            XDebug.LogErrorFormat(LogHelper.Net, "RegisterListener refused: main {0} sub {1} already has a listener; refused {2}", main, sub, Describe(call));
        }
    }

    /// <summary>Removes the listener of the id, whichever client holds it; an id without one is harmless.</summary>
    public void UnRegisterListener(uint main, uint sub) => callBackLiseners.Remove(main * MAINNUM + sub);

    /// <summary>Removes the listener of an id only if it is <paramref name="call"/>, so a client never drops another's.</summary>
    public void UnRegisterListener(uint main, uint sub, Action<byte[]?> call)
    {
        var key = main * MAINNUM + sub;
        if (callBackLiseners.TryGetValue(key, out var current) && current == call)
        {
            callBackLiseners.Remove(key);
        }
    }

    /// <summary>True if someone listens to the id.</summary>
    public bool HasListener(uint main, uint sub) => callBackLiseners.ContainsKey(main * MAINNUM + sub);

    /// <summary>True if <paramref name="call"/> is the listener of the id.</summary>
    public bool IsListener(uint main, uint sub, Action<byte[]?> call) =>
        callBackLiseners.TryGetValue(main * MAINNUM + sub, out var current) && current == call;

    /// <summary>
    /// Adds a listener of error texts: a failed or timed-out Quest, a reply too short to carry an id, and bad
    /// answers a client reports through <see cref="ReportError"/>. Listeners run in the order added.
    /// </summary>
    public void ResisterErrorListener(Action<string> call) => ErrorCall += call;

    /// <summary>Removes one listener added by <see cref="ResisterErrorListener"/>; one never added is harmless.</summary>
    public void UnResisterErrorListener(Action<string> call) => ErrorCall -= call;

    /// <summary>Delivers finished requests; call once per frame.</summary>
    public void OnUpdate() => webchannel.OnUpdate();

    /// <summary>Drops every request in flight without calling back and every id listener; error listeners stay.</summary>
    public void Clear()
    {
        webchannel.Clear();
        callBackLiseners.Clear();
    }

    /// <summary>Tells every error listener, in order; one that throws does not silence the rest.</summary>
    public void ReportError(string error)
    {
        var handlers = ErrorCall;
        if (handlers == null)
        {
            return;
        }

        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)h)(error);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }

    /// <summary>Replaces the substitution tables (both must be permutations of 0..255); false and a logged error otherwise.</summary>
    public static bool SetByteMaps(byte[] send, byte[] recv)
    {
        if (!NetByteMap.IsPermutation(send) || !NetByteMap.IsPermutation(recv))
        {
            EngineLog.LogError("NetMgr: substitution tables must be two permutations of 0..255; kept the current ones");
            return false;
        }

        g_SendByteMap = (byte[])send.Clone();
        g_RecvByteMap = (byte[])recv.Clone();
        _mapsLoaded = true;
        return true;
    }

    /// <summary>Loads the tables from a file of the form {"send":[…256], "recv":[…256]}; false (logged) if it is missing or wrong.</summary>
    public static bool LoadByteMaps(string path)
    {
        if (!NetByteMap.TryLoad(path, out var send, out var recv, out var error))
        {
            EngineLog.LogError($"NetMgr: {error}");
            return false;
        }

        return SetByteMaps(send!, recv!);
    }

    /// <summary>Every byte b becomes table[b], in place.</summary>
    public static void MapperBuffer(byte[] table, Span<byte> data)
    {
        if (table is not { Length: 256 })
        {
            EngineLog.LogError("NetMgr.MapperBuffer: a substitution table needs 256 entries; bytes left as they are");
            return;
        }

        // Every byte indexes a 256-entry table, so the per-byte bounds check can go.
        ref var t = ref MemoryMarshal.GetArrayDataReference(table);
        foreach (ref var b in data)
        {
            b = Unsafe.Add(ref t, b);
        }
    }

    /// <summary>Every byte b becomes the receive table's entry, in place.</summary>
    public static void UnmapperBuffer(Span<byte> data) => MapperBuffer(g_RecvByteMap, data);

    /// <summary>The substituted body: none becomes empty; every byte goes through the send table, in place.</summary>
    public static byte[] HandleSendData(byte[]? data)
    {
        data ??= Array.Empty<byte>();
        MapperBuffer(g_SendByteMap, data);
        return data;
    }

    /// <summary>The address of a message: the base URL with the decimal wire id appended directly.</summary>
    public string MessageUrl(uint main, uint sub) => (url ?? string.Empty) + (main * MAINNUM + sub).ToString(CultureInfo.InvariantCulture);

    private void Send(uint main, uint sub, byte[]? data) => webchannel.Send(MessageUrl(main, sub), HandleSendData(data), null);

    private void Quest(uint main, uint sub, byte[]? data) => webchannel.Send(MessageUrl(main, sub), HandleSendData(data), _onDataCallBack);

    private void OnDataCallBack(string? erro, byte[]? data)
    {
        if (!string.IsNullOrEmpty(erro))
        {
            ReportError(erro);
            return;
        }

        data ??= Array.Empty<byte>();
        UnmapperBuffer(data);
        if (data.Length < 4)
        {
            // Nothing to route by: the question got no usable answer.
            ReportError($"Reply of {data.Length} bytes carries no message id");
            return;
        }

        var id = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (!callBackLiseners.TryGetValue(id, out var listener))
        {
            // Not an error of the asker's (replies are routed by their own id), but never silent.
            EngineLog.LogWarning($"NetMgr: a reply for message id {id} has no listener; dropped");
            return;
        }

        var payload = data.Length == 4 ? null : data[4..];
        try
        {
            listener(payload);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    private static bool Prepare(IMessage? data, out uint main, out uint sub, out byte[]? body)
    {
        main = 0;
        sub = 0;
        body = null;
        if (data == null)
        {
            EngineLog.LogError("NetMgr: no message given; nothing sent");
            return false;
        }

        var id = data.GetType().GetCustomAttribute<MessageIDAttribute>(inherit: false);
        if (id == null)
        {
            EngineLog.LogError($"NetMgr: {data.GetType().Name} declares no MessageID; nothing sent");
            return false;
        }

        try
        {
            data.ToData(out body);
        }
        catch (Exception ex)
        {
            EngineLog.LogError($"NetMgr: {data.GetType().Name} could not be written ({ex.Message}); nothing sent");
            return false;
        }

        main = id.main;
        sub = id.sub;
        return true;
    }

    private static void EnsureByteMaps()
    {
        if (_mapsLoaded)
        {
            return;
        }

        _mapsLoaded = true;
        string? error;
        byte[]? send = null;
        byte[]? recv = null;
        if (EngineRuntime.Current is { IsRunning: true })
        {
            var text = Resources.Load<TextAsset>(ByteMapResource);
            error = text == null
                ? $"the resource '{ByteMapResource}' is missing"
                : NetByteMap.TryParse(text.Text, "Resources/" + ByteMapResource + ".json", out send, out recv, out var parseError) ? null : parseError;
        }
        else
        {
            var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", ByteMapResource + ".json");
            error = NetByteMap.TryLoad(path, out send, out recv, out var loadError) ? null : loadError;
        }

        if (error != null || !SetByteMaps(send!, recv!))
        {
            EngineLog.LogError($"NetMgr: {error ?? "bad substitution tables"}; messages go out unsubstituted until valid tables are given (NetMgr.LoadByteMaps)");
        }
    }

    private static string Describe(Delegate call) => (call.Target?.GetType().Name ?? "static") + "." + call.Method.Name;
}
