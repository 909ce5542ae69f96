namespace Skyburst.Scripting;

public sealed record WheelAction(double Time, int Line, float Amount) : ScriptAction(Time, Line);
