/*
 * Forwards to the current engine's GUI recorder, which keeps elements only during the frame's GUI
 * pass; outside it nothing is recorded and buttons return false.
 */
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Gui;

/// <summary>Static view of the running engine's <see cref="DebugGui"/>, for OnGUI hooks.</summary>
public static class DebugOverlay
{
    /// <summary>
    /// Resolved on each call, so a replaced engine is picked up; throws when none is current.
    /// </summary>
    private static DebugGui G => EngineRuntime.Require().DebugGui;

    public static void Label(Rect rect, string text, GuiStyle? style = null) => G.Label(rect, text, style);

    public static void Box(Rect rect, string text, GuiStyle? style = null) => G.Box(rect, text, style);

    public static bool Button(Rect rect, string text, GuiStyle? style = null) => G.Button(rect, text, style);

    public static void BeginVertical() => G.BeginVertical();

    public static void BeginVertical(float x, float y, float width) => G.BeginVertical(x, y, width);

    /// <summary>
    /// The outer cursor resumes at the lower of its saved Y and the area's end.
    /// </summary>
    public static void EndVertical() => G.EndVertical();

    public static void LayoutLabel(string text, GuiStyle? style = null) => G.LayoutLabel(text, style);

    public static bool LayoutButton(string text, GuiStyle? style = null) => G.LayoutButton(text, style);

    public static void Space(float pixels) => G.Space(pixels);
}
