using Tavo.Engine.UI;

namespace MirnBasic.UI;

/// <summary>An invisible graphic: draws nothing, yet catches pointer hits within its rectangle.</summary>
public class Empty4Raycast : MaskableGraphic
{
    /// <summary>Builds an empty mesh, so nothing is drawn while the rectangle still counts for pointer hits.</summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
