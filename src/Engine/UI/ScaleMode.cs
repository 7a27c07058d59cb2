namespace Tavo.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed scale factor.</summary>
    ConstantPixelSize,

    /// <summary>Scales so that the reference resolution fits the screen.</summary>
    ScaleWithScreenSize,
}
