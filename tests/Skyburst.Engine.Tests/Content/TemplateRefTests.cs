/*
 * Checks how a list of template references read from a scene file behaves before and after a
 * template is first used. Each test calls Shelf, which writes templates and a scene to a temporary
 * directory, loads the scene and returns the fixture; the test then compares Preview, IsLoaded and
 * Value with the loader's cache and its list of problems. The files must be written before the
 * scene is built, because the references are checked while the list is read. xUnit creates a new
 * instance per test case, so no two cases share a directory, and Dispose deletes it.
 */
using Skyburst.Engine.Content;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Content;

public sealed class TemplateRefTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("skyburst-templateref-");

    public void Dispose() => _root.Delete(recursive: true);

    private void Write(string path, string json)
    {
        var full = Path.Combine(_root.FullName, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>A scene with one shelf listing <paramref name="items"/> (JSON values), over the two rocket templates.</summary>
    private ContentFixture Shelf(params string[] items)
    {
        // NAME stands in both the object's name and the _fuse reference, so one Replace keeps them
        // in step: for peony the reference becomes peony/FIT, the child listed below.
        const string rocket = """
            { "name": "NAME", "components": [ { "type": "FxRocket", "Height": HEIGHT, "_fuse": { "ref": "NAME/FIT" }, "Trail": { "asset": "templates/plain" } } ],
              "children": [ { "name": "FIT" } ] }
            """;
        Write("templates/peony.json", rocket.Replace("NAME", "peony").Replace("HEIGHT", "2"));
        Write("templates/willow.json", rocket.Replace("NAME", "willow").Replace("HEIGHT", "3"));
        Write("templates/plain.json", """{ "name": "plain", "components": [ { "type": "FxBattery" } ] }""");
        Write("templates/bad_field.json", """{ "name": "bad", "components": [ { "type": "FxRocket", "Height": 4, "Nope": 1 } ] }""");
        // Items are pasted in as raw JSON, so a path must bring its own quotes, while 12 goes in
        // as a number.
        Write("scenes/Shelf.json", $$"""[ { "name": "Shelf", "components": [ { "type": "FxShelf", "Items": [{{string.Join(", ", items)}}] } ] } ]""");
        var fx = new ContentFixture(_root.FullName);
        fx.Loader.BuildScene("scenes/Shelf");
        return fx;
    }

    [Fact]
    public void ListedTemplatesAreBuiltOnlyWhenFirstUsedAndShowTheirRootComponentBefore()
    {
        // Covers both accepted forms of an entry: an object with an asset path, and a bare path,
        // here with its extension.
        var fx = Shelf("""{ "asset": "templates/peony" }""", "\"templates/willow.json\"");
        Assert.Empty(fx.Loader.Problems);
        var items = fx.Find("Shelf").GetComponent<FxShelf>()!.Items;
        Assert.All(items, r => Assert.False(r!.IsLoaded));
        Assert.False(fx.Loader.Assets.IsCached(typeof(SceneObject), "templates/peony"));
        // The preview carries the root component's own values, but nothing of the template's tree and builds no other template.
        var peony = items[0]!;
        Assert.Equal(2f, peony.Preview.Height);
        Assert.Equal(0, peony.Preview.Owner.Transform.ChildCount);
        Assert.Null(peony.Preview.Fuse);
        Assert.Null(peony.Preview.Trail);
        Assert.False(fx.Loader.Assets.IsCached(typeof(SceneObject), "templates/plain"));

        // Reading Value builds the template through the loader's own cache, hence the same
        // instance from LoadTemplate; from then on Preview returns the built component too.
        var built = peony.Value!;
        Assert.True(peony.IsLoaded);
        Assert.Same(fx.Loader.LoadTemplate<FxRocket>("templates/peony"), built);
        Assert.Equal("FIT", built.Fuse!.Owner.Name);
        Assert.Equal("plain", built.Trail!.Name);
        Assert.Same(built, peony.Preview);
        Assert.False(items[1]!.IsLoaded);
        Assert.Equal(3f, items[1]!.Value!.Height);
    }

    [Theory]
    [InlineData("\"templates/none\"", "scenes/Shelf.json: Shelf: FxShelf.Items: [0]: template \"templates/none\" not found")]
    [InlineData("\"templates/plain\"", "scenes/Shelf.json: Shelf: FxShelf.Items: [0]: \"templates/plain\" has no FxRocket")]
    [InlineData("\"../outside\"", "scenes/Shelf.json: Shelf: FxShelf.Items: [0]: template path \"../outside\" refused")]
    [InlineData("12", "scenes/Shelf.json: Shelf: FxShelf.Items: [0]: expected {\"asset\": path} or a template path, got 12")]
    public void AMissingOrUnfitTemplateIsAProblemWhenTheListIsRead(string item, string problem)
    {
        var fx = Shelf(item);
        Assert.StartsWith(problem, Assert.Single(fx.Loader.Problems));
    }

    [Fact]
    public void AFaultInsideAListedTemplateIsReportedWhenItIsBuilt()
    {
        var fx = Shelf("\"templates/bad_field\"");
        var item = Assert.Single(fx.Find("Shelf").GetComponent<FxShelf>()!.Items)!;
        Assert.Empty(fx.Loader.Problems);
        // Height is read although the file has an unknown field, and the single problem at the end
        // shows that Preview and Value together report it only once.
        Assert.Equal(4f, item.Preview.Height);
        Assert.Equal(4f, item.Value!.Height);
        Assert.Equal("templates/bad_field.json: bad: FxRocket.Nope: unknown field", Assert.Single(fx.Loader.Problems));
    }
}
