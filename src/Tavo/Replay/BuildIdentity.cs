using System.Reflection;
using System.Security.Cryptography;

namespace Tavo.Replay;

/// <summary>
/// Names this build in recordings: a short hash of the module ids of the engine, framework, game and
/// program assemblies. Deterministic compilation gives the same id for the same sources, and any
/// change to the code that plays the game gives another.
/// </summary>
public static class BuildIdentity
{
    private static string? _current;

    /// <summary>Twelve hexadecimal digits.</summary>
    public static string Current => _current ??= Compute();

    private static string Compute()
    {
        Assembly[] parts =
        {
            typeof(Tavo.Engine.EngineRuntime).Assembly,
            typeof(MirnBasic.Common.NetMgr).Assembly,
            typeof(GameMain).Assembly,
            typeof(Program).Assembly,
        };
        var ids = new byte[parts.Length * 16];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].ManifestModule.ModuleVersionId.TryWriteBytes(ids.AsSpan(i * 16));
        }

        return Convert.ToHexStringLower(SHA256.HashData(ids).AsSpan(0, 6));
    }
}
