/*
 * Checks how transforms combine position, rotation and scale through their parents, how
 * reparenting and sibling order work, and how Euler angles convert. The tests set a pose on one
 * side, world or local, and read the other. Results go through sines, cosines and divisions, so
 * poses are compared by distance with a small tolerance.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TransformTests : EngineTest
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseFollowsTheParentChain()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, -1);

        // From the inside out: (1, 0) doubled is (2, 0), turned 90 degrees it is (0, 2), and moved
        // by the parent it is (10, 2). Z has a scale of 1 and stays -1.
        Near(new Vector3(10, 2, -1), child.Transform.Position);
        Near(new Vector3(1, 0, -1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: the world offset (0, 4) turned by -90 degrees is (4, 0), and halved by the
        // parent's scale it is (2, 0).
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(0, 0, 0);
        // Moving the parent leaves the child's local position of (2, 0, 0) alone, so its world
        // position follows.
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessAskedNotTo()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // The world position is kept, so the local one becomes (1, 2, 3) - (5, 5, 0).
        Near(new Vector3(-4, -3, 3), b.Transform.LocalPosition);

        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local (1, 0, 0) is kept instead, and the parent's (5, 5, 0) is added to it.
        Near(new Vector3(6, 5, 0), c.Transform.Position);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // This would close a loop in the parent chain. The call logs the refusal and leaves both
        // existing links as they were.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.True(LoggedContaining("own descendant"));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var p = new GameObject("p");
        var x = new GameObject("x", p.Transform);
        var y = new GameObject("y", p.Transform);
        var z = new GameObject("z", p.Transform);
        // Children start in creation order: x, y, z. Moving z to 0 pushes the others back by one,
        // and moving x to the end then leaves y at index 1.
        z.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "z", "x", "y" }, p.Transform.Children.Select(c => c.Name));
        x.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "z", "y", "x" }, p.Transform.Children.Select(c => c.Name));
        Assert.Equal(1, y.Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(270, 10, 350)]
    [InlineData(0, 180, 90)]
    [InlineData(90, 30, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // Different Euler triples can describe the same rotation, above all with X at 90 or 270.
        // The test therefore compares the two rotations by the angle between them, not the
        // numbers.
        Assert.True(Rotation.Angle(q, back) < 0.05f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void TurningAboutZIsCounterClockwiseAndAboutYMirrorsX()
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 1, 0), t.TransformPoint(Vector3.UnitX));
        // Rotate adds to the rotation already there, so the quarter turn has to be cleared first.
        t.LocalRotation = Quaternion.Identity;
        t.Rotate(0, 180, 0);
        Near(new Vector3(-1, 0, 0), t.TransformPoint(Vector3.UnitX));
        // The triple (180, 0, 180) is the same rotation, so this also pins down which form is read
        // back. The tolerance here is in degrees.
        Near(new Vector3(0, 180, 0), t.LocalEulerAngles, 0.01f);
    }
}
