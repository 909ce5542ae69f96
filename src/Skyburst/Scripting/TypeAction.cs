namespace Skyburst.Scripting;

/// <summary>Characters typed in that frame, as a text field receives them.</summary>
internal sealed record TypeAction(double Time, int Line, string Text) : ScriptAction(Time, Line);
