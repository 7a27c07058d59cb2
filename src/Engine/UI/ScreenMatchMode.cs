namespace Tavo.Engine.UI;

/// <summary>How the reference resolution is fitted to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the canvas grows on one axis).</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference area (it is cropped on one axis).</summary>
    Shrink,
}
