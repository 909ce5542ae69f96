namespace Skyburst.Scripting;

public sealed record SelectAction(double Time, int Line, int Index) : ScriptAction(Time, Line);
