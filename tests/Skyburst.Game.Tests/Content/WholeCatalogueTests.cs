using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Engine.UI;
using Skyburst.Game.Effects;
using Skyburst.Game.Localisation;
using Skyburst.Game.UI;

namespace Skyburst.Game.Tests.Content;

public class WholeCatalogueTests
{
    /// <summary>Each kind's end line, and how many articles of the catalogue have it.</summary>
    private static readonly (string Line, int Articles)[] Ends =
    [
        ("over 9", 6), ("over 2", 3), ("over 8", 3), ("over 1", 3), ("over 7", 3),
        ("over 5", 3), ("over 3", 3), ("over 10", 3), ("over 4", 3),
    ];

    [Fact]
    public void AllThirtyArticlesPlacedAndClickedInOneRunEachEndTheirShowOnce()
    {
        var s = new MainScene(seed: 9);
        var catalogue = PyrotechnicsController.Instance!;
        Assert.Equal(Enumerable.Range(1, 30), catalogue.PyroPrefList.Select(p => p!.Id));
        var ended = new Dictionary<SceneObject, List<string>>();
        void Ended(EffectBehaviour b, string line)
        {
            if (!ended.TryGetValue(b.Owner, out var lines)) ended[b.Owner] = lines = new List<string>();
            lines.Add(line);
        }
        EffectBehaviour.OnEndReported += Ended;
        try
        {
            var placed = new List<Pyrotechnics>();
            for (int i = 0; i < 30; i++)
            {
                // Six to a row, rows placed from the far one forward, so no earlier article stands between the camera
                // (behind the new one) and the one to click.
                catalogue._spawnPoint = new Vector3(-15 + 6 * (i % 6), 0, 24 - 6 * (i / 6));
                var article = s.Place(i + 1);
                Assert.Equal(i + 1, article.Id);
                s.Step(80);
                var box = article.GetComponent<BoxCollider>()!;
                s.Press(s.ScreenPoint(article.Transform.TransformPoint(box.Center)));
                Assert.True(article.activ, $"article {i + 1} was not lit by its click");
                placed.Add(article);
            }
            // The longest shows (the smoke pots) run up to 45 s after their fuse.
            s.Step(60 * 60);

            foreach (var (line, articles) in Ends)
                Assert.Equal(articles, s.Scene.Log.Count(line));
            Assert.Equal(30, s.Scene.Log.Count("changeState3"));
            foreach (var article in placed)
            {
                Assert.True(ended.TryGetValue(article.Owner, out var lines), $"article {article.Id} never ended its show");
                Assert.Single(lines!);
            }
            Assert.DoesNotContain(s.Scene.Log.Messages, m => m.Contains("step skipped", StringComparison.Ordinal));
        }
        finally
        {
            EffectBehaviour.OnEndReported -= Ended;
        }
    }

    [Fact]
    public void TheGridShowsAllThirtyOnFivePagesInRowOrderEachWithItsIconAndName()
    {
        var s = new MainScene();
        s.Step(5);
        var ui = UIController.Instance!;
        // A page fills each column of three top down, so ids run along its rows: 1 3 5 / 2 4 6 shown as 1 2 / 3 4 / 5 6.
        var expected = new List<int>();
        for (int page = 0; page < 5; page++)
            expected.AddRange(new[] { 1, 3, 5, 2, 4, 6 }.Select(k => 6 * page + k));
        Assert.Equal(expected, ui.ui_pyroList.Select(e => e.Id));
        foreach (var entry in ui.ui_pyroList)
        {
            Assert.Equal("PyroEntry" + entry.Id, entry.Owner.Name);
            Assert.Equal(entry.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.Image_icon!.Sprite!.Texture!.Name);
            Assert.Equal("pyro_" + entry.Id, entry._txt_name!.key);
        }
        s.Step(2);
        // The name under each icon is the article's own, in the table's language.
        var table = LocalizationManager.Of(s.World)!;
        foreach (var entry in ui.ui_pyroList)
            Assert.Equal(table.GetValue("pyro_" + entry.Id), entry._txt_name!.GetComponent<Text>()!.text);

        var pages = s.World.FindComponent<ScrollArea>()!;
        Assert.Equal(5, pages.PageCount);
        for (int i = 0; i < 6; i++) pages.NextPage();
        Assert.Equal(4, pages.CurrentPage);
    }
}
