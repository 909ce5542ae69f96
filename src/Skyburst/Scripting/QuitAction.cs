/*
 * Asks the application to quit once its time is reached.
 */
namespace Skyburst.Scripting;

internal sealed record QuitAction(double Time, int Line) : ScriptAction(Time, Line);
