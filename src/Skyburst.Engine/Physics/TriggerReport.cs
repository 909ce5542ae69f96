/*
 * Tells the phases of a trigger overlap apart; resting contacts get no Stay.
 */
namespace Skyburst.Engine.Physics;

internal enum TriggerReport
{
    Enter,
    Stay,
    Exit,
}
