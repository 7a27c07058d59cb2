/*
 * Tags recorded elements; without a style, Label text aligns upper-left and the others centre.
 */
namespace Tavo.Engine.Gui;

public enum GuiCommandKind
{
    Label,
    Button,
    Box,
}
