namespace Skyburst.Game.Effects;

/// <summary>
/// Where an article's end goes besides the log: the world's service of this type, when there is one (the host bridge
/// installs it), is told the state code of the end. Effects know nothing else of the host.
/// </summary>
internal interface IEffectEndNotice
{
    void EffectEnded(int stateCode);
}
