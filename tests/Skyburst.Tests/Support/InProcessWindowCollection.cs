namespace Skyburst.Tests.Support;

/// <summary>
/// Test classes that open the game's window inside the test process. Raylib holds one window per process and the
/// private X server is named in the process's environment, so these classes run one after another, never together.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindowCollection
{
    public const string Name = "In-process window";
}
