using System.Globalization;
using Tavo.Engine;
using Tavo.Engine.Gui;
using Tavo.Engine.Hosting;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;

/// <summary>
/// Debug overlay: memory in use at the top left, smoothed frame time and rate at the bottom right. Add it to
/// any scene object; it draws in the debug GUI pass and allocates nothing while the figures hold still.
/// </summary>
#pragma warning disable CA1050 // Global namespace: a diagnostics behaviour of the log front's module, added by its unqualified name.
public class FPSDisplayer : Behaviour
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    private readonly GuiStyle _fpsStyle = new() { Alignment = TextAnchor.LowerRight, TextColor = new Color(0f, 0f, 0.5f, 1f) };

    // Texts are rebuilt only when what they show changes, so a steady frame allocates nothing.
    // Where the memory figures come from; tests pin them to see the steady state.
    internal Func<long> ReadResidentBytes = ProcessMemory.ResidentBytes;
    internal Func<long> ReadHeapBytes = static () => GC.GetTotalMemory(false);
    private long _shownTotal = -1;
    private long _shownHeap = -1;
    private long _shownMs = long.MinValue;
    private long _shownFps = long.MinValue;
    private string _totalText = string.Empty;
    private string _heapText = string.Empty;
    private string _fpsText = string.Empty;

    /// <summary>Bytes to megabytes (divides by 1048576).</summary>
    public static float ByteToM(uint byteCount) => byteCount / 1048576f;

    /// <summary>Eases <see cref="deltaTime"/> a tenth of the way towards this frame's game delta time.</summary>
    protected override void Update()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
    }

    /// <summary>Draws total and managed memory in MB, then "{ms} ms ({fps} fps)" in dark blue at the lower right, sized to 2 % of the screen height.</summary>
    protected override void OnGUI()
    {
        var total = ByteToM(ClampToUInt(ReadResidentBytes()));
        var heap = ByteToM(ClampToUInt(ReadHeapBytes()));
        var totalKey = (long)MathF.Round(total * 100f);
        if (totalKey != _shownTotal)
        {
            _shownTotal = totalKey;
            _totalText = "总内存：" + total.ToString("F", CultureInfo.InvariantCulture) + "M";
        }

        var heapKey = (long)MathF.Round(heap * 100f);
        if (heapKey != _shownHeap)
        {
            _shownHeap = heapKey;
            _heapText = "堆内存：" + heap.ToString("F", CultureInfo.InvariantCulture) + "M";
        }

        DebugOverlay.BeginVertical(0f, 0f, Screen.Width);
        DebugOverlay.LayoutLabel(_totalText);
        DebugOverlay.LayoutLabel(_heapText);
        DebugOverlay.EndVertical();

        var w = Screen.Width;
        var h = Screen.Height;
        var ms = deltaTime * 1000f;
        var fps = 1f / deltaTime;
        var msKey = float.IsFinite(ms) ? (long)MathF.Round(ms * 10f, MidpointRounding.AwayFromZero) : long.MaxValue;
        var fpsKey = float.IsFinite(fps) ? (long)MathF.Round(fps, MidpointRounding.AwayFromZero) : long.MaxValue;
        if (msKey != _shownMs || fpsKey != _shownFps)
        {
            _shownMs = msKey;
            _shownFps = fpsKey;
            _fpsText = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
        }

        _fpsStyle.FontSize = h * 2 / 100;
        DebugOverlay.Label(new Rect(-0.02f * w, 0.96f * h, w, 0.02f * h), _fpsText, _fpsStyle);
    }

    private static uint ClampToUInt(long bytes) => (uint)Math.Clamp(bytes, 0L, uint.MaxValue);
}
