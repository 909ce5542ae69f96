namespace Skyburst.Scripting;

public sealed record ScreenshotAction(double Time, int Line, string Path) : ScriptAction(Time, Line);
