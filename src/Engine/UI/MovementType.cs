namespace Tavo.Engine.UI;

/// <summary>What a scroll view does when its content is dragged past its edges.</summary>
public enum MovementType
{
    Unrestricted,

    /// <summary>The content stretches past the edge and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the edge.</summary>
    Clamped,
}
