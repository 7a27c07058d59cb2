/*
 * Tells finger, key and hover events apart; Cancel is separate from Up.
 */
namespace Tavo.Engine.Input;

public enum InputEventKind
{
    Down,
    Move,
    Up,
    Cancel,
    KeyDown,
    KeyUp,
    Hover,
}
