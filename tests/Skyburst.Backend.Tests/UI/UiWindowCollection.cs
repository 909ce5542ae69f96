namespace Skyburst.Backend.Tests.UI;

/// <summary>Tests that open a raylib window: one window per process at a time, so they never run beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiWindowCollection
{
    public const string Name = "UI window";
}
