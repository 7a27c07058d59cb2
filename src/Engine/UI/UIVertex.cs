using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.UI;

/// <summary>One vertex of a UI mesh: position in the graphic's local space, colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 Uv;

    public UIVertex(Vector3 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}
