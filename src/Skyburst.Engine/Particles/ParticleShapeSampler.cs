/*
 * Turns a shape's settings and random draws into one particle's birth position and unit direction.
 * Sample picks both by shape kind, then blends the direction towards a random one for whichever
 * kind was chosen. Nothing is kept between calls, so an even spread relies on the caller passing
 * the same total and groupTurn for a whole group, with index running from 0 to total - 1.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;

namespace Skyburst.Engine.Particles;

/// <summary>Birth positions and directions of a <see cref="ParticleShape"/>, in the emitter's own axes.</summary>
internal static class ParticleShapeSampler
{
    /// <summary>
    /// About 2.4 radians (137.5 degrees); successive lattice points turned by this do not line up
    /// in spokes.
    /// </summary>
    private static readonly float GoldenAngle = MathF.PI * (3f - MathF.Sqrt(5f));

    /// <summary>
    /// Samples particle <paramref name="index"/> of a group of <paramref name="total"/> born together; spheres and circles
    /// spread such groups evenly (a burst of four from a circle makes a cross) with a random turn per group.
    /// </summary>
    public static void Sample(ParticleShape s, GameRandom rng, int index, int total, float groupTurn, out Vector3 position, out Vector3 direction)
    {
        switch (s.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                direction = total > 1 ? EvenSphere(index, total, groupTurn) : RandomUnit(rng);
                if (s.Kind == ParticleShapeKind.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                // Volume grows with the cube of the radius, so the cube root keeps births from
                // crowding the centre: a draw of 0.125 lands at half the radius.
                float r = s.EmitFromShell ? s.Radius : s.Radius * MathF.Cbrt(rng.Value());
                position = direction * r;
                break;
            }
            case ParticleShapeKind.Cone:
            {
                float phi = rng.Value() * MathF.Tau;
                float f = MathF.Sqrt(rng.Value());
                var radial = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
                float theta;
                if (s.Radius > 0f)
                {
                    position = new Vector3(radial * (f * s.Radius), 0f);
                    // The tilt shares f with the position: particles at the centre fly straight
                    // along +z, those at the rim lean outward by the full Angle.
                    theta = s.Angle * Rotation.Deg2Rad * f;
                }
                else
                {
                    position = Vector3.Zero;
                    float cosMax = MathF.Cos(s.Angle * Rotation.Deg2Rad);
                    // With no disc, the cosine is drawn evenly between cosMax and 1, which covers
                    // the cone's cap of directions evenly instead of bunching at the axis.
                    theta = MathF.Acos(1f - rng.Value() * (1f - cosMax));
                }
                direction = new Vector3(radial * MathF.Sin(theta), MathF.Cos(theta));
                break;
            }
            case ParticleShapeKind.Circle:
            {
                float phi = total > 1 ? groupTurn + MathF.Tau * index / total : rng.Value() * MathF.Tau;
                direction = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                position = direction * (s.EmitFromShell ? s.Radius : s.Radius * MathF.Sqrt(rng.Value()));
                break;
            }
            case ParticleShapeKind.Box:
                position = new Vector3(rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f)) * s.BoxSize;
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = RandomUnit(rng);
                break;
        }
        if (s.RandomDirection > 0f)
        {
            var mixed = Vector3.Lerp(direction, RandomUnit(rng), Math.Clamp(s.RandomDirection, 0f, 1f));
            float len = mixed.Length();
            // Near-opposite directions can cancel out around a half blend; the shape's own
            // direction then stays, avoiding a division by almost zero.
            if (len > 1e-5f) direction = mixed / len;
        }
    }

    public static Vector3 RandomUnit(GameRandom rng)
    {
        float z = rng.Range(-1f, 1f);
        float phi = rng.Value() * MathF.Tau;
        // Evenly drawn z gives even cover of the sphere; Max keeps rounding from producing a
        // negative root.
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    // Fibonacci lattice: near-equal spacing, so a burst reads as a clean sphere of stars.
    private static Vector3 EvenSphere(int i, int n, float turn)
    {
        // Heights sit mid-band, clear of the poles: n = 4 gives 0.75, 0.25, -0.25, -0.75.
        float z = 1f - (2f * i + 1f) / n;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = i * GoldenAngle + turn;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
