/*
 * Hands its path to the script hooks when its time comes.
 */
namespace Skyburst.Scripting;

internal sealed record ScreenshotAction(double Time, int Line, string Path) : ScriptAction(Time, Line);
