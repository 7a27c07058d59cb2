namespace Tavo.Engine.UI;

/// <summary>Draws nothing but catches pointer hits within its rectangle (invisible touch areas).</summary>
public sealed class RaycastArea : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
