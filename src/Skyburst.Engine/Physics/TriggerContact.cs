namespace Skyburst.Engine.Physics;

/// <summary>Two colliders overlapping across physics steps, one of them a trigger.</summary>
internal sealed class TriggerContact
{
    public required Collider A;
    public required Collider B;
    public long Key;
    public bool Touched;
    public bool Fresh;
    /// <summary>Both colliders at rest: kept off the step's lists (no tests, no Stay) until one of them wakes.</summary>
    public bool Resting;
}
