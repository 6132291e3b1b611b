/*
 * Exercises breaking a piece from the outside, the way a game would. Each test builds a scene or a
 * content fixture, sets fields on a MeshFracture, calls ComputeFracture, then reads the resulting
 * Fragments. The settings must be in place before that call, since the fragments' meshes,
 * materials and masses are read straight after it. The seed test runs the same break three times
 * through the Break helper, and the content test starts from JSON instead of from
 * FractureScene.Piece.
 */
using System.Numerics;
using Ropefall.Engine.Content;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Tests.Content;

namespace Ropefall.Engine.Tests.Fracture;

/// <summary>How a game uses the facility: reproducible breaks, the inside material, pieces written as content.</summary>
public class FractureUseTests
{
    /// <summary>Breaks a wall with the given engine seed and lets it fall for a while; every vertex and final position.</summary>
    private static (List<Vector3[]> Meshes, List<Vector3> Positions) Break(int seed)
    {
        // The scene is made first because Floor and Piece are static and are handed no engine.
        using var scene = new FractureScene(seed);
        FractureScene.Floor();
        MeshFracture piece = FractureScene.Piece(Mesh.CreateRoundedCube(new Vector3(2f, 1.5f, 0.3f), 0.05f), new Vector3(0f, 1f, 0f));
        piece.OutwardSpeed = 2f;
        piece.ComputeFracture();
        // Vertices are copied out before the stepping and positions after it: 40 steps of 0.02 s
        // give 0.8 s of motion, so the result covers both the cutting and the physics that
        // follows.
        var meshes = piece.Fragments.Select(f => f.GetComponent<MeshFilter>()!.Mesh!.Vertices).ToList();
        scene.Step(40);
        return (meshes, piece.Fragments.Select(f => f.Transform.Position).ToList());
    }

    [Fact]
    public void TheSameSeed_BreaksAPieceTheSameWay_AndAnotherSeedDoesNot()
    {
        var (meshes, positions) = Break(5);
        var (again, againPositions) = Break(5);
        var (other, _) = Break(6);

        // Equal counts are checked first so that the index loop cannot run past the second list.
        Assert.Equal(meshes.Count, again.Count);
        // The comparison has no tolerance and goes by index, so the order of fragments and of
        // their vertices must repeat too.
        for (int i = 0; i < meshes.Count; i++) Assert.Equal(meshes[i], again[i]);
        Assert.Equal(positions, againPositions);
        // All vertices are flattened into one sequence, so a single differing vertex or a
        // different count is enough to pass.
        Assert.NotEqual(meshes.SelectMany(m => m), other.SelectMany(m => m));
    }

    [Fact]
    public void CutFaces_UseTheInsideMaterial_OrADarkerCopyOfThePiecesOwn()
    {
        using var scene = new FractureScene();
        var inside = new Material("Inside", Color.Red);
        MeshFracture set = FractureScene.Piece(Mesh.CreateCube(), Vector3.Zero);
        set.InsideMaterial = inside;
        MeshFracture unset = FractureScene.Piece(Mesh.CreateCube(), new Vector3(3f, 0f, 0f));

        set.ComputeFracture();
        unset.ComputeFracture();

        foreach (RigidBody f in set.Fragments)
        {
            MeshRenderer r = f.GetComponent<MeshRenderer>()!;
            // Slot 0 is the piece's old surface and slot 1 the cut faces.
            Assert.Same(FractureScene.Stone, r.GetMaterial(0));
            Assert.Same(inside, r.GetMaterial(1));
        }
        Material? own = unset.Fragments[0].GetComponent<MeshRenderer>()!.GetMaterial(1);
        Assert.NotNull(own);
        Assert.NotSame(FractureScene.Stone, own);
        Assert.True(own.Color.R < FractureScene.Stone.Color.R && own.Color.A == FractureScene.Stone.Color.A);
        // The darker copy is one instance shared by all of the piece's fragments, not one per
        // fragment.
        Assert.All(unset.Fragments, f => Assert.Same(own, f.GetComponent<MeshRenderer>()!.GetMaterial(1)));
    }

    [Fact]
    public void APieceWrittenAsContent_BreaksWithItsSettings()
    {
        using var content = new ContentFixture();
        content.Write("Materials/Brick.json", """{ "kind": "material", "color": "#B5523B" }""");
        content.Write("Materials/BrickInside.json", """{ "kind": "material", "color": "#6B3426" }""");
        content.Write("Meshes/Brick.json", """{ "kind": "mesh", "primitive": "RoundedCube", "size": [1.5, 0.5, 0.5], "radius": 0.05 }""");
        Template wall = content.Template("objects/BrickWall", """
            {
              "name": "BrickWall",
              "children": [
                { "name": "Brick", "layer": "Obstacle", "position": [0, 2, 0],
                  "components": [
                    { "type": "MeshRenderer", "Mesh": "Meshes/Brick", "Material": "Materials/Brick" },
                    { "type": "BoxCollider", "Size": [1.5, 0.5, 0.5] },
                    { "type": "MeshFracture", "FragmentCount": 7, "Density": 20, "OutwardSpeed": 1,
                      "InsideMaterial": "Materials/BrickInside" },
                  ] },
              ],
            }
            """);
        SceneObject root = wall.Instantiate();
        MeshFracture piece = root.GetComponentInChildren<MeshFracture>()!;

        Assert.True(piece.ComputeFracture());

        Assert.Empty(content.Errors);
        Assert.Equal(7, piece.Fragments.Count);
        // The fragments hang under BrickWall, beside the Brick child that broke, not at the
        // scene's top level.
        Assert.Same(root.Transform, piece.FragmentRoot!.Transform.Parent);
        RigidBody first = piece.Fragments[0];
        // Mass is density times volume: an unrounded brick would hold 1.5 x 0.5 x 0.5 = 0.375 m³
        // and weigh 7.5 at density 20, and this fragment has its share of slightly less.
        Assert.Equal(20f * Solids.Volume(first.GetComponent<MeshFilter>()!.Mesh!), first.Mass, 1e-3f);
        Assert.Equal("Materials/BrickInside", first.GetComponent<MeshRenderer>()!.GetMaterial(1)?.Name);
        Assert.Equal(content.Store.Settings.LayerIndex("Obstacle"), first.SceneObject.Layer);
    }
}
