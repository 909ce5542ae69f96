using Skyburst.Engine.Content;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Platform;

/// <summary>
/// Pictures loaded by content path ("My/Textrues/8") through the world's resources. The program installs the one over
/// its content loader's assets; without it a world gets its own, so a path is still read from the content folder.
/// </summary>
public sealed class PictureStore
{
    private readonly AssetDatabase _assets;

    public PictureStore(AssetDatabase assets) => _assets = assets;

    /// <summary>The world's store, created over the world's resources when none was installed.</summary>
    public static PictureStore Of(World world) =>
        world.Services.GetOrAdd(world, static w => new PictureStore(new ContentLoader(w, new ComponentTypeRegistry()).Assets));

    /// <summary>The picture at <paramref name="path"/>, or null when the content has none there.</summary>
    public Sprite? LoadSprite(string path) => _assets.Load<Sprite>(path);
}
