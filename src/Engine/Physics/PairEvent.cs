/*
 * Tells which callback a contact pair's listeners get in a step.
 */
namespace Tavo.Engine.Physics;

internal enum PairEvent
{
    Enter,
    Stay,
    Exit,
}
