namespace Tavo.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to fit the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}
