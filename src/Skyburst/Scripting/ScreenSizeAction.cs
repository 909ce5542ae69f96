namespace Skyburst.Scripting;

/// <summary>The screen had this size from here on (a recording writes it when the window is resized).</summary>
internal sealed record ScreenSizeAction(double Time, int Line, int Width, int Height) : ScriptAction(Time, Line);
