namespace Skyburst.Engine.Particles;

/// <summary>What an emitter does once it has played, stopped and its last particle (and its children's) has died.</summary>
public enum ParticleStopAction
{
    /// <summary>Stays, asleep, until played again.</summary>
    None,
    /// <summary>Removes its object, once no sound on the object or below it is playing: for one-shot copies of an effect.</summary>
    Destroy,
}
