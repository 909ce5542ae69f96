namespace Skyburst.Scripting;

public sealed record QuitAction(double Time, int Line) : ScriptAction(Time, Line);
