using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

public sealed record KeyAction(double Time, int Line, Key Key) : ScriptAction(Time, Line);
