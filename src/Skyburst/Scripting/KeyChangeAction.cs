/*
 * Carries one half of a key stroke: a press or a release.
 */
using Skyburst.Engine.Input;

namespace Skyburst.Scripting;

internal sealed record KeyChangeAction(double Time, int Line, Key Key, bool Down) : ScriptAction(Time, Line);
