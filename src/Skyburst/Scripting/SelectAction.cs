/*
 * Passes its index to the script hooks at its time.
 */
namespace Skyburst.Scripting;

internal sealed record SelectAction(double Time, int Line, int Index) : ScriptAction(Time, Line);
