namespace Skyburst.Backend.Tests.Audio;

/// <summary>Tests that open the process's one sound device run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection : ICollectionFixture<NullSoundServer>
{
    public const string Name = "Sound device";
}
