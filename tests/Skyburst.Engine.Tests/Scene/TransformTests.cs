/*
 * Checks how a Transform moves, turns and follows its parent, and when its ChildrenVersion
 * changes. Poses are read straight after the calls that change them, with no world step in
 * between. Most expected numbers come from a yaw of 90 degrees, which turns +Z onto +X and +X onto
 * −Z. The closing theory runs a table of delegates against a parent with two children and compares
 * the version before and after.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.Support;

namespace Skyburst.Engine.Tests.Scene;

public class TransformTests
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// Compares the length of the difference, so the three axes share one tolerance. A NaN
    /// component fails too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).Length() < tol, $"expected {VectorMath.Format(expected)}, got {VectorMath.Format(actual)}");

    [Fact]
    public void TranslateMovesAlongOwnAxes()
    {
        var tr = _t.World.CreateObject("a").Transform;
        tr.Position = new Vector3(1f, 0f, 0f);
        tr.EulerAngles = new Vector3(0f, 90f, 0f);
        // Own forward is now +X, so x goes from 1 to 3; a move along world axes would have changed
        // z.
        tr.Translate(0f, 0f, 2f);
        Near(new Vector3(3f, 0f, 0f), tr.Position);
        tr.Translate(1f, 0f, 0f); // own right now points along −z
        Near(new Vector3(3f, 0f, -1f), tr.Position);
    }

    [Fact]
    public void RotateTurnsAboutOwnAxes()
    {
        var tr = _t.World.CreateObject("a").Transform;
        tr.EulerAngles = new Vector3(0f, 90f, 0f);
        tr.Rotate(30f, 0f, 0f); // tip the nose down about its own right axis
        var e = tr.EulerAngles;
        Assert.Equal(30f, e.X, 3);
        Assert.Equal(90f, e.Y, 3);
        Near(new Vector3(MathF.Cos(30f * Rotation.Deg2Rad), -0.5f, 0f), tr.Forward);
    }

    [Fact]
    public void RotateAroundTurnsPositionAndOrientationTogether()
    {
        var tr = _t.World.CreateObject("cam").Transform;
        tr.Position = new Vector3(0f, 2f, -10f);
        tr.LookAt(new Vector3(0f, 2f, 0f));
        // The offset from the centre, (0, 0, −10), turns to (−10, 0, 0), and forward turns with it
        // to keep facing the centre.
        tr.RotateAround(new Vector3(0f, 2f, 0f), Vector3.UnitY, 90f);
        Near(new Vector3(-10f, 2f, 0f), tr.Position);
        Near(Vector3.UnitX, tr.Forward);

        // A positive turn about the own right axis raises the camera and tips its view down toward the centre.
        tr.RotateAround(new Vector3(0f, 2f, 0f), tr.Right, 30f);
        // The radius stays 10: the height gains 10 · sin 30 = 5 and x becomes −10 · cos 30, about
        // −8.66.
        Near(new Vector3(-10f * MathF.Cos(30f * Rotation.Deg2Rad), 2f + 5f, 0f), tr.Position);
        Assert.Equal(30f, tr.EulerAngles.X, 3);
    }

    [Fact]
    public void ChildPoseFollowsParentAndSetParentKeepsWorldPose()
    {
        var parent = _t.World.CreateObject("p").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = _t.World.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        // The parent's scale makes the offset (0, 0, 2), its yaw turns that to (2, 0, 0), and its
        // position adds 10.
        Near(new Vector3(12f, 0f, 0f), child.Position);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.SetParent(null);
        Near(new Vector3(12f, 0f, 0f), child.Position);
        Assert.Equal(90f, child.EulerAngles.Y, 3);
        // With the parent gone, its scale of 2 has to move into the child's LocalScale to keep the
        // world size.
        Near(new Vector3(2f, 2f, 2f), child.LocalScale);
        Assert.Contains(child.Owner, _t.World.Roots);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    /// <summary>
    /// The delegates rely on the theory's setup: the child is named "b" and stands second, so
    /// putting it first is a real move and naming it "b" again changes nothing.
    /// </summary>
    public static TheoryData<string, Action<World, SceneObject, SceneObject>, bool> ChildChanges => new()
    {
        { "a child made under it", (w, p, c) => w.CreateObject("new", p.Transform), true },
        { "a child moved in", (w, p, c) => w.CreateObject("other").Transform.SetParent(p.Transform), true },
        { "a child moved out", (w, p, c) => c.Transform.SetParent(null), true },
        { "a child copied under it", (w, p, c) => w.Copy(c, p.Transform), true },
        { "a child destroyed", (w, p, c) => w.Destroy(c), true },
        { "a child put first", (w, p, c) => c.Transform.SetSiblingIndex(0), true },
        { "a child renamed", (w, p, c) => c.Name = "FIT", true },
        { "the object itself renamed", (w, p, c) => p.Name = "other", false },
        { "a grandchild made", (w, p, c) => w.CreateObject("deeper", c.Transform), false },
        { "a child given its own name again", (w, p, c) => c.Name = "b", false },
        { "a child moved and turned", (w, p, c) => c.Transform.Position += Vector3.One, false },
    };

    [Theory]
    [MemberData(nameof(ChildChanges))]
    public void TheChildrenVersionGrowsExactlyWhenTheDirectChildrenChange(string what, Action<World, SceneObject, SceneObject> change, bool grows)
    {
        var parent = _t.World.CreateObject("p");
        _t.World.CreateObject("a", parent.Transform);
        var child = _t.World.CreateObject("b", parent.Transform);
        int before = parent.Transform.ChildrenVersion;
        // No step follows, so even Destroy has to change the version within the call.
        change(_t.World, parent, child);
        Assert.True(grows == (parent.Transform.ChildrenVersion != before), what);
    }
}
