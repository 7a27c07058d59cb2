using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>One raw input event of a script or recording.</summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, int Finger, Vector2 Position, KeyCode Key);
