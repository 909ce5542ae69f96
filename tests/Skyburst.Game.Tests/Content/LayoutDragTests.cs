using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Content;

public sealed class LayoutDragTests
{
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

        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        Assert.False(ghost.IsDestroyed);
        Assert.Equal(PyroInstallState.Installed, ghost.InstallState);
        Assert.True(Vector3.Distance(target, ghost.Transform.Position) < 0.2f, $"ghost ended at {ghost.Transform.Position}");
    }

    [Fact]
    public void AGhostReleasedOverAnotherArticleIsRemoved()
    {
        var (s, ghost) = SceneWithGhost(placeFirst: true);
        var placed = PyrotechnicsController.Instance!.SpawnedPyro!;
        s.Press(s.ScreenPoint(new Vector3(4, 0, 3)), s.ScreenPoint(placed.Transform.Position with { Y = 0 }));

        Assert.True(ghost.IsDestroyed);
        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        Assert.False(placed.IsDestroyed);
    }
}
