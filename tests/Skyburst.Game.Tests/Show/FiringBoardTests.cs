/*
 * Works the firing board through its interface, with taps, drags and keys on the shipped Main
 * scene, and checks the outcome in the entries and fuses of ShowController and in the files of a
 * ShowLibrary. BoardScene hands over a scene already past the start screens, and its Tap, Key and
 * Type step the game, so their results can be read right after. Drags and presses on the field go
 * through Main.Press with screen points.
 */
using System.Numerics;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.UI;
using Skyburst.Game.Localisation;
using Skyburst.Game.Show;

namespace Skyburst.Game.Tests.Show;

public sealed class FiringBoardTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("board-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// n counts from 1 like the number shown in the row, so Row(2, ...) belongs to RowList[1] and
    /// Entries[1].
    /// </summary>
    private static string Row(int n, string control) => $"Board/List/Rows/Row{n}/{control}";

    [Fact]
    public void TheBoardListsThePlacedArticlesAndItsRowButtonsSetCuesTurnsAndFuses()
    {
        var s = new BoardScene();
        var first = s.Main.Place(1);
        var second = s.Main.Place(3);
        Assert.False(s.Board.IsOpen);
        s.Tap("BoardButton");
        Assert.True(s.Board.IsOpen);

        var rows = s.Board.RowList;
        Assert.Equal(2, rows.Count);
        Assert.Equal("pyro_3", rows[1].NameText!.key);
        Assert.Same(second.Sprite, rows[1].Icon!.Sprite);
        Assert.Equal("2", rows[1].NumberText!.text);
        // The row's name is the catalogue's localised name.
        Assert.Equal(LocalizationManager.Of(s.World)!.GetValue("pyro_3"), rows[1].NameText!.GetComponent<Text>()!.text);

        // An empty cue counts from 0, so three half steps up and a tenth down give 3 × 0.5 − 0.1 =
        // 1.4 s. Row 1 is given a cue and cleared again, and has to end at null, not at 0.
        foreach (var c in new[] { "CueUpHalf", "CueUpHalf", "CueUpHalf", "CueDownTenth" }) s.Tap(Row(2, c));
        s.Tap(Row(1, "CueUpTenth"));
        s.Tap(Row(1, "ClearCue"));
        Assert.Equal([null, 1.4f], s.Show.Entries.Select(e => e.Cue));
        Assert.Equal("1.4 s", rows[1].CueText!.text);
        var mark = Assert.Single(s.Board.Marks);
        // 1.4 s on a bar of 10 s is 0.14 of its width. The row without a cue has no mark.
        Assert.Equal(0.14f, mark.GetComponent<RectTransform>()!.AnchorMin.X, 4);

        s.Tap(Row(2, "Turn"));
        Assert.Equal(45f, s.Show.Entries[1].Turn);
        // The first tap only remembers where the fuse starts; the tap on another row's button
        // makes the link.
        s.Tap(Row(1, "Fuse"));
        Assert.Same(s.Show.Entries[0], s.Board.FuseFrom);
        s.Tap(Row(2, "Fuse"));
        var chain = Assert.Single(s.Show.Chains);
        Assert.Same(first, chain.From.Article);
        Assert.Equal("> 2", rows[0].LinksText!.text);
        // Joining the two again takes their fuse away; once more puts it back.
        s.Tap(Row(1, "Fuse"));
        s.Tap(Row(2, "Fuse"));
        Assert.Empty(s.Show.Chains);
        Assert.Equal("", rows[0].LinksText!.text);
        s.Tap(Row(1, "Fuse"));
        s.Tap(Row(2, "Fuse"));
        chain = Assert.Single(s.Show.Chains);

        // Numbers float over both articles while the board is open.
        var numbers = s.World.Find(BoardScene.Root + "/Numbers")!.GetComponent<ArticleNumbers>()!;
        Assert.Equal(["1", "2"], numbers.Labels.Select(l => l.text));
        s.Tap("Board/FireButton");
        Assert.True(s.Show.Firing);
        // At 60 frames a second this is about 1.67 s, past the cue at 1.4 s. Article 2 is lit by
        // its own cue: the fuse from 1 never starts, as nothing lights article 1.
        s.Main.Step(100);
        Assert.True(second.activ, "the cued article was not lit");
        Assert.False(first.activ, "an article without a cue was lit");

        s.Tap("Board/CloseButton");
        s.Main.Step();
        Assert.Empty(numbers.Labels);
    }

    [Fact]
    public void DraggingAMarkAlongTheTimelineMovesItsCueAndHoldsTheCamera()
    {
        var s = new BoardScene();
        s.Main.Place(2);
        s.Tap("BoardButton");
        s.Tap(Row(1, "CueUpHalf"));
        var mark = Assert.Single(s.Board.Marks);
        var bar = s.Object("Board/Timeline/Bar").GetComponent<RectTransform>()!.GetScreenRect();
        var rig = Skyburst.Game.Camera.CamController.Instance!;
        // Kept from before the drag, because the same pointer movement over the open field could
        // turn the camera.
        var pivot = rig.Pivot.Rotation;

        // 0.5 s on a 10 s bar, dragged to 63 % of it: 6.3 s.
        var from = mark.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The end point is also 30 off in height, which must not matter: only the way along the
        // bar sets the cue.
        s.Main.Press(from, new Vector2(bar.X + bar.Width * 0.63f, from.Y + 30f));
        Assert.Equal(6.3f, s.Show.Entries[0].Cue!.Value, 3);
        Assert.Equal(pivot, rig.Pivot.Rotation);
        Assert.False(s.Show.PointerHeld);
    }

    [Fact]
    public void TheFuseToolJoinsArticlesDraggedBetweenAndAPressOnAnArticleDoesNotLightIt()
    {
        var s = new BoardScene();
        // Load returns null on success and a reason otherwise. Fixed positions are used so that
        // both articles stand clear of the board on screen and the length of the fuse is known.
        Assert.Null(s.Show.Load(new ShowPlan("Pair", 2f,
            [new ShowArticle(1, new Vector3(6, 0.3f, 0), 0f, null), new ShowArticle(2, new Vector3(10, 0.3f, 2), 0f, null)], []), "pair"));
        s.Main.Step(120);
        s.Tap("BoardButton");
        // Both stand in the view to the right of the open board.
        float boardEdge = s.Object("Board").GetComponent<RectTransform>()!.GetScreenRect().XMax;
        s.Tap("Board/FuseTool");
        var tool = s.World.Find(BoardScene.Root)!.GetComponent<FuseTool>()!;
        Assert.True(tool.IsOn);

        // Aims a little above the article's origin and projects that point to the screen anew at
        // each call.
        Vector2 Foot(int i) => s.Main.ScreenPoint(s.Show.Entries[i].Article!.Transform.TransformPoint(new Vector3(0, 0.2f, 0)));
        // If the board covered an article, the press would hit the interface and the checks below
        // would prove nothing.
        Assert.True(Foot(0).X > boardEdge + 20 && Foot(1).X > boardEdge + 20, $"{Foot(0)} {Foot(1)} behind the board ({boardEdge})");
        var a = s.Show.Entries[0].Article!;
        // The press begins and ends on the same article, so there is no second one to join.
        s.Main.Press(Foot(0));
        Assert.False(a.activ, "a press with the fuse tool lit the article");
        Assert.Empty(s.Show.Chains);

        s.Main.Press(Foot(0), Foot(1));
        var chain = Assert.Single(s.Show.Chains);
        Assert.Equal((1, 2), (chain.From.Number, chain.To.Number));
        // The articles are 4 apart in x and 2 in z at equal height, which gives √20, about 4.47.
        Assert.Equal(MathF.Sqrt(16 + 4), chain.Line!.Length, 2);

        // Off again, a tap lights the article as before.
        s.Tap("Board/FuseTool");
        s.Main.Press(Foot(1));
        Assert.True(s.Show.Entries[1].Article!.activ);
    }

    [Fact]
    public void ShowsAreSavedUnderATypedNameListedRenamedLoadedAndDeletedFromThePanel()
    {
        var s = new BoardScene();
        // Set before the panel is opened, so that the shows are listed from and saved to the
        // temporary folder. It is empty, hence the suggested name ends in 1.
        s.Shows.Library = new ShowLibrary(_dir);
        s.Main.Place(4);
        s.Tap("BoardButton");
        s.Tap(Row(1, "CueUpHalf"));
        s.Tap("Board/ShowsButton");
        var field = s.Object("Shows/NameField").GetComponent<InputField>()!;
        Assert.Equal(LocalizationManager.Of(s.World)!.GetValue("show_default_name") + " 1", field.Value);

        // Type a name: clear the suggestion with Backspace, type, Enter saves.
        s.Tap("Shows/NameField");
        Assert.True(field.IsFocused);
        // Ten presses must be enough to empty the suggested name. If the localised text grows
        // longer, raise the count, or its beginning stays in front of "Gala".
        for (int i = 0; i < 10; i++) s.Key(Key.Backspace);
        s.Type("Gala");
        s.Key(Key.Enter);
        Assert.False(field.IsFocused);
        var saved = Assert.Single(s.Shows.Library.List());
        Assert.Equal("Gala", saved.Name);
        Assert.Equal(0.5f, ShowFile.Read(saved.Path).Articles[0].Cue);
        Assert.Equal("Gala", Assert.Single(s.Shows.RowList).NameText!.text);

        // Rename takes the new name from the field, and the list must still hold one show
        // afterwards, not a renamed copy beside the old one.
        field.Value = "Gala 2026";
        s.Tap("Shows/List/Rows/SavedShowRow/Rename");
        Assert.Equal("Gala 2026", Assert.Single(s.Shows.Library.List()).Name);

        // Loading replaces the field with the saved show.
        s.Main.Place(5);
        Assert.Equal(2, s.Show.Entries.Count);
        s.Tap("Shows/List/Rows/SavedShowRow/Load");
        s.Main.Step();
        Assert.False(s.Shows.IsOpen);
        var only = Assert.Single(s.Show.Entries);
        Assert.Equal((4, 0.5f), (only.Id, only.Cue!.Value));

        // Loading closed the panel, so it has to be opened again to reach Delete.
        s.Tap("Board/ShowsButton");
        s.Tap("Shows/List/Rows/SavedShowRow/Delete");
        // The first tap on Delete leaves the show in place; only the second removes it.
        Assert.Single(s.Shows.Library.List());
        s.Tap("Shows/List/Rows/SavedShowRow/Delete");
        Assert.Empty(s.Shows.Library.List());
    }

    [Fact]
    public void PhotoModeHidesTheInterfaceUntilPOrEscape()
    {
        var s = new BoardScene();
        s.Main.Place(1);
        s.Tap("TimeBar/Photo");
        // The canvas is switched off as a component while its objects stay active, which is why
        // Centre can still find the photo button below.
        var canvas = s.World.Find("UI")!.GetComponent<Canvas>()!;
        Assert.False(canvas.Enabled);
        // Nothing of the interface takes the pointer now: a tap where the photo button was reaches the scene.
        s.Main.Press(s.Centre("TimeBar/Photo"));
        Assert.False(PointerEventSystem.Of(s.World).IsPointerOverUi);

        s.Key(Key.Escape);
        Assert.True(canvas.Enabled);
        s.Key(Key.P);
        Assert.False(canvas.Enabled);
        s.Key(Key.P);
        Assert.True(canvas.Enabled);
    }
}
