/*
 * Checks how PyrotechnicsController finds a template by id, has the spawner place copies of it and
 * hands the article's camera values to the rig. GameScene's helpers build the controller from
 * small templates, and a spawner or rig is added only where the case needs one. Selecting comes
 * first: CreateLayout works from the selected template, and SelectAndSpawnPref does both steps in
 * one call. Results are read from SelectedPyroPref, SpawnedPyro, the log and static events, whose
 * handlers are removed in finally blocks so that they do not carry over into other tests.
 */
using System.Numerics;
using Skyburst.Engine.Content;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Core;

public class CatalogueTests
{
    private readonly GameScene _s = new();

    [Fact]
    public void SpawnPointKeepsTheHeightOfTheTemplateSelectedWhenLastRead()
    {
        var c = _s.Controller(_s.Template(1, height: 10f));
        c._spawnPoint = new Vector3(4, 0, -2);
        c.SelectPyroPref(1);
        // Reading SpawnPoint takes the height from the selected template and stores it: (4, 0, -2)
        // with a template at height 10 becomes (4, 10, -2) in the field as well.
        Assert.Equal(new Vector3(4, 10, -2), c.SpawnPoint);
        // An unknown id clears the selection. With no template to supply a height, the next read
        // returns the stored 10 and does not fall back to 0.
        c.SelectPyroPref(99);
        Assert.Null(c.SelectedPyroPref);
        Assert.Equal(new Vector3(4, 10, -2), c.SpawnPoint);
        Assert.Equal(new Vector3(4, 10, -2), c._spawnPoint);
    }

    [Fact]
    public void TwoTapsOnOneEntryPlaceTwoArticlesWithOneSelectionEvent()
    {
        var c = _s.Controller(_s.Template(1, height: 3f), _s.Template(2));
        c._spawnPoint = new Vector3(1, 0, 1);
        _s.Spawner();
        int selections = 0;
        // Records what SpawnedPyro holds at the moment of each announcement, which shows the order
        // of the two steps inside the spawn.
        var seenAtAnnouncement = new List<Pyrotechnics?>();
        Action onSelect = () => selections++;
        Action<Pyrotechnics> onSpawn = _ => seenAtAnnouncement.Add(c.SpawnedPyro);
        PyrotechnicsController.OnUpdateSelectedPyroPref += onSelect;
        PyroSpawner.OnSpawnNewPyroObject += onSpawn;
        try
        {
            c.SelectAndSpawnPref(1);
            var first = c.SpawnedPyro;
            c.SelectAndSpawnPref(1);
            var second = c.SpawnedPyro;

            // Choosing the id that is already selected raises no second selection event, yet it
            // still places another article.
            Assert.Equal(1, selections);
            Assert.NotNull(first);
            Assert.NotNull(second);
            Assert.NotSame(first, second);
            Assert.Equal(new Vector3(1, 3, 1), first!.Transform.Position);
            Assert.Equal(new Vector3(1, 3, 1), second!.Transform.Position);
            // The second tap adds to the first and does not replace it: the earlier article stays
            // active at the same spot, though the controller now points to the later one.
            Assert.True(first.Owner.ActiveInHierarchy);
            Assert.Equal(PyroInstallState.Installed, second.InstallState);
            Assert.Equal(Color.White, GameScene.Tint(second));
            // The announcement comes before the controller moves to the new article.
            Assert.Equal(new Pyrotechnics?[] { null, first }, seenAtAnnouncement);
        }
        finally
        {
            PyrotechnicsController.OnUpdateSelectedPyroPref -= onSelect;
            PyroSpawner.OnSpawnNewPyroObject -= onSpawn;
        }
    }

    [Fact]
    public void PlacedArticleLogsItsStateAndTintOnly()
    {
        var c = _s.Controller(_s.Template(1));
        _s.Spawner();
        c.SelectAndSpawnPref(1);
        // A placed article writes no SetIsLayout line, unlike a ghost, which logs that line first.
        Assert.Equal(new[] { "UpdateInstallState: Installed", "Update install state indicator" }, _s.Log.Messages);
    }

