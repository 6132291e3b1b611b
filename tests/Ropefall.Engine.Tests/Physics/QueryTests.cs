/*
 * Checks rays, sphere overlaps and closest points against colliders whose surfaces can be worked
 * out by hand. The tests place the shapes, run a step so that the world takes in new or changed
 * colliders, and then query through the static Physics class, which takes no scene. Layer masks
 * and trigger settings filter what a query may return. Expected numbers come from a shape's centre
 * and half its size.
 */
using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

using Physics = Ropefall.Engine.Physics.Physics;

/// <summary>
/// The alias above makes Physics mean the class; without it the name would resolve to the enclosing
/// test namespace, which also ends in Physics.
/// </summary>
public class QueryTests
{
    [Fact]
    public void Raycast_ReturnsTheFirstHit_WithPointNormalDistanceAndOwner()
    {
        using var scene = new PhysicsScene();
        // Made before the nearer box, so a query that returned the first collider created instead
        // of the closest would fail.
        BoxCollider far = PhysicsScene.Box("Far", new Vector3(8, 0, 0), Vector3.One);
        BoxCollider near = PhysicsScene.Box("Near", new Vector3(4, 0, 0), Vector3.One, body: true);
        near.AttachedRigidBody!.UseGravity = false;
        scene.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), 100f, Physics.AllLayers, out RaycastHit hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.AttachedRigidBody, hit.RigidBody);
        // The direction passed in has length 2, yet the distance is in metres: the near face lies
        // at 4 - 0.5 = 3.5, not at 1.75 lengths of the direction.
        Assert.Equal(3.5f, hit.Distance, 1e-3f);
        Assert.Equal(3.5f, hit.Point.X, 1e-3f);
        Assert.Equal(-1f, hit.Normal.X, 1e-3f);
        Assert.NotSame(far, hit.Collider);
    }

    /// <summary>Each case: a static collider at (4, 0, 0), a change of one setting, and where a ray along +X then meets it.</summary>
    public static TheoryData<string, float> ShapeChanges => new()
    {
        { "sphere radius", 2.5f },
        { "box size", 3f },
        { "collider center", 3f },
        { "capsule radius", 3f },
        { "capsule direction", 3f },
        { "mesh size", 2f },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void ChangingAShapeSetting_OfACollider_InTheWorld_MovesItsSurface(string change, float hitX)
    {
        using var scene = new PhysicsScene();
        SceneObject obj = PhysicsScene.Object("Shape", new Vector3(4, 0, 0));
        Collider collider = change switch
        {
            "sphere radius" => obj.AddComponent<SphereCollider>(),
            "capsule radius" or "capsule direction" => obj.AddComponent<CapsuleCollider>(),
            "mesh size" => obj.AddComponent<MeshCollider>(),
            _ => obj.AddComponent<BoxCollider>(),
        };
        // These are the corners of a unit cube, so the hull's surface starts at x = 3.5 like the
        // other shapes and the first ray can serve every case.
        if (collider is MeshCollider hull)
            hull.Points = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
                new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f)];
        scene.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, Physics.AllLayers, out RaycastHit before));
        Assert.Equal(3.5f, before.Point.X, 1e-2f);

        // The new surface is 4 minus the new reach: radius 1.5 gives 2.5, box size 2 gives 3, a
        // centre moved by -0.5 gives 3.5 - 0.5 = 3, and a mesh size of 4 gives 4 - 2 = 2. Turning
        // the capsule along X points its half height of 1 at the ray instead of its radius of 0.5.
        switch (change)
        {
            case "sphere radius": ((SphereCollider)collider).Radius = 1.5f; break;
            case "box size": ((BoxCollider)collider).Size = new Vector3(2, 1, 1); break;
            case "collider center": collider.Center = new Vector3(-0.5f, 0, 0); break;
            case "capsule radius": ((CapsuleCollider)collider).Radius = 1f; break;
            case "capsule direction": ((CapsuleCollider)collider).Direction = 0; break;
            case "mesh size": ((MeshCollider)collider).Size = new Vector3(4, 1, 1); break;
        }
        // The change is made on a collider already in the world, so this step has to carry the new
        // shape into what the ray sees.
        scene.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, Physics.AllLayers, out RaycastHit after), change);
        Assert.Equal(hitX, after.Point.X, 1e-2f);
    }

    /// <summary>
    /// The wall's near face is at 3.5, so the two distances fall 0.1 short of it and 0.1 beyond it.
    /// </summary>
    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.6f, true)]
    public void Raycast_StopsAtItsMaximumDistance(float maxDistance, bool expectHit)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Wall", new Vector3(4, 0, 0), Vector3.One);
        scene.Step();
        Assert.Equal(expectHit, Physics.Raycast(Vector3.Zero, Directions.Right, maxDistance, Physics.AllLayers, out _));
    }

    [Fact]
    public void Raycast_SeesOnlyTheMaskedLayers_SoANearerObjectOnAnotherLayerDoesNotBlock()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "Human", "Obstacle", "Other"], []);
        PhysicsScene.Box("Other", new Vector3(2, 0, 0), Vector3.One, layer: 3);
        PhysicsScene.Box("Actor", new Vector3(6, 0, 0), Vector3.One, layer: 1);
        scene.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, LayerMask.GetMask("Human", "Obstacle"), out RaycastHit hit));
        Assert.Equal("Actor", hit.Collider.Name);

        // The crate's layer is in the mask and it stands in front of the actor, so it now blocks
        // the ray. This shows that the box at x = 2 was passed because of its layer, not its
        // position.
        PhysicsScene.Box("Crate", new Vector3(4, 0, 0), Vector3.One, layer: 2);
        scene.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, LayerMask.GetMask("Human", "Obstacle"), out hit));
        Assert.Equal("Crate", hit.Collider.Name);
    }

    [Fact]
    public void Raycast_SkipsTriggersUnlessAsked_AndIgnoresAColliderAroundItsOrigin()
    {
        using var scene = new PhysicsScene();
        BoxCollider zone = PhysicsScene.Box("Zone", new Vector3(2, 0, 0), Vector3.One);
        zone.IsTrigger = true;
        PhysicsScene.Box("Wall", new Vector3(5, 0, 0), Vector3.One);
        // The ray starts inside this sphere, as it would when cast from within a character's own
        // collider, and must not report it in either query.
        PhysicsScene.Sphere("Self", Vector3.Zero, 0.5f);
        scene.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, Physics.AllLayers, out RaycastHit hit));
        Assert.Equal("Wall", hit.Collider.Name);
        // The same ray, now asked to include triggers, stops at the zone, which stands 3 m in
        // front of the wall.
        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, Physics.AllLayers, out hit, QueryTriggers.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
    }

    [Fact]
    public void OverlapSphere_ReturnsOnlyCollidersWhoseActualShapeReachesIntoTheSphere()
    {
        using var scene = new PhysicsScene();
        // 1.5 away, its box reaches to 1.15 of the centre along X but its corner region misses the radius-1 sphere.
        BoxCollider diagonal = PhysicsScene.Box("Miss", new Vector3(1.06f, 1.06f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        BoxCollider touching = PhysicsScene.Box("Hit", new Vector3(-1.4f, 0, 0), new Vector3(1f, 1f, 1f));
        SphereCollider inside = PhysicsScene.Sphere("Inside", new Vector3(0, 0, 0.5f), 0.1f, body: true);
        inside.IsTrigger = true;
        inside.AttachedRigidBody!.UseGravity = false;
        scene.Step();
        // Makes sure the case is a real one: the box begins at 0.81 on X and Y, within the
        // sphere's bounds, but its nearest point is 0.81 × √2 ≈ 1.15 from the centre. A test on
        // bounds alone would wrongly include it.
        Assert.True(diagonal.Bounds.Intersects(new Bounds(Vector3.Zero, Vector3.One)));

        Collider[] found = Physics.OverlapSphere(Vector3.Zero, 1f);

        Assert.DoesNotContain(diagonal, found);
        // Its centre is 1.4 away, outside the sphere, but its near face at x = -0.9 reaches 0.1
        // inside.
        Assert.Contains(touching, found);
        // Found although it is a trigger: OverlapSphere includes triggers by default, whereas
        // Raycast leaves them out unless asked.
        Assert.Contains(inside, found);
        Assert.DoesNotContain(inside, Physics.OverlapSphere(Vector3.Zero, 1f, Physics.AllLayers, QueryTriggers.Ignore));
    }

    [Fact]
    public void OverlapSphere_HonoursTheLayerMask()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "Human", "Enemy", "Obstacle"], []);
        PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One, layer: 0);
        PhysicsScene.Box("Enemy", new Vector3(0.5f, 0, 0), Vector3.One, layer: 2);
        scene.Step();

        Collider[] found = Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.GetMask("Obstacle", "Human", "Enemy"));

        // The wall surrounds the sphere's centre but is on Default, which the mask leaves out;
        // comparing the whole list also rules out duplicates.
        Assert.Equal(new[] { "Enemy" }, found.Select(c => c.Name));
    }

    [Fact]
    public void MeshCollider_CollidesAsTheHullOfItsMeshsVertices()
    {
        using var scene = new PhysicsScene();
        SceneObject rock = PhysicsScene.Object("Rock", new Vector3(5, 0, 0));
        rock.Transform.LocalScale = new Vector3(2, 2, 2);
        MeshCollider hull = rock.AddComponent<MeshCollider>();
        hull.Mesh = global::Ropefall.Engine.Rendering.Mesh.CreateSphere(); // 1 m across, scaled to 2 m
        scene.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Directions.Right, 100f, Physics.AllLayers, out RaycastHit hit));
        Assert.Same(hull, hit.Collider);
        // The scaled hull has a radius of 1 around x = 5, so the ray meets it at 4. The ray below,
        // at a height of 1.1, passes just over its top.
        Assert.Equal(4f, hit.Distance, 0.02f);
        Assert.False(Physics.Raycast(new Vector3(0, 1.1f, 0), Directions.Right, 100f, Physics.AllLayers, out _));
    }

    [Fact]
    public void ClosestPoint_LiesOnTheActualShape_AndClosestPointOnBoundsOnItsBox()
    {
        using var scene = new PhysicsScene();
        SphereCollider ball = PhysicsScene.Sphere("Ball", new Vector3(0, 0, 0), 1f);
        BoxCollider crate = PhysicsScene.Box("Crate", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Directions.Up, MathF.PI / 4f);
        scene.Step();

        Vector3 p = ball.ClosestPoint(new Vector3(3, 3, 0));
        Assert.Equal(1f, p.Length(), 2e-3f);
        Assert.Equal(p.X, p.Y, 2e-3f);
        // A point already inside the shape comes back unchanged instead of being moved out to the
        // surface.
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), ball.ClosestPoint(new Vector3(0.2f, 0.1f, 0)));

        Vector3 onBounds = ball.ClosestPointOnBounds(new Vector3(3, 3, 0));
        // Clamping (3, 3, 0) to the box from -1 to 1 gives its corner, which is √2 from the centre
        // and so off the sphere itself.
        Assert.Equal(new Vector3(1, 1, 0), onBounds);

        // The turned crate's corner points along -X at 10 - √2.
        Vector3 corner = crate.ClosestPoint(new Vector3(5, 0, 0));
        Assert.Equal(10f - MathF.Sqrt(2f), corner.X, 2e-3f);
        // The bounds follow the rotation: unturned, the crate would begin at x = 9, but turned by
        // 45 degrees it begins at about 8.586, level with the corner.
        Assert.Equal(10f - MathF.Sqrt(2f), crate.Bounds.Min.X, 2e-3f);
    }
}
