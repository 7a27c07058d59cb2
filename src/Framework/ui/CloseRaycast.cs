using Tavo.Engine;

/// <summary>A marker behaviour; nothing refers to it.</summary>
public class CloseRaycast : Behaviour
{
}