    [Fact]
    public void DuplicateIdsChooseTheEarlierTemplateAndEmptySlotsArePassedOver()
    {
        var a = _s.Template(5);
        var b = _s.Template(5);
        var c = _s.Controller();
        c._pyroPrefList.AddRange(new Pyrotechnics?[] { null, a, b }.Select(TemplateRef<Pyrotechnics>.Of));
        // The search runs in list order and stops at the first match, so with a repeated id the
        // later template cannot be reached by its id.
        Assert.Same(a, c.GetPyroPrefById(5));
        Assert.Null(c.GetPyroPrefById(6));
    }

    [Fact]
    public void WithoutSpawnerNothingIsPlacedButTheRigIsStillReset()
    {
        var c = _s.Controller(_s.Template(1));
        var rig = _s.Rig();
        // Moves the rig out of Object mode first; otherwise the reset checked below could not be
        // told from a rig that was never touched.
        rig.SetMode(Skyburst.Game.Camera.CameraMode.View);
        c.SelectAndSpawnPref(1);
        Assert.Null(c.SpawnedPyro);
        Assert.Same(c.PyroPrefList[0], c.SelectedPyroPref);
        Assert.Equal(Skyburst.Game.Camera.CameraMode.Object, rig.Mode);
        Assert.DoesNotContain(_s.Log.Messages, m => m.StartsWith("newDistance"));
    }

    [Fact]
    public void SpawningHandsTheArticleCameraValuesToTheRig()
    {
        var t = _s.Template(1);
        t.ViewPos = new Vector3(0, 40, 90);
        t.ZoomMin = -12;
        t.ZoomMax = 7;
        var c = _s.Controller(t);
        _s.Spawner();
        var rig = _s.Rig(r => r._startPosition = new Vector3(0, 5, -20));
        c.CamContr = rig.Owner;
        c.SelectAndSpawnPref(1);
        Assert.Equal(new Vector3(0, 40, 90), rig._viewModeStartPosBehindTarget);
        Assert.Equal(-12f, rig._viewModeZoomDistanceMin);
        Assert.Equal(7f, rig._viewModeZoomDistanceMax);
        // The distance of 15 lies outside the -12 to 7 handed over, because those limits belong to
        // view mode and do not clamp the distance used around the article.
        Assert.Equal(15f, rig._currentZoomDistance);
        // No frame has run since the spawn, so the pivot must already stand at its distance when
        // the call returns, without gliding there.
        Assert.Equal(15f, Vector3.Distance(rig.Pivot.Position, c.SpawnPoint), 3);
    }

    [Fact]
    public void DestroySpawnedPyroRaisesOncePerCallWhileTheArticleIsPresent()
    {
        var c = _s.Controller(_s.Template(1));
        _s.Spawner();
        int raised = 0;
        Action onDestroy = () => raised++;
        PyrotechnicsController.OnDestroySpawnedPyro += onDestroy;
        try
        {
            // With nothing placed the call does nothing and raises no event.
            c.DestroySpawnedPyro();
            Assert.Equal(0, raised);
            c.SelectAndSpawnPref(1);
            var article = c.SpawnedPyro!;
            // Inside a frame the destruction waits for the frame's end, so the second call still finds the article.
            _s.World.CreateObject("Button").AddComponent<CallOnUpdate>().Action = () =>
            {
                c.DestroySpawnedPyro();
                c.DestroySpawnedPyro();
            };
            _s.Step();
            Assert.Equal(2, raised);
            Assert.True(article.IsDestroyed);
            Assert.True(c.SpawnedPyro == null);
        }
        finally
        {
            PyrotechnicsController.OnDestroySpawnedPyro -= onDestroy;
        }
    }

    [Fact]
    public void CreateLayoutWithoutSelectionMakesNoGhost()
    {
        // The catalogue holds a template but none is selected, so the missing ghost is due to the
        // selection alone; the same call after SelectPyroPref makes one.
        var c = _s.Controller(_s.Template(1));
        var spawner = _s.Spawner();
        c.CreateLayout();
        Assert.Null(spawner.LayoutActive);
        c.SelectPyroPref(1);
        c.CreateLayout();
        Assert.NotNull(spawner.LayoutActive);
    }
}
