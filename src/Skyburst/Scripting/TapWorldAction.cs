/*
 * Taps where the main camera shows this world point, if visible.
 */
namespace Skyburst.Scripting;

internal sealed record TapWorldAction(double Time, int Line, System.Numerics.Vector3 Point) : ScriptAction(Time, Line);
