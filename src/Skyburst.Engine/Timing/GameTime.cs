namespace Skyburst.Engine.Timing;

/// <summary>The engine's clock values for the current frame or physics step.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    internal double GameSeconds;
    internal double RealSeconds;
    internal double FixedSeconds;
    internal bool InFixedStep;
    internal float FrameDelta;
    internal float FrameUnscaledDelta;

    /// <summary>Duration of this frame in game time (the physics step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Duration of this frame in real time, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime => FrameUnscaledDelta;

    /// <summary>Game seconds since start (the physics clock inside a physics step).</summary>
    public float Time => (float)(InFixedStep ? FixedSeconds : GameSeconds);
    public double TimeAsDouble => InFixedStep ? FixedSeconds : GameSeconds;

    /// <summary>Real seconds since start; keeps running when the time scale is 0.</summary>
    public float RealTime => (float)RealSeconds;
    public double RealTimeAsDouble => RealSeconds;

    /// <summary>Game time runs this much faster than real time; 0 freezes it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest game time one frame may advance, so a hitch does not run away in physics catch-up.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }
    public bool IsFixedStep => InFixedStep;
}
