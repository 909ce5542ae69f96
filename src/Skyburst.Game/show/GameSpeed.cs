using System.Globalization;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Show;

/// <summary>
/// The game's time scale for slow motion: pause, a quarter, a half and full speed. The effects, particles and the
/// show's clock run on game time; the UI, the camera and sound playback keep real time.
/// </summary>
public sealed class GameSpeed : Component
{
    /// <summary>Raised after the time scale changed.</summary>
    public static event Action<float>? OnSpeedChanged
    {
        add => GameSlots.Current.SpeedChanged += value;
        remove => GameSlots.Current.SpeedChanged -= value;
    }

    public float Speed => World.Time.TimeScale;

    public void Pause() => Set(0f);
    public void Quarter() => Set(0.25f);
    public void Half() => Set(0.5f);
    public void Normal() => Set(1f);

    /// <summary>Pauses, or resumes at full speed when paused.</summary>
    public void TogglePause() => Set(World.Time.TimeScale == 0f ? 1f : 0f);

    public void Set(float scale)
    {
        if (World.Time.TimeScale == scale) return;
        World.Time.TimeScale = scale;
        World.Log.Info("time scale " + World.Time.TimeScale.ToString("0.##", CultureInfo.InvariantCulture));
        GameSlots.Of(World).SpeedChanged?.Invoke(World.Time.TimeScale);
    }
}
