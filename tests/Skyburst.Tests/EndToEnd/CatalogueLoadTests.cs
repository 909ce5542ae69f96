using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.UI;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// The catalogue's article templates are not built with the start scene: its grid shows every entry from the
/// templates' files, an article picked before its template is built is built on the spot, and the rest are built a
/// few a frame once the first frame has been shown.
/// </summary>
public class CatalogueLoadTests
{
    [Fact]
    public void TheStartSceneShowsEveryEntryBeforeAnyTemplateIsBuiltAndBuildsThemAfterTheFirstFrame()
    {
        var game = new ShippedGame();
        var catalogue = game.World.FindComponent<PyrotechnicsController>()!;
        Assert.Equal(30, catalogue.PyroPrefCount);
        game.Step();
        // The first frame: the grid is complete, with each entry's id and icon, and nothing is built yet.
        Assert.All(catalogue._pyroPrefList, r => Assert.False(r!.IsLoaded));
        var entries = game.World.FindComponents<UIelement_pyrotechnics>(includeInactive: true).Where(e => e.Owner.Transform.Parent != null && e.Id > 0).ToList();
        Assert.Equal(Enumerable.Range(1, 30), entries.Select(e => e.Id).Order());
        foreach (var e in entries)
            Assert.EndsWith($"icons/{e.Id}.png", catalogue.PeekPyroPrefById(e.Id)!.Sprite!.Texture.Path!.Replace('\\', '/'));

        // The loading overlay shows for 1.25 s; by then every template is built.
        game.Wait(1.25);
        Assert.All(catalogue._pyroPrefList, r => Assert.True(r!.IsLoaded));
        Assert.Equal(Enumerable.Range(1, 30), catalogue.PyroPrefList.Select(p => p!.Id));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(19)]
    [InlineData(27)]
    public void AnArticlePickedBeforeItsTemplateIsBuiltIsPlacedWholeAtOnce(int id)
    {
        var game = new ShippedGame();
        game.Step();
        var catalogue = game.World.FindComponent<PyrotechnicsController>()!;
        GameWiring.Select(game.World, id);
        var placed = catalogue.SpawnedPyro!;
        Assert.Equal(id, placed.Id);
        var template = catalogue.GetPyroPrefById(id)!;
        Assert.Equal(Tree(template.Owner), Tree(placed.Owner));
        Assert.NotNull(placed.Owner.Transform.Find("FIT"));
    }

    /// <summary>Every object's path of names below the root, with its component types.</summary>
    private static List<string> Tree(SceneObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            lines.Add(path + ": " + string.Join(", ", t.Owner.Components.Select(c => c.GetType().Name)));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).Owner.Name);
        }
        Walk(root.Transform, "");
        return lines;
    }
}
