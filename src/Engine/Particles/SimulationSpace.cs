namespace Tavo.Engine.Particles;

/// <summary>Whether particles move with their emitter (Local) or stay where they were born (World).</summary>
public enum SimulationSpace
{
    Local = 0,
    World = 1,
}
