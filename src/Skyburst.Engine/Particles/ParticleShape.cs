using System.Numerics;

namespace Skyburst.Engine.Particles;

/// <summary>Where particles are born and which way they fly, in the emitter's own axes.</summary>
public sealed class ParticleShape : ParticleSettings
{
    public ParticleShapeKind Kind = ParticleShapeKind.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;
    public float Radius = 1f;
    /// <summary>Born on the surface only (sphere, hemisphere, circle edge) instead of through the volume.</summary>
    public bool EmitFromShell;
    public Vector3 BoxSize = Vector3.One;
    /// <summary>0 keeps the shape's direction, 1 makes it fully random.</summary>
    public float RandomDirection;
}
