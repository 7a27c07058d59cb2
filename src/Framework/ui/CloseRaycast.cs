using Tavo.Engine;

/// <summary>A marker behaviour; nothing refers to it.</summary>
#pragma warning disable CA1050 // Global namespace: a fixed framework name that templates use unqualified
public class CloseRaycast : Behaviour
{
}
