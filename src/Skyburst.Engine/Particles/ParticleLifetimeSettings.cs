using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Particles;

/// <summary>What happens to a particle as it ages; curves and gradients run over its life (0 at birth, 1 at death).</summary>
public sealed class ParticleLifetimeSettings : ParticleSettings
{
    /// <summary>Multiplies the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier;
    /// <summary>Velocity decays as e^(−drag·t); 1.21/s is the 0.98-per-60-Hz-frame slowing of real stars.</summary>
    public float LinearDrag;
    /// <summary>Extra velocity added to the motion, in the simulation space.</summary>
    public Vector3 Velocity;
    /// <summary>Multiplies the start colour; null leaves it as born.</summary>
    public Gradient? Color;
    /// <summary>Multiplies the start size; null keeps it.</summary>
    public Curve? Size;
    /// <summary>Seconds lit then dark per blink; 0 turns blinking off.</summary>
    public float StrobeOn;
    public float StrobeOff;
    /// <summary>0 steady, 1 brightness jumps between 0 and full from frame to frame.</summary>
    public float Flicker;
    /// <summary>Turn of the sprite about the view axis, radians per second; each particle spins at its own rate between the two.</summary>
    public float SpinMin;
    public float SpinMax;
    /// <summary>Particles that sink to <see cref="FloorHeight"/> (y in the simulation space) stop there and lie still: paper, debris.</summary>
    public bool CollideWithFloor;
    public float FloorHeight;
}
