using System.Globalization;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Show;

/// <summary>
/// The game's time scale for slow motion: pause, a quarter, a half and full speed. The effects, particles and the
/// show's clock run on game time; the UI, the camera and sound playback keep real time. The button of the speed in
/// force shows its marker; leaving the scene leaves the game at full speed.
/// </summary>
internal sealed class GameSpeed : Component
{
    public SceneObject? PausedMark;
    public SceneObject? NormalMark;
    public SceneObject? HalfMark;
    public SceneObject? QuarterMark;

    public float Speed => World.Time.TimeScale;

    public void Pause() => Set(0f);
    public void Quarter() => Set(0.25f);
    public void Half() => Set(0.5f);
    public void Normal() => Set(1f);

    /// <summary>Pauses, or resumes at full speed when paused.</summary>
    public void TogglePause() => Set(World.Time.TimeScale == 0f ? 1f : 0f);

    public void Set(float scale)
    {
        if (World.Time.TimeScale != scale)
        {
            World.Time.TimeScale = scale;
            World.Log.Info("time scale " + World.Time.TimeScale.ToString("0.##", CultureInfo.InvariantCulture));
        }
        ShowMarks();
    }

    protected override void OnStart() => ShowMarks();

    /// <summary>A paused or slowed game does not follow the player into the next scene.</summary>
    protected override void OnDestroy() => World.Time.TimeScale = 1f;

    private void ShowMarks()
    {
        float s = World.Time.TimeScale;
        PausedMark?.SetActive(s == 0f);
        NormalMark?.SetActive(s == 1f);
        HalfMark?.SetActive(s == 0.5f);
        QuarterMark?.SetActive(s == 0.25f);
    }
}
