using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

public sealed record KeyChangeAction(double Time, int Line, Key Key, bool Down) : ScriptAction(Time, Line);
