using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Rendering;

/// <summary>One debug line in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
