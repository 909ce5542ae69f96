/*
 * Checks the behaviour of a single article: the green or red state of a placing ghost, installing,
 * lighting by click and the clean-up on destruction, and also MainController's state and light
 * switch. Templates from GameScene are copied by the spawner, as a ghost through CreateLayout or
 * as a finished article through CreateObject. The tests then call the trigger and click handlers
 * directly, without running physics or pointer input. Results are read from the log, the tint and
 * static events, whose handlers are taken off in a finally block because static events outlive the
 * test's world.
 */
using Skyburst.Engine.Events;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Support;

namespace Skyburst.Game.Tests.Core;

public class ArticleTests
{
    private readonly GameScene _s = new();

    /// <summary>
    /// Gives a collider on an object of its own with the wanted tag, enough to stand in for a
    /// contact partner without building an article.
    /// </summary>
    private Collider Other(string tag)
    {
        var o = _s.World.CreateObject("Other");
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void LayoutGhostLogsThreeLinesInOrderAndShowsGreen()
    {
        var ghost = _s.Spawner().CreateLayout(_s.Template(1));
        // The lines are compared as a whole sequence, so an extra, missing or reordered message
        // fails too. A later change to the logging has to keep this order.
        Assert.Equal(new[] { "SetIsLayout: True", "UpdateInstallState: CanBeInstalled", "Update install state indicator" }, _s.Log.Messages);
        Assert.Equal(Color.Green, GameScene.Tint(ghost));
    }

    [Fact]
    public void TintingOneCopyLeavesTheSharedMaterialAlone()
    {
        var template = _s.Template(1);
        var shared = template.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        _s.Spawner().CreateLayout(template);
        // The tint belongs to the copy. Written to the shared material, the green would show on
        // the template and on each article made from it.
        Assert.Equal(Color.White, shared.MainColor);
    }

    [Fact]
    public void FreshCopyStartsRedWhateverTheTemplateState()
    {
        var template = _s.Template(1);
        // Puts the template in a state other than the initial one; otherwise a copy that wrongly
        // inherited it would go unnoticed.
        template.UpdateInstallState(PyroInstallState.Installed);
        var copy = _s.World.Copy(template);
        Assert.Equal(PyroInstallState.NotCanBeInstalled, copy.InstallState);
    }

    [Fact]
    public void GhostInsideTwoArticlesIsGreenAfterOneLeavesAndRedAgainOnTheNextStay()
    {
        var ghost = _s.Spawner().CreateLayout(_s.Template(1));
        Collider a = Other(Pyrotechnics.PyroTag), b = Other(Pyrotechnics.PyroTag);
        // One physics step reports every stay before any exit.
        ghost.OnTriggerStay(a);
        ghost.OnTriggerStay(b);
        Assert.Equal(Color.Red, GameScene.Tint(ghost));
        // When a leaves, the ghost turns green although b is still inside. The state follows the
        // latest contact reported, not a count of contacts, and b's next stay makes it red again.
        ghost.OnTriggerStay(b);
        ghost.OnTriggerExit(a);
        Assert.Equal(PyroInstallState.CanBeInstalled, ghost.InstallState);
        Assert.Equal(Color.Green, GameScene.Tint(ghost));
        ghost.OnTriggerStay(b);
        Assert.Equal(PyroInstallState.NotCanBeInstalled, ghost.InstallState);
        Assert.Equal(Color.Red, GameScene.Tint(ghost));
    }

    [Fact]
    public void ContactsChangeNothingForOtherTagsOrForPlacedArticles()
    {
        var spawner = _s.Spawner();
        var ghost = spawner.CreateLayout(_s.Template(1));
        var placed = spawner.CreateObject(_s.Template(2), default);
        // Each call breaks one condition only: the ghost meets a wrong tag, and the placed article
        // meets the right tag without being a ghost.
        ghost.OnTriggerStay(Other("Untagged"));
        placed.OnTriggerStay(Other(Pyrotechnics.PyroTag));
        Assert.Equal(PyroInstallState.CanBeInstalled, ghost.InstallState);
        Assert.Equal(PyroInstallState.Installed, placed.InstallState);
    }

    [Fact]
    public void RepeatedStateOrLayoutRequestsAreSilent()
    {
        var ghost = _s.Spawner().CreateLayout(_s.Template(1));
        int events = 0;
        Action<Pyrotechnics> count = _ => events++;
        Pyrotechnics.OnUpdateInstallState += count;
        Pyrotechnics.OnUpdateLayoutState += count;
        try
        {
            // CreateLayout has already logged its lines, so the log is emptied first. The ghost is
            // by then a layout in state CanBeInstalled, which makes both requests below repeats.
            _s.Log.Clear();
            ghost.SetIsLayout(true);
            ghost.UpdateInstallState(PyroInstallState.CanBeInstalled);
            Assert.Empty(_s.Log.Messages);
            Assert.Equal(0, events);
        }
        finally
        {
            Pyrotechnics.OnUpdateInstallState -= count;
            Pyrotechnics.OnUpdateLayoutState -= count;
        }
    }

    [Fact]
    public void InstallOnlyFinishesAGreenGhostAndKeepsItGreen()
    {
        var ghost = _s.Spawner().CreateLayout(_s.Template(1));
        var installed = new List<Pyrotechnics>();
        Action<Pyrotechnics> onInstalled = installed.Add;
        Pyrotechnics.OnPyroInstalled += onInstalled;
        try
        {
            // A red ghost refuses Install: it stays a layout and no event is raised.
            ghost.UpdateInstallState(PyroInstallState.NotCanBeInstalled);
            ghost.Install();
            Assert.True(ghost.IsLayout);
            Assert.Empty(installed);

            ghost.UpdateInstallState(PyroInstallState.CanBeInstalled);
            _s.Log.Clear();
            ghost.Install();
            Assert.False(ghost.IsLayout);
            Assert.Equal(new[] { "SetIsLayout: False", "pyro installed" }, _s.Log.Messages);
            Assert.Equal(new[] { ghost }, installed);
            // Install clears the layout flag and announces the article but does not itself move
            // the state to Installed, so state and tint remain those of the green ghost.
            Assert.Equal(PyroInstallState.CanBeInstalled, ghost.InstallState);
            Assert.Equal(Color.Green, GameScene.Tint(ghost));
        }
        finally
        {
            Pyrotechnics.OnPyroInstalled -= onInstalled;
        }
    }

    [Fact]
    public void ClickLightsGhostsAndPlacedArticlesAlike()
    {
        var spawner = _s.Spawner();
        var ghost = spawner.CreateLayout(_s.Template(1));
        var placed = spawner.CreateObject(_s.Template(2), default);
        ghost.OnPointerClick(new PointerEventData());
        placed.OnPointerClick(new PointerEventData());
        Assert.True(ghost.activ);
        Assert.True(placed.activ);
    }

    [Fact]
    public void DestroyingAnArticleRemovesEveryExpObjectInTheScene()
    {
        var spawner = _s.Spawner();
        var doomed = spawner.CreateObject(_s.Template(1), default);
        var other = spawner.CreateObject(_s.Template(2), default);
        // One marked object hangs under the other article and one stands alone. Both must go,
        // which shows that the sweep works by tag across the scene and not by parent.
        var nearOther = _s.World.CreateObject("scorch", other.Transform);
        nearOther.Tag = Pyrotechnics.ExpTag;
        var loose = _s.World.CreateObject("smoke");
        loose.Tag = Pyrotechnics.ExpTag;
        var keep = _s.World.CreateObject("ground");

        // Called outside a frame, Destroy takes effect at once, so the results can be checked
        // without a step.
        _s.World.Destroy(doomed.Owner);

        Assert.True(nearOther.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void MainControllerStateOutlivesControllersAndLightSwitchIsIdempotent()
    {
        Assert.Equal(GameState.InMenu, MainController.state);
        var mc = _s.World.CreateObject("Main").AddComponent<MainController>();
        mc.EnableLight(true); // no light: nothing to do
        var lamp = _s.World.CreateObject("Spot");
        mc.spotLight = lamp.AddComponent<Light>();
        mc.EnableLight(false);
        Assert.False(lamp.ActiveSelf);
        mc.EnableLight(true);
        mc.EnableLight(true);
        Assert.True(lamp.ActiveSelf);

        MainController.state = GameState.InGame;
        // Destroying the controller clears Instance, while the static state keeps its value for
        // whichever controller comes next.
        _s.World.Destroy(mc.Owner);
        Assert.Null(MainController.Instance);
        Assert.Equal(GameState.InGame, MainController.state);
    }
}
