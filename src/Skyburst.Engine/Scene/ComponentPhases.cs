namespace Skyburst.Engine.Scene;

/// <summary>Which per-frame steps a component type overrides; only those are called.</summary>
[Flags]
internal enum ComponentPhases
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
