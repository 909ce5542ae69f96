namespace Skyburst.Scripting;

/// <summary>One line of an input script: what happens and when (game seconds).</summary>
public abstract record ScriptAction(double Time, int Line);
