namespace Skyburst.Scripting;

/// <summary>One line of an input script: what happens and when (game seconds).</summary>
internal sealed record TapAction(double Time, int Line, ScreenPoint At) : ScriptAction(Time, Line);
