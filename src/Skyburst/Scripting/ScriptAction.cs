namespace Skyburst.Scripting;

/// <summary>One line of an input script: what happens and when (game seconds).</summary>
internal abstract record ScriptAction(double Time, int Line);
