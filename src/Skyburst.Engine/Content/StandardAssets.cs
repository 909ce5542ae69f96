using Skyburst.Engine.Audio;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Content;

/// <summary>Registers the loaders of every engine asset type the content uses.</summary>
public static class StandardAssets
{
    public static void Register(AssetDatabase assets, World world)
    {
        var clips = new AudioClipLibrary(world.Resources, world.Log);
        assets.Register<AudioClip>(p => clips.Get(p));
        assets.Register<AnimationController>(p => AnimationController.Load(world.Resources, p, world.Log));
        assets.Register<Font>(p => Font.FromContent(world.Resources, p));
    }
}
