using Tavo.Engine;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.SDK;

/// <summary>
/// Bridge to the game's native Android companion class. This program has no Android runtime: the
/// device questions get the fixed answer, and a native handle is logged once as unavailable and is null.
/// </summary>
public class MirnSDK : Behaviour
{
    /// <summary>Java class name of the native companion object.</summary>
    public const string TesselToolsClass = "cn.engine.tesselutils.TesselTools";
    private const string Unknown = "android_Unknow";

    private static MirnSDK? _ins;

    private bool _reportedMissing;

    /// <summary>The one bridge, made on first use on a scene object "MirnSDK" that survives scene loads; made again if destroyed.</summary>
    public static MirnSDK Ins
    {
        get
        {
            if (_ins is not null && _ins.IsAlive)
            {
                return _ins;
            }

            var host = new SceneObject("MirnSDK");
            DontDestroyOnLoad(host);
            _ins = host.AddComponent<MirnSDK>();
            return _ins;
        }
    }

    /// <summary>The engine's Java player class; null here.</summary>
    public object? m_EnginePlayer => Missing();

    /// <summary>The current Android activity; null here.</summary>
    public object? m_CurrentActivity => Missing();

    /// <summary>The companion object of <see cref="TesselToolsClass"/>; null here.</summary>
    public object? m_tesselTools => Missing();

    /// <summary>The phone brand; "android_Unknow" without asking the native side.</summary>
    public static string GetPhoneBrand() => Unknown;

    /// <summary>The mobile operator; "android_Unknow" without asking the native side.</summary>
    public static string GetOperators() => Unknown;

    private object? Missing()
    {
        if (!_reportedMissing)
        {
            _reportedMissing = true;
            EngineLog.LogWarning($"MirnSDK: no Android runtime here, so {TesselToolsClass} is not available.");
        }

        return null;
    }
}
