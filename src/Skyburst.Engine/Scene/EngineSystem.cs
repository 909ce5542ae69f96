namespace Skyburst.Engine.Scene;

/// <summary>
/// A subsystem the world runs at fixed points of the frame (physics, pointer events, particles, audio).
/// Each hook is called once per frame, or once per physics step for <see cref="FixedStep"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>After input is read, before components start and the physics steps.</summary>
    public virtual void BeginFrame(World world) { }

    /// <summary>After the components' physics step calls, once per physics step.</summary>
    public virtual void FixedStep(World world) { }

    /// <summary>After the physics steps, before the components' frame calls.</summary>
    public virtual void BeforeUpdate(World world) { }

    /// <summary>After late calls, before destruction: simulation that follows the frame's moves (particles, audio).</summary>
    public virtual void EndFrame(World world) { }
}
