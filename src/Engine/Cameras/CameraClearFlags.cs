namespace Tavo.Engine.Cameras;

/// <summary>What a camera clears its part of the screen to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 0,

    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    Depth = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,
}
