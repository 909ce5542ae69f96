namespace Skyburst.Scripting;

/// <summary>The wheel turned by <paramref name="Amount"/> (and tilted sideways by <paramref name="Sideways"/>) for one frame.</summary>
internal sealed record WheelAction(double Time, int Line, float Amount, float Sideways = 0f) : ScriptAction(Time, Line);
