namespace Skyburst.Engine.Particles;

public enum ParticleShapeKind
{
    Point,
    Sphere,
    Hemisphere,
    /// <summary>Opens along the emitter's +z axis by <see cref="ParticleShape.Angle"/> degrees from a disc of <see cref="ParticleShape.Radius"/>.</summary>
    Cone,
    /// <summary>A disc in the emitter's x–y plane; particles fly outward in that plane (rings).</summary>
    Circle,
    Box,
}
