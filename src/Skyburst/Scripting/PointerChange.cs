/*
 * Chooses whether a pointer line just moves, or also presses or releases.
 */
namespace Skyburst.Scripting;

internal enum PointerChange
{
    Move,
    Down,
    Up,
}
