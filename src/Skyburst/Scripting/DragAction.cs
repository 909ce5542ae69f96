namespace Skyburst.Scripting;

public sealed record DragAction(double Time, int Line, ScreenPoint From, ScreenPoint To, double Duration) : ScriptAction(Time, Line);
