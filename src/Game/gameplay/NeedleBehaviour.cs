using Tavo.Engine;
using Tavo.Engine.Physics;

/// <summary>Marks a needle obstacle; its trigger volume and body, set up in the layout, are its whole effect.</summary>
public class NeedleBehaviour : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        // Needles hinder only through their shape; entering them does nothing more.
    }
}
