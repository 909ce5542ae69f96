using System.Numerics;
using Skyburst.Engine.Physics;

namespace Skyburst.Game.Platform;

/// <summary>One hit of a ray cast: the collider met and the world point where the ray met it.</summary>
internal readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance);
