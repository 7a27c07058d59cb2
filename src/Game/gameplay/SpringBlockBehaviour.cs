using Tavo.Engine;

/// <summary>Marks a spring block obstacle; its colliders and physics material, set up in the layout, are its whole effect.</summary>
public class SpringBlockBehaviour : Behaviour
{
}
