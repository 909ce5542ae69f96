namespace Skyburst.Scripting;

/// <summary>Two fingers about a centre whose distance changes by <paramref name="Spread"/> pixels (positive apart) over the duration.</summary>
internal sealed record PinchAction(double Time, int Line, ScreenPoint Centre, float Spread, double Duration) : ScriptAction(Time, Line);
