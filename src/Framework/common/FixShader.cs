using Tavo.Engine;

namespace MirnBasic.Common;

/// <summary>Editor-only marker; it does nothing at run time.</summary>
public class FixShader : Behaviour
{
    public static bool InEditor;

    public static void Register(SceneObject? go)
    {
        if (InEditor && go is not null && go.IsAlive && go.GetComponent<FixShader>() is null)
        {
            go.AddComponent<FixShader>();
        }
    }
}
