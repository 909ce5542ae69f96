using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

/// <summary>One finger's sample for the frame, as a recording writes touches: where it is, how far it moved (pixels, y down) and its phase.</summary>
internal sealed record TouchAction(double Time, int Line, int Finger, ScreenPoint At, float Dx, float Dy, TouchPhase Phase) : ScriptAction(Time, Line);
