namespace Tavo.Engine.UI;

/// <summary>How a filled image reveals itself as its fill amount grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
