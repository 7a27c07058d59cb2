using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using MirnBasic.SDK;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Imaging;
using Tavo.Engine.Timing;

namespace MirnBasic.Common;

/// <summary>
/// Device and network identity, digests, texture rescaling and random draws. Random draws use the engine's
/// seeded generator. Main thread; nothing is locked.
/// </summary>
public static class CommonTool
{
    private static string? __MachineID;

    /// <summary>The first IPv4 address of this host, first octet in the lowest byte; 0 when there is none.</summary>
    public static uint LocalIPUInt()
    {
        var address = FirstIPv4();
        return address is null ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(address.GetAddressBytes());
    }

    /// <summary>The first IPv4 address of this host in dotted form; empty when there is none.</summary>
    public static string LocalIPStr() => FirstIPv4()?.ToString() ?? string.Empty;

    /// <summary>The mobile operator as the native bridge reports it; always "android_Unknow" in this program.</summary>
    public static string GetOperators() => MirnSDK.GetOperators();

    /// <summary>The phone brand as the native bridge reports it; always "android_Unknow" in this program.</summary>
    public static string GetPhoneBrand() => MirnSDK.GetPhoneBrand();

    /// <summary>The operating system description the engine reports; empty while no engine runs.</summary>
    public static string GetOsVersion() => DeviceIdentity.OperatingSystem() ?? string.Empty;

    /// <summary>
    /// Lower-case hex MD5 of the device's unique identifier, computed once and cached for the process; it fills the
    /// machine field of every network message. Empty (and not cached) while no engine runs.
    /// </summary>
    public static string GetMachineID()
    {
        if (__MachineID is null)
        {
            var id = DeviceIdentity.UniqueIdentifier();
            if (id is null)
            {
                return string.Empty;
            }

            __MachineID = GetMD5String(id);
        }

        return __MachineID;
    }

    /// <summary>MD5 of the ASCII bytes of <paramref name="strText"/> as 32 lower-case hex digits.</summary>
    public static string GetMD5String(string? strText)
    {
        var hash = MD5.HashData(Encoding.ASCII.GetBytes(strText ?? string.Empty));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>ASCII text of <paramref name="bytes"/>; with <paramref name="istrim"/>, characters invalid in paths (NUL among them) are trimmed from both ends. Empty for null.</summary>
    public static string ByteToString(byte[]? bytes, bool istrim)
    {
        if (bytes is null)
        {
            return string.Empty;
        }

        var text = Encoding.ASCII.GetString(bytes);
        return istrim ? text.Trim(Path.GetInvalidPathChars()) : text;
    }

    /// <summary>
    /// <paramref name="source"/> itself when it has the size already, else a bilinear rescale to
    /// <paramref name="targetW"/> × <paramref name="targetH"/>; null for no source or a size below 1.
    /// </summary>
    public static Texture? ScaleTexure(Texture? source, int targetW, int targetH)
    {
        if (source is null || !source.IsAlive)
        {
            EngineLog.LogWarning("CommonTool.ScaleTexure: no source texture.");
            return null;
        }

        if (source.Width == targetW && source.Height == targetH)
        {
            return source;
        }

        if (targetW < 1 || targetH < 1)
        {
            EngineLog.LogWarning($"CommonTool.ScaleTexure: target size {targetW}x{targetH} is not a picture size.");
            return null;
        }

        var src = source.Image;
        var result = new CpuImage(targetW, targetH);
        for (var y = 0; y < targetH; y++)
        {
            for (var x = 0; x < targetW; x++)
            {
                SampleBilinear(src, (float)x / targetW, (float)y / targetH, result.Pixels, ((y * targetW) + x) * 4);
            }
        }

        return new Texture(result) { Name = source.Name, Smooth = source.Smooth };
    }

    /// <summary><paramref name="count"/> distinct numbers from 0..<paramref name="value"/>-1 in random order.</summary>
    public static int[] RandomNums(int value, int count) => RandomNums(0, value, count);

    /// <summary><paramref name="count"/> distinct numbers from <paramref name="startv"/>..<paramref name="endv"/>-1,
    /// drawn without replacement (partial Fisher-Yates) from the engine random generator.</summary>
    public static int[] RandomNums(int startv, int endv, int count)
    {
        var n = endv - startv;
        if (n <= 0 || count <= 0)
        {
            return Array.Empty<int>();
        }

        if (count > n)
        {
            EngineLog.LogWarning($"CommonTool.RandomNums: {count} distinct numbers asked from a range of {n}; giving {n}.");
            count = n;
        }

        var pool = new int[n];
        for (var i = 0; i < n; i++)
        {
            pool[i] = i;
        }

        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            var k = Rng.Range(0, n - i);
            result[i] = startv + pool[k];
            pool[k] = pool[n - i - 1];
        }

        return result;
    }

    /// <summary>An index drawn with probability proportional to its weight; the last index when all are zero.</summary>
    public static int RandomNumArr(int[]? arr)
    {
        if (arr is null || arr.Length == 0)
        {
            EngineLog.LogWarning("CommonTool.RandomNumArr: no weights.");
            return -1;
        }

        long total = 0;
        foreach (var w in arr)
        {
            total += Math.Max(0, w);
        }

        var r = total <= 0 ? 0L : Rng.Range(0, (int)Math.Min(total, int.MaxValue));
        long sum = 0;
        for (var i = 0; i < arr.Length; i++)
        {
            sum += Math.Max(0, arr[i]);
            if (r < sum)
            {
                return i;
            }
        }

        return arr.Length - 1;
    }

    /// <summary>Where the line through <paramref name="point"/> along <paramref name="direct"/> meets the plane.</summary>
    public static Vector3 PointOfLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var u = direct.LengthSquared() > 0f ? Vector3.Normalize(direct) : Vector3.Zero;
        var denominator = Vector3.Dot(u, planeNormal);
        if (denominator == 0f)
        {
            // Parallel (or no direction): no single meeting point; keep the line's own point.
            return point;
        }

        var t = Vector3.Dot(planePoint - point, planeNormal) / denominator;
        return point + (t * u);
    }

    internal static void ResetCache() => __MachineID = null;

    private static IPAddress? FirstIPv4()
    {
        try
        {
            foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
            {
                if (address.AddressFamily == AddressFamily.InterNetwork)
                {
                    return address;
                }
            }
        }
        catch (SocketException ex)
        {
            EngineLog.LogWarning("CommonTool: the host's addresses cannot be read: " + ex.Message);
        }

        return null;
    }

    private static void SampleBilinear(CpuImage src, float u, float v, byte[] target, int offset)
    {
        // Texel centres sit at (i + 0.5) / size; edges clamp.
        var fx = Math.Clamp((u * src.Width) - 0.5f, 0f, src.Width - 1);
        var fy = Math.Clamp((v * src.Height) - 0.5f, 0f, src.Height - 1);
        var x0 = (int)fx;
        var y0 = (int)fy;
        var x1 = Math.Min(x0 + 1, src.Width - 1);
        var y1 = Math.Min(y0 + 1, src.Height - 1);
        var tx = fx - x0;
        var ty = fy - y0;
        var p = src.Pixels;
        for (var c = 0; c < 4; c++)
        {
            var top = Lerp(p[(((y0 * src.Width) + x0) * 4) + c], p[(((y0 * src.Width) + x1) * 4) + c], tx);
            var bottom = Lerp(p[(((y1 * src.Width) + x0) * 4) + c], p[(((y1 * src.Width) + x1) * 4) + c], tx);
            target[offset + c] = (byte)Math.Clamp(MathF.Round(Lerp(top, bottom, ty)), 0f, 255f);
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
