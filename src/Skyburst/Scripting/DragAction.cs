/*
 * Holds a drag's end points and duration, passing time and line to ScriptAction.
 */
namespace Skyburst.Scripting;

internal sealed record DragAction(double Time, int Line, ScreenPoint From, ScreenPoint To, double Duration) : ScriptAction(Time, Line);
