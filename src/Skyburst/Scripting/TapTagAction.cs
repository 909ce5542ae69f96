namespace Skyburst.Scripting;

public sealed record TapTagAction(double Time, int Line, string Tag) : ScriptAction(Time, Line);
