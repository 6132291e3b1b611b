using System.Numerics;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Fracture;

/// <summary>Fragments are physical bodies: weighed by volume, falling, pushed apart, carrying the piece's motion.</summary>
public class FragmentPhysicsTests
{
    [Fact]
    public void Fragments_WeighTheirVolume_AndFallUnderGravity_OntoTheFloor()
    {
        using var scene = new FractureScene();
        FractureScene.Floor();
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 1f));
        piece.Density = 50f;
        piece.ComputeFracture();
        Dictionary<RigidBody, float> startY = piece.Fragments.ToDictionary(f => f, f => f.Transform.Position.Y);

        foreach (RigidBody f in piece.Fragments)
            Assert.Equal(50f * Solids.Volume(f.GetComponent<MeshFilter>()!.Mesh!), f.Mass, 1e-3f);
        Assert.Equal(100f, piece.Fragments.Sum(f => f.Mass), 0.1f);

        scene.Step(25); // 0.5 s: a free fall of 1.2 m, the piece's bottom still 1.3 m above the floor
        Assert.All(piece.Fragments, f => Assert.InRange(startY[f] - f.Transform.Position.Y, 1.1f, 1.35f));

        scene.Step(150);
        // They came down onto the floor and lie on it, none sunk through, none left in the air.
        foreach (RigidBody f in piece.Fragments)
        {
            float bottom = Solids.WorldVertices(f).Min(v => v.Y);
            Assert.InRange(bottom, -0.05f, 1.01f);
        }
        Assert.Contains(piece.Fragments, f => Solids.WorldVertices(f).Min(v => v.Y) < 0.05f);
    }

    [Fact]
    public void FragmentsAtRest_StayTogether_UntilPushed_ThenFlyApart()
    {
        using var scene = new FractureScene();
        FractureScene.Floor();
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), new Vector3(0f, 0.5f, 0f));
        piece.ComputeFracture();
        Dictionary<RigidBody, Vector3> start = piece.Fragments.ToDictionary(f => f, f => f.Transform.Position);

        // Touching along their cut faces, they do not burst apart by themselves.
        scene.Step(10);
        Assert.All(piece.Fragments, f => Assert.True(Vector3.Distance(start[f], f.Transform.Position) < 0.05f,
            $"{f.Name} moved {Vector3.Distance(start[f], f.Transform.Position)} m at rest"));

        // A blast a little below the middle: each fragment gets 5 m/s away from it, as a bomb gives them.
        Vector3 blast = new(0f, 0.3f, 0f);
        foreach (RigidBody f in piece.Fragments)
            f.AddForce(5f * Vector3.Normalize(f.Transform.Position - blast), ForceMode.VelocityChange);
        scene.Step(10);
        foreach (RigidBody f in piece.Fragments)
        {
            float gained = Vector3.Distance(f.Transform.Position, blast) - Vector3.Distance(start[f], blast);
            Assert.True(gained > 0.4f, $"{f.Name} only moved {gained} m away from the blast");
        }
    }

    [Fact]
    public void Fragments_StartWithThePiecesMotion_PlusTheOutwardSpeed()
    {
        using var scene = new FractureScene();
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), new Vector3(0f, 5f, 0f));
        RigidBody body = piece.SceneObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        piece.OutwardSpeed = 4f;
        scene.Step();
        Vector3 centre = body.WorldCenterOfMass, velocity = body.Velocity, spin = body.AngularVelocity;

        piece.ComputeFracture();

        Assert.False(body.IsInWorld);
        foreach (RigidBody f in piece.Fragments)
        {
            Vector3 r = f.WorldCenterOfMass - centre;
            Vector3 expected = velocity + Vector3.Cross(spin, r) + 4f * Vector3.Normalize(r);
            Assert.True(Vector3.Distance(expected, f.Velocity) < 0.05f, $"{f.Name}: {f.Velocity}, expected {expected}");
            Assert.True(Vector3.Distance(spin, f.AngularVelocity) < 1e-4f);
        }
    }
}
