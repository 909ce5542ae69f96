using System.Numerics;

namespace Skyburst.Engine.UI;

/// <summary>A keyframe of an animation: the local scale at a time in seconds.</summary>
public readonly record struct ScaleKey(float Time, Vector3 Scale);
