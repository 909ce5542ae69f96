/*
 * Checks what copying an object tree does to the fields of its components. BuildTemplate makes an
 * asset tree whose Holder has a field for each case: references into the tree, references out of
 * it, lists, arrays, delegates, copyable data and a plain object. The tests copy that tree and
 * compare the copied Holder with the source one. Probes write their lifecycle calls to a shared
 * Journal, which shows that a template stays silent while its copies run.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Scene;

public class CopyTests
{
    private readonly TestWorld _t = new();
    private readonly Journal _j = new();

    /// <summary>
    /// Returns the template, its Holder as the source to compare with, and an ordinary world object
    /// that is not part of the tree.
    /// </summary>
    private (SceneObject template, Holder holder, SceneObject outside) BuildTemplate()
    {
        var outside = _t.World.CreateObject("outside");
        var tpl = _t.World.CreateAsset("tpl");
        var child = _t.World.CreateAsset("FIT", tpl.Transform);
        var probe = child.AddComponent<Probe>();
        // Setting the journal after the probe was added loses no call, because components on
        // assets get no lifecycle calls.
        probe.Journal = _j;
        var holder = tpl.AddComponent<Holder>();
        holder.Child = child.Transform;
        holder.ChildProbe = probe;
        holder.Outside = outside;
        // Mixes one object from the tree with one from outside, so remapping has to be decided
        // element by element.
        holder.Targets = new List<SceneObject> { child, outside };
        holder.Refs = new[] { tpl, child };
        holder.Numbers = new[] { 1, 2, 3 };
        holder.Callback = () => { };
        holder.Changed += () => { };
        holder.Data = new Settings { Values = new List<float> { 0.5f }, Target = child };
        return (tpl, holder, outside);
    }

    [Fact]
    public void ReferencesInsideTheTreePointToTheCopiesAndOutsideOnesStay()
    {
        var (tpl, src, outside) = BuildTemplate();
        var copy = _t.World.Copy(tpl);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("FIT")!;

        Assert.NotSame(src, h);
        Assert.Same(copiedChild, h.Child);
        Assert.Same(copiedChild.Owner.GetComponent<Probe>(), h.ChildProbe);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new[] { copiedChild.Owner, outside }, h.Targets);
        Assert.Equal(new[] { copy, copiedChild.Owner }, h.Refs);
        // The field has an initializer, so the copy's constructor would give it an object of its
        // own. Copying replaces that with the source's instance.
        Assert.Same(src.Holder0, h.Holder0);
        Assert.Same(src, h.CopiedFrom);
    }

    [Fact]
    public void ListsArraysAndCopyableDataAreNotSharedAndDelegatesAreDropped()
    {
        var (tpl, src, _) = BuildTemplate();
        var h = _t.World.Copy(tpl).GetComponent<Holder>()!;

        // Changing the copy and then reading the source shows up a shared array or list, which a
        // comparison of contents alone would miss.
        h.Numbers[0] = 99;
        h.Targets.Clear();
        h.Data.Values.Add(2f);
        Assert.Equal(new[] { 1, 2, 3 }, src.Numbers);
        Assert.Equal(2, src.Targets.Count);
        Assert.Equal(new[] { 0.5f }, src.Data.Values);
        Assert.NotSame(src.Data, h.Data);
        // The target lay inside the template, so Settings has to hand it through Remap to get the
        // copied child.
        Assert.Same(h.Child!.Owner, h.Data.Target);
        Assert.Null(h.Callback);
        Assert.False(h.HasChangedListeners);
        Assert.True(src.HasChangedListeners);
    }

    [Fact]
    public void TemplatesNeverRunAndTheirCopiesDo()
    {
        var (tpl, _, _) = BuildTemplate();
        _t.Frames(2);
        Assert.Empty(_j.Lines);
        Assert.DoesNotContain(tpl, _t.World.Roots);
        // Even a search that includes inactive objects doesn't find an asset's component.
        Assert.Null(_t.World.FindComponent<Probe>(includeInactive: true));

        var copy = _t.World.Copy(tpl, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.False(copy.IsAsset);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Contains(copy, _t.World.Roots);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        // Create and Enable have run by the time Copy returns, while Start waits for the next
        // frame.
        Assert.Equal(new[] { "p.Create", "p.Enable" }, _j.Take());
        _t.Frames(1);
        Assert.Equal(new[] { "p.Start", "p.Fixed", "p.Update", "p.Late" }, _j.Take());
    }

    [Fact]
    public void CopiesKeepInactiveChildrenAndDisabledComponentsAsTheyWere()
    {
        var (tpl, src, _) = BuildTemplate();
        src.ChildProbe!.Enabled = false;
        var hidden = _t.World.CreateAsset("hidden", tpl.Transform);
        hidden.SetActive(false);

        var copy = _t.World.Copy(src); // copying a component copies its whole object
        var root = copy.Owner;
        Assert.False(root.Transform.Find("hidden")!.Owner.ActiveInHierarchy);
        Assert.False(copy.ChildProbe!.Enabled);
        _t.Frames(1);
        // A disabled component on an active object is still created, but gets no Enable, Start or
        // update calls.
        Assert.Equal(new[] { "p.Create" }, _j.Take());
    }

    internal sealed class Settings : ICopyable
    {
        public List<float> Values = new();
        public SceneObject? Target;

        /// <summary>
        /// Returns data that shares no list with the source. Remap swaps a target inside the copied
        /// tree for its copy and leaves one outside as it is, so a new reference field must go
        /// through it too, or the copy would point back into the template.
        /// </summary>
        public object CopyFor(CopyContext context) =>
            new Settings { Values = new List<float>(Values), Target = context.Remap(Target) };
    }

    internal sealed class Holder : Component
    {
        public Transform? Child;
        public Probe? ChildProbe;
        public SceneObject? Outside;
        public List<SceneObject> Targets = new();
        public SceneObject[] Refs = Array.Empty<SceneObject>();
        public int[] Numbers = Array.Empty<int>();
        public Action? Callback;
        public Settings Data = new();
        public readonly object Holder0 = new(); // a plain object is shared, not copied
        public Holder? CopiedFrom;

        public event Action? Changed;
        /// <summary>
        /// An event can be read only inside the class that declares it, so the tests need this to
        /// see whether handlers are attached.
        /// </summary>
        public bool HasChangedListeners => Changed is not null;

        /// <summary>
        /// Keeps the source it was called with, so a test can check that the hook ran and received
        /// the original Holder.
        /// </summary>
        protected internal override void OnCopied(Component source) => CopiedFrom = (Holder)source;
    }
}
