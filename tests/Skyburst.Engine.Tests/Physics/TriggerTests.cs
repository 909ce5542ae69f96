/*
 * Runs small physics scenes and checks which trigger callbacks reach which object, in what order,
 * and when two shapes count as overlapping. Body creates an object with one collider and, unless
 * told otherwise, a Recorder that writes into the shared _events list. Step empties that list,
 * advances the world by 0.02 s and returns what was recorded, so an assertion sees the events of a
 * single step. The Ghost test steps the world directly and reads a flag instead, while the shape
 * tests look only for the enter event of one pair.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither objects nor events
    /// carry over from one case to the next.
    /// </summary>
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly List<string> _events = new();

    /// <summary>Records what its object is told, as "object:kind:other".</summary>
    private sealed class Recorder : Component, ITriggerHandler
    {
        /// <summary>
        /// Null until Body assigns it right after adding the component. The recorders that Body
        /// sets up share one list, which is what makes the order of calls across different objects
        /// visible.
        /// </summary>
        public List<string> Events = null!;
        public void OnTriggerEnter(Collider other) => Events.Add($"{Name}:enter:{other.Name}");
        public void OnTriggerStay(Collider other) => Events.Add($"{Name}:stay:{other.Name}");
        public void OnTriggerExit(Collider other) => Events.Add($"{Name}:exit:{other.Name}");
    }

    /// <summary>The ghost rule: red while another article stays inside, green when one leaves.</summary>
    private sealed class Ghost : Component, ITriggerHandler
    {
        /// <summary>
        /// Stay sets it and exit clears it, so after a step in which both arrive its value tells
        /// which came last.
        /// </summary>
        public bool Red;
        public void OnTriggerStay(Collider other) { if (other.CompareTag("Pyro")) Red = true; }
        public void OnTriggerExit(Collider other) { if (other.CompareTag("Pyro")) Red = false; }
    }

    /// <summary>
    /// The trigger flag and the recorder are in place before the caller can step the world, so the
    /// first step already sees the finished object. Pass record: false when the test adds its own
    /// handler or reads no events.
    /// </summary>
    private T Body<T>(string name, Vector3 position, bool trigger = false, bool record = true) where T : Collider, new()
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        c.IsTrigger = trigger;
        if (record) o.AddComponent<Recorder>().Events = _events;
        return c;
    }

    /// <summary>
    /// The recorders hold a reference to _events, so the list is cleared and never replaced. The
    /// result is a copy because the next call empties the same list.
    /// </summary>
    private List<string> Step()
    {
        _events.Clear();
        _world.Step(0.02);
        return _events.ToList();
    }

    [Fact]
    public void EnterOnceThenStayEveryStepThenExitOnSeparationOnBothSidesWithoutABody()
    {
        var ghost = Body<BoxCollider>("ghost", Vector3.Zero, trigger: true);
        Body<SphereCollider>("a", new Vector3(0.8f, 0, 0));

        // The first step of contact brings both enters and then both stays; an enter does not use
        // up the step's stay.
        Assert.Equal(new[] { "ghost:enter:a", "a:enter:ghost", "ghost:stay:a", "a:stay:ghost" }, Step());
        Assert.Equal(new[] { "ghost:stay:a", "a:stay:ghost" }, Step());
        ghost.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(new[] { "ghost:exit:a", "a:exit:ghost" }, Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void AllStaysOfAStepComeBeforeAnyExit()
    {
        var ghostCollider = Body<BoxCollider>("ghost", Vector3.Zero, trigger: true, record: false);
        var ghost = ghostCollider.Owner.AddComponent<Ghost>();
        // Four units wide reaches x = -2 to 2, so the spheres centred at -1.5 and 1.5 are both
        // inside at once.
        ghostCollider.Size = new Vector3(4, 1, 1);
        var left = Body<SphereCollider>("left", new Vector3(-1.5f, 0, 0), record: false);
        var right = Body<SphereCollider>("right", new Vector3(1.5f, 0, 0), record: false);
        left.Owner.Tag = right.Owner.Tag = "Pyro";

        _world.Step(0.02);
        Assert.True(ghost.Red);

        // In this step right still sends a stay, which sets Red, and left sends an exit, which
        // clears it. Red ends false only if the exit is delivered after the stay; the other order
        // would leave it true.
        left.Transform.Position = new Vector3(-10, 0, 0);
        _world.Step(0.02);
        Assert.False(ghost.Red); // green for the rest of the step in which one leaves

        _world.Step(0.02);
        Assert.True(ghost.Red); // red again while the other stays
    }

    public enum Removal { Destroy, DisableCollider, DeactivateObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyCollider)]
    public void ExitReachesTheRemainingSideWhenTheOtherGoes(Removal how)
    {
        Body<SphereCollider>("ghost", Vector3.Zero, trigger: true);
        var a = Body<SphereCollider>("a", new Vector3(0.5f, 0, 0));
        // Establishes the pair first: without an enter there would be no exit to wait for.
        Step();

        switch (how)
        {
            case Removal.Destroy: _world.Destroy(a.Owner); break;
            case Removal.DisableCollider: a.Enabled = false; break;
            case Removal.DeactivateObject: a.Owner.SetActive(false); break;
            case Removal.DestroyCollider: _world.Destroy(a); break;
        }

        var events = Step();
        Assert.Contains("ghost:exit:a", events);
        Assert.DoesNotContain(events, e => e.Contains("stay"));
        // A disabled collider's object is still active, so its own handlers hear of the exit too.
        Assert.Equal(how == Removal.DisableCollider || how == Removal.DestroyCollider, events.Contains("a:exit:ghost"));
        // The exit is reported once; the step after it is silent.
        Assert.Empty(Step());
    }

    /// <summary>
    /// Ways to end a resting contact: by moving an ancestor, changing the parent, changing the
    /// shape, or switching off the trigger, the collider or an ancestor.
    /// </summary>
    public enum Change { MoveGrandparent, Reparent, ShrinkShape, ClearTrigger, DisableCollider, DeactivateParent }

    [Theory]
    [InlineData(Change.MoveGrandparent)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.ShrinkShape)]
    [InlineData(Change.ClearTrigger)]
    [InlineData(Change.DisableCollider)]
    [InlineData(Change.DeactivateParent)]
    public void AResolvedPairAtRestHearsOfAChangeMadeOnTheColliderOrAnywhereAboveIt(Change how)
    {
        // a sits two levels below its root; ghost and a overlap and stand still until both rest.
        var root = _world.CreateObject("root");
        var arm = _world.CreateObject("arm", root.Transform);
        var far = _world.CreateObject("far");
        far.Transform.Position = new Vector3(50, 0, 0);
        var ghost = Body<SphereCollider>("ghost", Vector3.Zero, trigger: true);
        var a = Body<SphereCollider>("a", new Vector3(0.6f, 0, 0));
        a.Transform.SetParent(arm.Transform);
        // Resting takes PhysicsWorld.RestSteps quiet steps; the two extra leave room for the step
        // that first finds the pair and for the one that settles it.
        for (int i = 0; i < PhysicsWorld.RestSteps + 2; i++) Step();
        Assert.Equal(2, PhysicsWorld.Of(_world).RestingColliderCount);
        Assert.Empty(Step()); // at rest: no stays, nothing tested

        switch (how)
        {
            case Change.MoveGrandparent: root.Transform.Position = new Vector3(0, 10, 0); break;
            // Keeping the local pose carries a along to far, near x = 50. Keeping the world pose
            // would leave it where it was, still overlapping, and no exit would be due.
            case Change.Reparent: a.Transform.SetParent(far.Transform, keepWorldPose: false); break;
            // The centres are 0.6 apart. With a ghost radius of 0.5 the reach drops to 0.5 + 0.05
            // = 0.55, so the spheres separate without either of them moving.
            case Change.ShrinkShape: a.Radius = 0.05f; break;
            // Neither collider is a trigger afterwards, so the pair ends although the shapes still
            // overlap.
            case Change.ClearTrigger: ghost.IsTrigger = false; break;
            case Change.DisableCollider: a.Enabled = false; break;
            case Change.DeactivateParent: arm.SetActive(false); break;
        }

        // The exit must come in the very next step: a change has to wake the resting pair at once.
        Assert.Contains("ghost:exit:a", Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void TwoSolidCollidersOrTwoCollidersOfOneObjectReportNothing()
    {
        Body<BoxCollider>("a", Vector3.Zero);
        Body<BoxCollider>("b", new Vector3(0.5f, 0, 0));
        // Placed 20 units away so that its only possible partner is the box added to the same
        // object.
        var c = Body<SphereCollider>("c", new Vector3(20, 0, 0), trigger: true);
        c.Owner.AddComponent<BoxCollider>();
        Assert.Empty(Step());
    }

    /// <summary>
    /// Columns are kind, position and Euler angles of a, the same for b, and whether they overlap.
    /// For a unit box and a sphere of radius 0.5 at (0.8, 0.8, 0.8), the nearest corner is 0.3 away
    /// on each axis, or 0.52 in all, so they miss; with z = 0 the distance is 0.42 and they touch.
    /// The crossed capsules change their answer between 0.9 and 1.1 because two radii of 0.5 add up
    /// to 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string, Vector3, Vector3, bool> Pairs => new()
    {
        // Boxes whose bounds overlap but whose turned faces keep them apart: only the separating-axis test sees it.
        { "box", Vector3.Zero, new Vector3(0, 45, 0), "box", new Vector3(1f, 0, 1f), new Vector3(0, 45, 0), false },
        { "box", Vector3.Zero, new Vector3(0, 45, 0), "box", new Vector3(1.15f, 0, 0), Vector3.Zero, true },
        // A sphere off a box's corner: inside the bounds, outside the box.
        { "box", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.8f, 0.8f, 0.8f), Vector3.Zero, false },
        { "box", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.8f, 0.8f, 0), Vector3.Zero, true },
        // A capsule off a box's corner: pointing at it touches, lying across it does not (bounds overlap in both).
        { "box", Vector3.Zero, Vector3.Zero, "capsule", new Vector3(1, 1, 0), new Vector3(0, 0, -45), true },
        { "box", Vector3.Zero, Vector3.Zero, "capsule", new Vector3(1, 1, 0), new Vector3(0, 0, 45), false },
        // A sphere against a capsule's cap.
        { "sphere", Vector3.Zero, Vector3.Zero, "capsule", new Vector3(0.3f, 1.4f, 0), Vector3.Zero, true },
        { "sphere", Vector3.Zero, Vector3.Zero, "capsule", new Vector3(0.9f, 1.3f, 0), Vector3.Zero, false },
        { "capsule", Vector3.Zero, new Vector3(0, 0, 90), "capsule", new Vector3(0, 0.9f, 0), new Vector3(90, 0, 0), true },
        { "capsule", Vector3.Zero, new Vector3(0, 0, 90), "capsule", new Vector3(0, 1.1f, 0), new Vector3(90, 0, 0), false },
        { "sphere", Vector3.Zero, Vector3.Zero, "sphere", new Vector3(0.99f, 0, 0), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OverlapOfShapePairs(string kindA, Vector3 posA, Vector3 eulerA, string kindB, Vector3 posB, Vector3 eulerB, bool overlap)
    {
        var a = Make(kindA, "a", posA, eulerA);
        // One trigger is enough for the pair to be reported, so b stays solid.
        a.IsTrigger = true;
        Make(kindB, "b", posB, eulerB);
        Assert.Equal(overlap, Step().Contains("a:enter:b"));
    }

    /// <summary>
    /// Each cube reaches half its face diagonal, 0.707, towards the other, so the edges meet at a
    /// gap of 1.414. The two cases lie on either side of that.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.3f, true)]
    public void BoxesWhoseCrossedEdgesOnlyAnEdgeAxisSeparates(float gap, bool overlap)
    {
        // Two unit cubes, one turned 45° about z and one 45° about x, stacked along y: their facing edges cross, and
        // under a tilted parent the only separating axis is the cross product of those edges (bounds overlap too).
        var parent = _world.CreateObject("parent");
        parent.Transform.Rotation = Rotation.FromEuler(25, 30, 0);
        var a = Body<BoxCollider>("a", Vector3.Zero, trigger: true);
        var b = Body<BoxCollider>("b", Vector3.Zero);
        // Without keepWorldPose: false the cubes would keep their world pose and cancel the
        // parent's tilt. Their local poses are then set below, so the gap is measured along the
        // tilted y axis.
        a.Transform.SetParent(parent.Transform, keepWorldPose: false);
        b.Transform.SetParent(parent.Transform, keepWorldPose: false);
        a.Transform.LocalRotation = Rotation.FromEuler(0, 0, 45);
        b.Transform.LocalRotation = Rotation.FromEuler(45, 0, 0);
        b.Transform.LocalPosition = new Vector3(0, gap, 0);
        Assert.Equal(overlap, Step().Contains("a:enter:b"));
    }

    /// <summary>
    /// Turns the words used in Pairs into colliders. Any kind other than box or sphere becomes a
    /// capsule, so a misspelt kind does not fail here.
    /// </summary>
    private Collider Make(string kind, string name, Vector3 pos, Vector3 euler)
    {
        Collider c = kind switch
        {
            "box" => Body<BoxCollider>(name, pos),
            "sphere" => Body<SphereCollider>(name, pos),
            _ => Body<CapsuleCollider>(name, pos),
        };
        c.Transform.Rotation = Rotation.FromEuler(euler);
        return c;
    }
}
