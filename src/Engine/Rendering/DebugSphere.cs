using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>One debug sphere in world space, drawn as a wire sphere.</summary>
public readonly record struct DebugSphere(Vector3 Center, float Radius, Color Color);
