/*
 * Checks when a ChangeStateGroup_V3 sends the codes of its entries to the host. An openFind entry
 * reacts to an object of its name becoming active, an openScene entry to a later load of the scene
 * of its name, and an openTag entry only writes to the log. The group looks at objects frame by
 * frame, so the tests change an object, step, and then read the codes in order from the log.
 */
using Skyburst.Engine.Scene;
using Skyburst.Game.Publisher;

namespace Skyburst.Game.Tests.Publisher;

public sealed class StateChangeGroupTests : IDisposable
{
    private readonly ShellScene _s = new();
    private readonly SceneObject _canvas;

    public StateChangeGroupTests()
    {
        _canvas = _s.World.CreateObject("Canvas");
        _canvas.SetActive(false);
    }

    public void Dispose() => _s.Dispose();

    private ChangeStateGroup_V3 Group(params ChangeSelect[] entries)
    {
        var g = _s.World.CreateObject("Group").AddComponent<ChangeStateGroup_V3>();
        g.Canvas = _canvas;
        g.changeState.AddRange(entries);
        return g;
    }

    private static ChangeSelect Entry(string name, int code, SelectState kind, bool enter = false) =>
        new() { name = name, changeValue = code, selectState = kind, EnterChange = enter };

    private SceneObject Panel(bool active)
    {
        var p = _s.World.CreateObject("Shop");
        p.SetActive(active);
        return p;
    }

    /// <summary>
    /// Shop is activated twice. Without EnterChange that gives two codes; with it three, so the
    /// flag adds one code over the whole run and not one per activation.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 7, 7 })]
    [InlineData(true, new[] { 7, 7, 7 })]
    public void ObjectEntrySendsOncePerActivation(bool enterChange, int[] expected)
    {
        var panel = Panel(active: false);
        Group(Entry("Shop", 7, SelectState.openFind, enterChange));
        _s.Step(3);
        Assert.Empty(_s.Codes); // inactive objects are not found
        panel.SetActive(true);
        _s.Step(3);
        panel.SetActive(false);
        _s.Step();
        panel.SetActive(true);
        _s.Step(3);
        Assert.Equal(expected, _s.Codes);
        // The object is taken into the dictionary once, although it was activated twice.
        Assert.Equal(1, _s.S.Log.Count("Shop-------加入字典"));
    }

    [Fact]
    public void ActiveCanvasConsumesTheActivation()
    {
        var panel = Panel(active: true);
        _canvas.SetActive(true);
        Group(Entry("Shop", 7, SelectState.openFind));
        _s.Step(2);
        _canvas.SetActive(false);
        _s.Step(2);
        Assert.Empty(_s.Codes);
        panel.SetActive(false);
        // The group has to see Shop inactive for a frame before the next activation counts. Hiding
        // the canvas alone does not bring back the activation that was used up while it showed.
        _s.Step();
        panel.SetActive(true);
        _s.Step();
        Assert.Equal(new[] { 7 }, _s.Codes);
    }

    [Fact]
    public void ActivationSendsEveryEntryOfThatNameWhateverItsKind()
    {
        Panel(active: true);
        Group(Entry("Shop", 7, SelectState.openFind), Entry("Shop", 8, SelectState.None), Entry("Shop", 9, SelectState.openFind));
        _s.Step(2);
        Assert.Equal(new[] { 7, 8, 9 }, _s.Codes);
    }

    [Fact]
    public void DestroyedTrackedObjectIsSkipped()
    {
        var panel = Panel(active: true);
        Group(Entry("Shop", 7, SelectState.openFind));
        // This frame sends the 7 and makes the group track the object, so the destroyed object is
        // one it already holds.
        _s.Step();
        _s.World.Destroy(panel);
        _s.Step(2);
        Assert.Equal(new[] { 7 }, _s.Codes);
    }

    [Fact]
    public void SceneEntriesSendOnLaterLoadsOncePerSubscription()
    {
        // The host object would otherwise go with the old scene, and the later codes need it.
        _s.Host.Owner.KeepAcrossLoads();
        // The builder runs on each load of A, so the second load creates a second group.
        _s.World.Scenes.Register("A", w => Group(Entry("A", 9, SelectState.openScene), Entry("B", 4, SelectState.openScene)));
        _s.World.Scenes.Register("B", _ => { });
        _s.World.Scenes.LoadSceneNow("A");
        var first = ChangeStateGroup_V3.Instance;
        _s.Step(2);
        Assert.Empty(_s.Codes); // the scene the group started in does not count

        _s.World.Scenes.LoadSceneNow("A"); // its second group removes itself
        Assert.Same(first, ChangeStateGroup_V3.Instance);
        Assert.Single(_s.World.FindComponents<ChangeStateGroup_V3>(includeInactive: true));
        // The second group is gone, yet each matching load now sends its code twice: 9, 9 here and
        // 4, 4 when B loads.
        Assert.Equal(new[] { 9, 9 }, _s.Codes);

        _s.World.Scenes.LoadSceneNow("B");
        Assert.Equal(new[] { 9, 9, 4, 4 }, _s.Codes);
    }

    [Fact]
    public void TagEntryOnlyLogsEveryFrame()
    {
        Panel(active: true);
        Group(Entry("Shop", 7, SelectState.openTag));
        _s.Step(3);
        Assert.Equal(3, _s.S.Log.Count("未开发"));
        Assert.Empty(_s.Codes);
    }
}
