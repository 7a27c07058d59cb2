using Tavo.Engine;
using Tavo.Engine.Physics;

/// <summary>Marks a rock obstacle; its collider and body, set up in the layout, are its whole effect.</summary>
public class RockBehaviour : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        // Rocks hinder only through their shape; a contact does nothing more.
    }
}
