using Skyburst.Engine.Scene;
using Skyburst.Game.Effects;

namespace Skyburst.Game.Publisher;

/// <summary>Passes an article's end to the world's registered host bridge, when it still lives, as a state change.</summary>
internal sealed class HostEndNotice : IEffectEndNotice
{
    private readonly World _world;

    private HostEndNotice(World world) => _world = world;

    /// <summary>Makes sure <paramref name="world"/> reports effect ends to its host bridge.</summary>
    public static void Install(World world) => world.Services.GetOrAdd<IEffectEndNotice>(world, static w => new HostEndNotice(w));

    public void EffectEnded(int stateCode)
    {
        var bridge = Core.GameSlots.Of(_world).Constant;
        if (bridge != null) bridge.changeState(stateCode);
    }
}
