/*
 * Presses one named key, held for two frames, at its time.
 */
using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

internal sealed record KeyAction(double Time, int Line, Key Key) : ScriptAction(Time, Line);
