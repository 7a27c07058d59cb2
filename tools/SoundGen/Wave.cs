namespace Tavo.SoundGen;

/// <summary>Oscillator shapes, built from a few harmonics so that high notes stay free of aliasing.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Bell,
}
