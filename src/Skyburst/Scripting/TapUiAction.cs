namespace Skyburst.Scripting;

/// <summary>A tap at the centre of a UI object's screen rectangle, the object named by its path from a root ("UI/MainMenu/StartButton").</summary>
internal sealed record TapUiAction(double Time, int Line, string Path) : ScriptAction(Time, Line);
