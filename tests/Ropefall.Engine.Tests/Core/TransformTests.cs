/*
 * Checks the rotation helpers and the placement of objects in a parent tree. Angles are in
 * degrees, and the expected vectors come from simple quarter and half turns that can be followed
 * by hand. Tests that need SceneObjects create an engine first, while those on Rotations alone do
 * without one. Together they fix the conventions that other code leans on: the order of Euler
 * turns, scale before rotation before position, and what SetParent keeps.
 */
using System.Numerics;

namespace Ropefall.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Includes angles just below a full turn, 270 degrees and a steep pitch of 80, where a
    /// conversion back could give negative values.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 180, 0 }, { 10, 20, 30 }, { 350, 45, 270 }, { 80, 120, 15 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAngles_RoundTrip_InZeroTo360(float x, float y, float z)
    {
        Vector3 back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Quaternion again = Rotations.Euler(back);
        // Compares the rotations and not the angles, because different sets of Euler angles can
        // describe the same rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), again) < 0.05f);
        // The top lies just under 360, so a full turn must come back as 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 359.9999f));
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // Z 90 turns +X into +Y; X 90 then turns +Y into +Z; Y 90 then turns +Z into +X.
        Vector3 v = Vector3.Transform(Directions.Right, Rotations.Euler(90, 90, 90));
        AssertNear(Directions.Right, v);
        // Yaw 180 faces the camera: forward is -Z and the left hand (-X local) points to +X.
        AssertNear(-Directions.Forward, Vector3.Transform(Directions.Forward, Rotations.Euler(0, 180, 0)));
        AssertNear(Directions.Right, Vector3.Transform(-Directions.Right, Rotations.Euler(0, 180, 0)));
    }

    [Fact]
    public void Gimbal_EulerAtPlus90Pitch_StillRoundTrips()
    {
        Quaternion q = Rotations.Euler(90, 30, 0);
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so the angles may come
        // back split differently while the rotation stays the same.
        Assert.True(Rotations.Angle(q, Rotations.Euler(Rotations.ToEuler(q))) < 0.1f);
    }

    [Fact]
    public void WorldPlacement_ComposesParentScaleRotationAndPosition()
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0) and moved by
        // (1, 2, 3), which gives (3, 2, 3).
        AssertNear(new Vector3(3, 2, 3), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
        // The child's own position is the origin of its local space; the term times 0 adds
        // nothing, so both sides come to (0, 0, 1).
        AssertNear(new Vector3(0, 0, 1), child.InverseTransformPoint(child.Position + child.Forward * 0) + new Vector3(0, 0, 1));
        AssertNear(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // Directions take the rotation but not the parent's scale of 2, so the result still has
        // length 1.
        AssertNear(Directions.Right, parent.TransformDirection(Directions.Forward));
        AssertNear(Directions.Forward, parent.InverseTransformDirection(Directions.Right));
    }

    [Fact]
    public void SetParent_KeepsWorldPlacementOrLocalValues_AsAsked()
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotations.Euler(0, 0, 90);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 1, 0);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(1, 1, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        // To stay put in the world, a must be given new local values under the moved and turned
        // parent.
        AssertNear(new Vector3(1, 1, 0), a.Position);
        AssertNear(new Vector3(1, 1, 0), b.LocalPosition);
        // The local (1, 1, 0) is turned by 90 degrees about Z to (-1, 1, 0), and the parent's (5,
        // 0, 0) makes it (4, 1, 0).
        AssertNear(new Vector3(4, 1, 0), b.Position);
        Assert.Equal(2, parent.ChildCount);
        Assert.Equal(new[] { "a", "b" }, parent.Children.Select(c => c.SceneObject.Name));
        Assert.DoesNotContain(a.SceneObject, engine.ActiveScene.Roots);

        // Called without the flag, SetParent keeps the world position; an object without a parent
        // is listed among the scene's roots again.
        a.SetParent(null);
        AssertNear(new Vector3(1, 1, 0), a.Position);
        Assert.Contains(a.SceneObject, engine.ActiveScene.Roots);
    }

    [Fact]
    public void MovingAParent_MovesTheCachedWorldPositionOfGrandchildren()
    {
        using Engine engine = TestEngine.Create();
        var root = new SceneObject("r").Transform;
        var mid = new SceneObject("m").Transform;
        var leaf = new SceneObject("l").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // Read once before the move, so that a position remembered from this read would show up as
        // stale below.
        AssertNear(new Vector3(0, 1, 0), leaf.Position);
        // Only the root is moved; the change has to reach the leaf through mid, which is not
        // touched.
        root.Position = new Vector3(0, 0, 7);
        AssertNear(new Vector3(0, 1, 7), leaf.Position);
    }

    [Fact]
    public void LookRotation_PointsForwardAtTheTarget()
    {
        using Engine engine = TestEngine.Create();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.LookAt(new Vector3(1, 0, -5));
        AssertNear(-Directions.Forward, t.Forward);
        // From (1, 0, 0) to (1, 0, -5) the direction is -Z, which is a yaw of 180 degrees.
        Assert.Equal(180f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void RotationsFromAZeroDirection_AreTheIdentity_NotNaN()
    {
        // A zero vector has no direction, and normalising it would divide by zero and spread NaN
        // into every transform built on the result.
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(90f, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Directions.Up));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Directions.Up, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // An ordinary pair of directions, to show that the identity is kept for the zero cases.
        AssertNear(Directions.Up, Vector3.Transform(Directions.Right, Rotations.FromToRotation(Directions.Right, Directions.Up)));
    }

    [Fact]
    public void ReparentingUnderInactiveParent_DeactivatesTheChildsComponents()
    {
        using Engine engine = TestEngine.Create();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        // Added while the child is still active, so the Probe is enabled and has something to lose
        // when the parent changes.
        var probe = child.AddComponent<Probe>();
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("disable", probe.Journal.Last());
    }

    [Fact]
    public void Find_FollowsAPathOfChildNames()
    {
        using Engine engine = TestEngine.Create();
        var root = new SceneObject("Bomb").Transform;
        var body = new SceneObject("Body").Transform;
        var fuse = new SceneObject("Fuse").Transform;
        body.SetParent(root);
        fuse.SetParent(body);
        // Each part of the path names a direct child of the one before, and the root's own name is
        // left out.
        Assert.Same(fuse, root.Find("Body/Fuse"));
        Assert.Null(root.Find("Body/Missing"));
        Assert.Same(body, root.Find("Body"));
    }
}
