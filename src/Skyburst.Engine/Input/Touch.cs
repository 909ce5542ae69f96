using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>One finger's sample for a frame: position and movement since the previous frame in screen pixels (origin bottom-left, y up).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
