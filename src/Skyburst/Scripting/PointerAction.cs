using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

/// <summary>Raw pointer and key changes, as a recording writes them.</summary>
internal sealed record PointerAction(double Time, int Line, PointerChange Change, ScreenPoint At, MouseButton Button) : ScriptAction(Time, Line);
