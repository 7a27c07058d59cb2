using Tavo.Engine;

namespace MirnBasic.Common;

/// <summary>Editor-only marker; it does nothing at run time.</summary>
public class FixShader : Behaviour
{
    /// <summary>Whether the program runs inside an editor; false unless set, and while false <see cref="Register"/> does nothing.</summary>
#pragma warning disable CA2211 // Fixed public field that callers set directly.
    public static bool InEditor;
#pragma warning restore CA2211

    /// <summary>In an editor, adds a <see cref="FixShader"/> to <paramref name="go"/> unless it has one; null or destroyed objects are ignored.</summary>
    public static void Register(SceneObject? go)
    {
        if (InEditor && go is not null && go.IsAlive && go.GetComponent<FixShader>() is null)
        {
            go.AddComponent<FixShader>();
        }
    }
}
