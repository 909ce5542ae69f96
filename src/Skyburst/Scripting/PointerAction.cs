using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

/// <summary>Raw pointer and key changes, as a recording writes them.</summary>
public sealed record PointerAction(double Time, int Line, PointerChange Change, ScreenPoint At, MouseButton Button) : ScriptAction(Time, Line);
