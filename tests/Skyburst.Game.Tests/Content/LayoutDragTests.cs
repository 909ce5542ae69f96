/*
 * Drives the placing ghost through the loaded Main scene with simulated mouse drags and checks
 * what the release does to it and to its surroundings. Each test puts up a ghost through
 * PyrotechnicsController, converts ground points to screen points with the scene's camera, and
 * lets MainScene.Press play the drag frame by frame. The outcome is read from
 * PyroSpawner.LayoutActive and from IsDestroyed on the objects involved. The controllers are
 * reached through static Instance properties, so a MainScene has to be built before they are used.
 */
using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Physics;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;

namespace Skyburst.Game.Tests.Content;

public sealed class LayoutDragTests
{
    /// <summary>
    /// Both branches leave template 1 selected, which CreateLayout needs to make a ghost;
    /// placeFirst also leaves a finished article standing at the spawn point for the ghost to
    /// collide with.
    /// </summary>
    private static (MainScene Scene, Pyrotechnics Ghost) SceneWithGhost(bool placeFirst)
    {
        var s = new MainScene();
        if (placeFirst) s.Place(1);
        else PyrotechnicsController.Instance!.SelectPyroPref(1);
        // Let the smoothed camera settle, so screen points taken now still mean the same ground during the drag.
        s.Step(180);
        PyrotechnicsController.Instance!.CreateLayout();
        s.Step();
        return (s, PyroSpawner.Instance!.LayoutActive!);
    }

    [Fact]
    public void AHeldPointerDragsTheGhostOverTheGroundAndTheReleaseInstallsItWhereItStands()
    {
        var (s, ghost) = SceneWithGhost(placeFirst: false);
        var target = new Vector3(3, 0, 4);
        s.Press(s.ScreenPoint(new Vector3(-3, 0, 2)), s.ScreenPoint(target));

        // Installing ends the ghost's role but not its life: the spawner lets go of it while the
        // same object stays in the scene.
        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        Assert.False(ghost.IsDestroyed);
        Assert.Equal(PyroInstallState.Installed, ghost.InstallState);
        // Press ends its interpolation at 20/20 = 1, so the last pointer position is the target
        // itself and the ghost may miss it by 0.2 m at most.
        Assert.True(Vector3.Distance(target, ghost.Transform.Position) < 0.2f, $"ghost ended at {ghost.Transform.Position}");
    }

    [Fact]
    public void AGhostReleasedOverAnotherArticleIsRemoved()
    {
        var (s, ghost) = SceneWithGhost(placeFirst: true);
        var placed = PyrotechnicsController.Instance!.SpawnedPyro!;
        // Y = 0 aims at the ground under the article, because the drag moves the ghost along the
        // ground and not at the height of the article's pivot.
        s.Press(s.ScreenPoint(new Vector3(4, 0, 3)), s.ScreenPoint(placed.Transform.Position with { Y = 0 }));

        Assert.True(ghost.IsDestroyed);
        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        Assert.False(placed.IsDestroyed);
    }

    [Fact]
    public void ReleasingARedGhostDuringAShowLeavesTheBurstsInTheSkyBurning()
    {
        var s = new MainScene(seed: 3);
        var fired = s.Place(1);
        s.Step(60);
        var box = fired.GetComponent<BoxCollider>()!;
        s.Press(s.ScreenPoint(fired.Transform.TransformPoint(box.Center)));
        string burstName = fired.GetComponent<rocket>()!.boom!.Owner.Name;
        ParticleEmitter? burst = null;
        // The burst is recognised by the owner name of the rocket's boom effect. The cap of 400
        // frames turns a rocket that never bursts into a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 400 && burst == null; i++)
        {
            s.Step();
            burst = ParticleSystemWorld.Of(s.World).Emitters.FirstOrDefault(e => e.Owner.Name == burstName);
        }
        Assert.NotNull(burst);
        s.Step(20);

        // A second rocket to drop the ghost on: released red over it, the ghost is removed with every "Exp" object.
        var standing = s.Place(1);
        s.Step(30);
        PyrotechnicsController.Instance!.CreateLayout();
        s.Step();
        var ghost = PyroSpawner.Instance!.LayoutActive!;
        s.Press(s.ScreenPoint(new Vector3(4, 0, 3)), s.ScreenPoint(standing.Transform.Position with { Y = 0 }));
        Assert.True(ghost.IsDestroyed);
        s.Step();

        Assert.False(burst.IsDestroyed);
        Assert.True(burst.ParticleCount > 0, "the burst still burns");
        Assert.Contains(ParticleSystemWorld.Of(s.World).Emitters, e => e.Owner.Name == "BurstSmoke" && e.ParticleCount > 0);
        Assert.False(standing.IsDestroyed);
    }

    [Fact]
    public void ARedGhostReleasedAfterAnExplosionTakesTheScorchMarkAndLeavesTheDustHanging()
    {
        var s = new MainScene(seed: 4);
        var dynamite = s.Place(19);
        s.Step(80);
        var box = dynamite.GetComponent<BoxCollider>()!;
        s.Press(s.ScreenPoint(dynamite.Transform.TransformPoint(box.Center)));
        for (int i = 0; i < 400 && s.Scene.Log.Count("over 5") == 0; i++) s.Step();
        s.Step(30);
        // Exactly one object carries "Exp" here, the scorch mark. The dust emitter's object
        // therefore lacks the tag, which is why the sweep that follows the ghost's removal passes
        // it by.
        var scorch = Assert.Single(s.World.FindAllWithTag("Exp"));
        Assert.Equal("Scorch", scorch.Name);
        var dust = ParticleSystemWorld.Of(s.World).Emitters.Single(e => e.Owner.Name == "DynamiteDust");
        Assert.True(dust.ParticleCount > 0);

        var standing = s.Place(13);
        s.Step(60);
        PyrotechnicsController.Instance!.CreateLayout();
        s.Step();
        var ghost = PyroSpawner.Instance!.LayoutActive!;
        s.Press(s.ScreenPoint(new Vector3(3, 0, 2)), s.ScreenPoint(standing.Transform.Position with { Y = 0 }));
        Assert.True(ghost.IsDestroyed);
        // One more frame runs after the removal, so the checks below also cover anything that
        // happens to the leftovers in the following frame.
        s.Step();

        Assert.True(scorch.IsDestroyed, "the scorch mark is a ground leftover, removed with the ghost");
        Assert.False(dust.IsDestroyed);
        Assert.True(dust.ParticleCount > 0, "the dust cloud still hangs over the field");
    }
}
