namespace Tavo.Engine.Particles;

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the emitter.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
