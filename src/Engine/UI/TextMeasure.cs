using Tavo.Engine.Assets;

namespace Tavo.Engine.UI;

/// <summary>Measures the width of a run of text; the desktop renderer installs its font metrics here.</summary>
public delegate float TextMeasure(Font? font, int fontSize, ReadOnlySpan<char> text);
