using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>One finger of a recorded frame.</summary>
public readonly record struct RecordingTouch(int FingerId, TouchPhase Phase, Vector2 Position);
