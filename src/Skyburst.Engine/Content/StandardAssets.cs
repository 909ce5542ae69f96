using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Resources;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Content;

/// <summary>
/// Registers the loaders of every engine asset type the content refers to beyond those the content loader has built
/// in (templates, textures, sprites, materials): sound clips, procedural meshes, animation controllers and fonts.
/// </summary>
public static class StandardAssets
{
    public static void Register(AssetDatabase assets, World world) => Register(assets, world.Resources, world.Log);

    /// <summary>The same loaders for a content folder without a running world (the content checker).</summary>
    public static void Register(AssetDatabase assets, ResourceStore resources, Log log)
    {
        var clips = new AudioClipLibrary(resources, log);
        var meshes = new ProceduralMeshLoader(resources, log);
        assets.Register<AudioClip>(clips.Get);
        assets.Register<Mesh>(meshes.Load);
        assets.Register<AnimationController>(p => AnimationController.Load(resources, p, log));
        assets.Register<Font>(p => Font.FromContent(resources, p));
    }
}
