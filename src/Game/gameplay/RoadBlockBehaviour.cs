using Tavo.Engine;

/// <summary>Marks a road block obstacle; its colliders, set up in the layout, are its whole effect.</summary>
public class RoadBlockBehaviour : Behaviour
{
}
