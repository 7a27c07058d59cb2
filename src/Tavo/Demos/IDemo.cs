namespace Tavo.Demos;

/// <summary>A demonstration scene of a framework facility, run by <c>tavo --demo NAME</c>.</summary>
public interface IDemo
{
    /// <summary>The name given to --demo.</summary>
    string Name { get; }

    /// <summary>One line for the help text.</summary>
    string Description { get; }

    /// <summary>Builds the demo's scene; the engine is running and the scene is empty.</summary>
    void Start(GameSession session);
}
