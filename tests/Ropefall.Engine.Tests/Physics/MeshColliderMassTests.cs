/*
 * Compares the mass properties of convex hulls with known solids. Floating makes a weightless 3 kg
 * body and lets the caller add the shape, so the bodies differ in shape and place alone. The
 * results are read without running a step, so the mass data must already be up to date when torque
 * is applied or the centre is asked for.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

public class MeshColliderMassTests
{
    private static RigidBody Floating(string name, Vector3 at, Func<SceneObject, Collider> shape)
    {
        SceneObject o = PhysicsScene.Object(name, at);
        RigidBody rb = o.AddComponent<RigidBody>();
        rb.Mass = 3f;
        rb.UseGravity = false;
        shape(o);
        return rb;
    }

    [Fact]
    public void AHull_TurnsLikeTheBoxItBounds_AndWeighsAboutItsOwnCentre()
    {
        using var scene = new PhysicsScene();
        var size = new Vector3(2f, 1f, 0.5f);
        RigidBody box = Floating("Box", Vector3.Zero, o =>
        {
            BoxCollider b = o.AddComponent<BoxCollider>();
            b.Size = size;
            return b;
        });
        RigidBody hull = Floating("Hull", new Vector3(5f, 0f, 0f), o =>
        {
            MeshCollider m = o.AddComponent<MeshCollider>();
            m.Size = size; // the default points: a unit cube's corners
            return m;
        });
        // A corner of a cube: its mass centre is a quarter of the way along each edge.
        RigidBody wedge = Floating("Wedge", new Vector3(-5f, 0f, 0f), o =>
        {
            MeshCollider m = o.AddComponent<MeshCollider>();
            m.Points = [Vector3.Zero, Vector3.UnitX, Directions.Up, Vector3.UnitZ];
            return m;
        });

        var twist = new Vector3(0.3f, 0.5f, 0.2f);
        box.AddTorque(twist, ForceMode.Impulse);
        hull.AddTorque(twist, ForceMode.Impulse);

        // For a solid 3 kg box of this size the inertia about X is 3/12 × (1² + 0.5²) = 0.3125, so
        // 0.3 of torque impulse gives 0.96 rad/s; the hull must agree within 0.1%.
        Assert.True(Vector3.Distance(box.AngularVelocity, hull.AngularVelocity) < 1e-3f * box.AngularVelocity.Length(),
            $"box {box.AngularVelocity}, hull {hull.AngularVelocity}");
        Assert.True(Vector3.Distance(new Vector3(-4.75f, 0.25f, 0.25f), wedge.WorldCenterOfMass) < 1e-5f, $"{wedge.WorldCenterOfMass}");
    }
}
