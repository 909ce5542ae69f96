namespace Skyburst.Engine.Routines;

/// <summary>Yielded by a routine: resume once this many seconds of game time have passed (0 resumes next frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
