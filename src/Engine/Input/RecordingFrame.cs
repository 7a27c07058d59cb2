using System.Numerics;

namespace Tavo.Engine.Input;

/// <summary>
/// One recorded frame; its touches and keys are ranges of the recording's shared arrays so that a
/// long recording is a few flat arrays rather than an object per frame.
/// </summary>
public readonly record struct RecordingFrame(
    float Delta,
    float RealTime,
    int Width,
    int Height,
    Vector2 Pointer,
    bool Hovered,
    int TouchStart,
    int TouchCount,
    int KeyStart,
    int KeyCount);
