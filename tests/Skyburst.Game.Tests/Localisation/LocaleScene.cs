/*
 * Builds a throwaway content folder and runs a game scene over it, so that each test controls the
 * string table that is loaded. The table goes to My/lang.txt before the scene is created, and a
 * test may rewrite it later through WriteTable. Dispose deletes the folder, so the scene must not
 * be used afterwards.
 */
using Skyburst.Engine.Scene;
using Skyburst.Game.Localisation;
using Skyburst.Game.Publisher;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Localisation;

/// <summary>A game scene over a temporary content folder whose string table the test writes.</summary>
internal sealed class LocaleScene : IDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("skyburst-locale-").FullName;
    public readonly GameScene S;

    /// <summary>
    /// Passing null writes no file at all, which is how a test gets a missing table.
    /// </summary>
    public LocaleScene(string? table = "hello=你好=Hello")
    {
        if (table is not null) WriteTable(table);
        S = new GameScene(Root);
    }

    public World World => S.World;

    public void WriteTable(string table)
    {
        Directory.CreateDirectory(Path.Combine(Root, "My"));
        File.WriteAllText(Path.Combine(Root, "My", "lang.txt"), table);
    }

    /// <summary>A bridge off Android that answers <paramref name="channel"/>.</summary>
    public Constant Bridge(string channel)
    {
        var c = World.CreateObject("Constant").AddComponent<Constant>();
        c.isTest = false;
        c.sChannel = channel;
        return c;
    }

    /// <summary>
    /// Throws when the table can't be loaded; tests of failing tables call LocalizationManager.Of
    /// directly.
    /// </summary>
    public LocalizationManager Manager() => LocalizationManager.Of(World) ?? throw new InvalidOperationException("no manager");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) S.Step();
    }

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
    }
}
