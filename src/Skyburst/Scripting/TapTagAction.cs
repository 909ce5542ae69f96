/*
 * Taps the last object found with this tag, through the camera.
 */
namespace Skyburst.Scripting;

internal sealed record TapTagAction(double Time, int Line, string Tag) : ScriptAction(Time, Line);
