/*
 * Checks where fragments end up in the scene tree and when a piece may break at all.
 * ComputeFracture puts a FragmentRoot beside the piece, with the fragments under it, and
 * deactivates the piece; the tests compare that root with the piece, which still exists and keeps
 * its transform. Others destroy an ancestor, call ComputeFracture again on broken and unbreakable
 * pieces, and ask for fragment counts outside the range.
 */
using System.Numerics;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Fracture;

/// <summary>The fragments take the piece's place: beside it, where it was in the world, and gone with its ancestors.</summary>
public class FragmentPlacementTests
{
    /// <summary>
    /// Run once with the piece at the top of the scene and once under a moved, turned and doubled
    /// parent, where local and world values differ.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fragments_SitBesideThePiece_WhereItWas_WithUnitScale_AndThePieceIsDeactivated(bool underParent)
    {
        using var scene = new FractureScene();
        Transform? parent = null;
        if (underParent)
        {
            var obstacle = new SceneObject("Obstacle");
            obstacle.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotations.Euler(0f, 30f, 0f));
            obstacle.Transform.LocalScale = new Vector3(2f);
            // Siblings stand on both sides of the piece: Before is 0, the piece 1 and After 2. The
            // root must therefore be inserted at 2, pushing After along, and merely appending it
            // would fail.
            new SceneObject("Before").Transform.SetParent(obstacle.Transform, false);
            parent = obstacle.Transform;
        }
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), new Vector3(0.5f, 1f, 0f), new Vector3(2f, 1f, 0.3f),
            Rotations.Euler(10f, 0f, 25f), parent);
        SceneObject p = piece.SceneObject;
        p.Layer = 7;
        p.Tag = "Wall";
        if (parent is not null) new SceneObject("After").Transform.SetParent(parent, false);

        piece.ComputeFracture();

        SceneObject root = piece.FragmentRoot!;
        Assert.Same(p.Transform.Parent, root.Transform.Parent);
        Assert.Same(p.Scene, root.Scene);
        if (parent is not null) Assert.Equal(p.Transform.SiblingIndex + 1, root.Transform.SiblingIndex);
        Assert.True(Vector3.Distance(p.Transform.Position, root.Transform.Position) < 1e-5f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(p.Transform.Rotation, root.Transform.Rotation)) > 0.99999f);
        // This is the local scale; under the obstacle the root still inherits the parent's factor
        // of 2.
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.False(p.ActiveSelf);
        Assert.True(root.ActiveInHierarchy);
        Assert.All(piece.Fragments.Select(f => f.SceneObject).Append(root), o => Assert.Equal((7, "Wall"), (o.Layer, o.Tag)));

        // In the piece's own frame the fragments fill exactly its unit cube: the piece's scale is in their vertices.
        var local = piece.Fragments.SelectMany(Solids.WorldVertices).Select(p.Transform.InverseTransformPoint).ToList();
        // The inverse transform divides out the piece's scale of (2, 1, 0.3), so the corners must
        // come back to -0.5 and 0.5 on each axis.
        Vector3 min = local.Aggregate(Vector3.Min), max = local.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(min, new Vector3(-0.5f)) < 1e-4f && Vector3.Distance(max, new Vector3(0.5f)) < 1e-4f, $"{min} .. {max}");
        // Each fragment's origin is its own middle, so a blast pushes each its own way.
        Assert.Equal(piece.Fragments.Count, piece.Fragments.Select(f => f.Transform.Position).Distinct().Count());
    }

    [Fact]
    public void Fragments_VanishWithTheirObstacle_WhenAnAncestorIsDestroyed()
    {
        using var scene = new FractureScene();
        var obstacle = new SceneObject("Obstacle");
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), new Vector3(0f, 2f, 0f), parent: obstacle.Transform);
        piece.ComputeFracture();
        scene.Step();
        // The piece has no body of its own, so the bodies here come from the fragments and the
        // empty list below means they all left the world.
        Assert.All(piece.Fragments, f => Assert.Contains(f, scene.World.Bodies));

        SceneObject.Destroy(obstacle);
        // The results of Destroy are checked only after another frame has run.
        scene.Step();

        Assert.True(piece.FragmentRoot!.IsDestroyed);
        Assert.All(piece.Fragments, f => Assert.True(f.IsDestroyed));
        Assert.Empty(scene.World.Bodies);
        // Only mesh colliders are looked for, as the piece itself carries a BoxCollider.
        Assert.DoesNotContain(scene.World.Colliders, c => c is MeshCollider);
    }

    [Fact]
    public void APiece_BreaksOnce_AndOneWithoutVolume_StaysWhole_WithOneError()
    {
        using var scene = new FractureScene();
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), Vector3.Zero);
        MeshFracture flat = FractureScene.Piece(Mesh.CreateQuad(), new Vector3(3f, 0f, 0f));
        MeshFracture bare = FractureScene.Piece(null, new Vector3(-3f, 0f, 0f));

        Assert.True(piece.ComputeFracture());
        RigidBody[] first = piece.Fragments.ToArray();
        // A second call returns false and leaves the first fragments and their single root
        // untouched.
        Assert.False(piece.ComputeFracture());
        Assert.Equal(first, piece.Fragments);
        Assert.Single(scene.Engine.ActiveScene.Roots, r => r.Name == "Piece Fragments");

        foreach (MeshFracture whole in new[] { flat, bare })
        {
            Assert.False(whole.ComputeFracture());
            Assert.False(whole.ComputeFracture());
            Assert.True(whole.SceneObject.ActiveSelf);
            Assert.Null(whole.FragmentRoot);
        }
        // Four failed calls on two pieces give two errors: each piece reports once, however often
        // it is asked.
        Assert.Equal(2, scene.Errors.Count);
        Assert.All(scene.Errors, e => Assert.Contains("MeshFracture", e));

        // Given a mesh at last, the bare piece breaks.
        bare.GetComponent<MeshFilter>()!.Mesh = Mesh.CreateCube();
        // An earlier failure does not bar a later break.
        Assert.True(bare.ComputeFracture());
        Assert.False(bare.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts below 1 become 1 and 200 becomes MaxFragments; a count of 1 still breaks, into one
    /// fragment.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(200, MeshFracture.MaxFragments)]
    public void AFragmentCountOutOfRange_IsClampedToWhatAPieceCanBreakInto(int asked, int made)
    {
        using var scene = new FractureScene();
        MeshFracture piece = FractureScene.Piece(Mesh.CreateCube(), Vector3.Zero, count: asked);
        Assert.True(piece.ComputeFracture());
        Assert.Equal(made, piece.Fragments.Count);
        // Clamping must not lose material: the fragments still add up to the unit cube's 1 m³.
        Assert.Equal(1f, piece.Fragments.Sum(f => Solids.Volume(f.GetComponent<MeshFilter>()!.Mesh!)), 1e-3f);
    }
}
