using System.Numerics;

namespace Tavo.Engine.Desktop;

/// <summary>The mouse button going down or up, where the pointer was at that moment (window units, top-left origin).</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);
