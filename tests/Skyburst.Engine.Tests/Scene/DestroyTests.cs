/*
 * Checks when destroyed objects and components go away, and how references to them behave
 * afterwards. Outside a frame Destroy acts before it returns, while inside a frame it waits until
 * the end of that frame, and a delay is counted in game time. Probes record their calls in one
 * Journal, so a test can compare the exact order of Disable and Destroy across a tree. Tests that
 * need to destroy something in mid-frame do it from a Hook component's update.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Scene;

public class DestroyTests
{
    private readonly TestWorld _t = new();
    private readonly Journal _j = new();

    /// <summary>
    /// The object is switched off while the probe is added and set up, so its Create and Enable
    /// calls already go to this journal under the right label. It is left active, whatever its
    /// state was before.
    /// </summary>
    private Probe AddProbe(SceneObject obj, string label)
    {
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        p.Journal = _j;
        p.Label = label;
        obj.SetActive(true);
        return p;
    }

    [Fact]
    public void DestroyedReferencesReadEmptyEveryWay()
    {
        var obj = _t.World.CreateObject("a");
        var p = AddProbe(obj, "p");
        SceneObject? alias = obj;
        _t.World.Destroy(obj);

        // The C# reference itself is not null, so Assert.Null would fail here. The engine's own
        // operators and conversion make a destroyed object read as null.
        Assert.True(alias == null);
        Assert.False(alias != null);
        Assert.False(alias ? true : false);
        Assert.True(alias!.Equals(null));
        Assert.False(EngineObject.IsAlive(alias));
        Assert.True(p == null);
        Assert.False(EngineObject.IsAlive(p));
        Assert.DoesNotContain(obj, _t.World.Roots);

        var live = _t.World.CreateObject("b");
        Assert.False(live == null);
        Assert.False(live.Equals(null));
        Assert.True(live.Equals(live));
        // Two live objects with the same name are still different, as equality goes by identity.
        Assert.False(live.Equals(_t.World.CreateObject("b")));
    }

    [Fact]
    public void DestroyDuringAFrameTakesEffectAtItsEnd()
    {
        var victim = _t.World.CreateObject("victim");
        AddProbe(victim, "v");
        var killer = _t.World.CreateObject("killer").AddComponent<LifecycleTests.Hook>();
        _t.Frames(1);
        // Empties the journal of the calls from creation and the first frame, so the comparison
        // below covers one frame.
        _j.Take();

        bool reachableAfterCall = false;
        killer.OnUpdateOnce = () =>
        {
            _t.World.Destroy(victim);
            // In the same update, after the call, the victim still compares as not null and can
            // still be found by name.
            reachableAfterCall = victim != null && _t.World.Find("victim") == victim;
        };
        _t.Frames(1);
        Assert.True(reachableAfterCall);
        // Its calls for the rest of the frame still run; then OnDisable and OnDestroy.
        Assert.Equal(new[] { "v.Fixed", "v.Update", "v.Late", "v.Disable", "v.Destroy" }, _j.Take());
        Assert.True(victim == null);
        _t.Frames(1);
        Assert.Empty(_j.Lines);
    }

    [Fact]
    public void DestroyingAParentDisablesTheWholeTreeBeforeDestroyingIt()
    {
        var parent = _t.World.CreateObject("parent");
        var child = _t.World.CreateObject("child", parent.Transform);
        var grandchild = _t.World.CreateObject("grandchild", child.Transform);
        AddProbe(parent, "p");
        AddProbe(child, "c");
        AddProbe(grandchild, "g");
        _t.Frames(1);
        _j.Take();

        _t.World.Destroy(parent);
        // The whole tree is disabled from the top down before the first OnDestroy runs, so an
        // OnDestroy never sees a descendant that is still enabled.
        Assert.Equal(new[] { "p.Disable", "c.Disable", "g.Disable", "p.Destroy", "c.Destroy", "g.Destroy" }, _j.Take());
        Assert.True(child == null);
        Assert.True(grandchild == null);
        Assert.Empty(_t.World.EnumerateObjects());
    }

    [Fact]
    public void ObjectsDestroyedFromOnDestroyGoInTheSamePassOnce()
    {
        var a = _t.World.CreateObject("a");
        var b = _t.World.CreateObject("b");
        var c = _t.World.CreateObject("c");
        AddProbe(b, "b");
        AddProbe(c, "c");
        var chain = a.AddComponent<DestroysOnDestroy>();
        // The list includes the object itself, so its OnDestroy asks for its own destruction
        // again. That must not run the method a second time.
        chain.Others = new[] { b, c, a };
        var killer = _t.World.CreateObject("killer").AddComponent<LifecycleTests.Hook>();
        _t.Frames(1);
        _j.Take();

        killer.OnUpdateOnce = () => _t.World.Destroy(a);
        _t.Frames(1);
        Assert.True(a == null && b == null && c == null);
        // The component is destroyed for the engine but is still an ordinary C# object, so its
        // counter can be read.
        Assert.Equal(1, chain.Calls);
        // The probes also ran their normal calls in this frame, and those are filtered out. What
        // remains shows b finished completely before c begins, since these are separate objects
        // and not one tree.
        Assert.Equal(new[] { "b.Disable", "b.Destroy", "c.Disable", "c.Destroy" },
            _j.Lines.Where(l => !l.EndsWith("Fixed") && !l.EndsWith("Update") && !l.EndsWith("Late")));
    }

    [Fact]
    public void DestroyWithADelayWaitsThatMuchGameTime()
    {
        var obj = _t.World.CreateObject("a");
        _t.World.Destroy(obj, 0.1f);
        // Four frames make 0.08 seconds, still short of the delay, and the fifth reaches 0.1.
        _t.Frames(4);
        Assert.True(obj != null);
        _t.Frames(1);
        Assert.True(obj == null);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var obj = _t.World.CreateObject("a");
        var p = AddProbe(obj, "p");
        _t.Frames(1);
        _j.Take();
        _t.World.Destroy(p);
        Assert.Equal(new[] { "p.Disable", "p.Destroy" }, _j.Take());
        Assert.True(obj != null);
        Assert.Null(obj.GetComponent<Probe>());
        _t.Frames(1);
        Assert.Empty(_j.Lines);
    }

    private sealed class DestroysOnDestroy : Component
    {
        public SceneObject[] Others = Array.Empty<SceneObject>();
        public int Calls;

        /// <summary>
        /// Runs while a destruction pass is under way, so the objects it names join that pass.
        /// </summary>
        protected internal override void OnDestroy()
        {
            Calls++;
            foreach (var o in Others) World.Destroy(o);
        }
    }
}
