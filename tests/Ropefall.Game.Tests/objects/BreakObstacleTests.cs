/*
 * Checks that a blast breaks an obstacle's pieces into fragments, and that the obstacle is removed
 * with them one second after the first blast. Obstacle builds a floor and a row of breakable
 * blocks. The first test sends a real bomb's blast through it to see the fragments fly; the others
 * call TriggerBomb directly, which leaves out the bomb and gives them control over when and how
 * often it is hit.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Objects;
using static Ropefall.Game.Tests.Objects.HazardFixture;

namespace Ropefall.Game.Tests.Objects;

public class BreakObstacleTests
{
    /// <summary>
    /// A breakable obstacle at <paramref name="at"/> standing on a floor: <paramref name="pieces"/> stone blocks side by
    /// side below it, each a fracture piece on "Obstacle".
    /// </summary>
    private static BreakObstacle Obstacle(Vector3 at, int pieces = 1)
    {
        // The box is 1 high and centred at -0.5, so its top lies at y = 0.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var root = new SceneObject("Obstacle");
        root.Transform.Position = at;
        for (int i = 0; i < pieces; i++)
        {
            var piece = new SceneObject("Piece" + i) { Layer = Layers.NameToLayer("Obstacle") };
            piece.Transform.SetParent(root.Transform, false);
            // Pieces are 0.4 wide and 0.5 apart, which leaves gaps of 0.1. With a height of 1 and
            // a centre at 0.5, they stand level with the root.
            piece.Transform.LocalPosition = new Vector3(0.5f * i, 0.5f, 0f);
            piece.Transform.LocalScale = new Vector3(0.4f, 1f, 0.3f);
            piece.AddComponent<MeshRenderer>().Mesh = Mesh.CreateCube(1f);
            // The collider and the mesh are both unit cubes, so the piece's scale gives them the
            // same 0.4 x 1 x 0.3 block.
            piece.AddComponent<BoxCollider>().Size = Vector3.One;
            piece.AddComponent<MeshFracture>().FragmentCount = 6;
        }
        return root.AddComponent<BreakObstacle>();
    }

    [Fact]
    public void ABlast_BreaksThePieces_FlingsTheFragments_AndTheObstacleGoesWithThemASecondLater()
    {
        using var engine = GameStage.ContentEngine();
        BreakObstacle obstacle = Obstacle(Vector3.Zero);
        // The block's near face is at x = -0.2, half a metre from the bomb's centre.
        Bomb bomb = MakeBomb(new Vector3(-0.7f, 0.5f, 0f));
        engine.Run(2);
        SceneObject piece = obstacle.Transform.Find("Piece0")!.SceneObject;

        bomb.Explode();
        // Breaking happens inside Explode, before any frame runs, so the fragments exist by the
        // time the push arrives a frame later.
        MeshFracture fracture = Assert.Single(obstacle.Fractures);
        Assert.True(fracture.IsFractured);
        Assert.False(piece.ActiveSelf);
        // The fragments hang from the obstacle and not from the piece, which is now inactive and
        // would switch them off with it. They also go when the obstacle goes.
        Assert.Same(obstacle.Transform, fracture.FragmentRoot!.Transform.Parent);
        Assert.All(fracture.Fragments, f => Assert.Equal(piece.Layer, f.SceneObject.Layer));

        engine.Run(1);
        // Flung away from the bomb (towards +X), those the blast reached.
        Assert.Contains(fracture.Fragments, f => f.Velocity.X > 3f);
        Assert.DoesNotContain(fracture.Fragments, f => f.Velocity.X < -0.5f);
        float low = fracture.Fragments.Min(f => f.Position.Y);
        engine.RunSeconds(0.8f);
        Assert.True(obstacle.SceneObject.IsAlive());
        Assert.True(fracture.Fragments.Min(f => f.Position.Y) < low, "the fragments fall");
        engine.RunSeconds(0.25f);
        Assert.False(obstacle.SceneObject.IsAlive());
        Assert.All(fracture.Fragments, f => Assert.False(f.IsAlive()));
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void ReachedTwice_ItBreaksEachPieceOnce_AndIsGoneASecondAfterTheFirstBlast()
    {
        using var engine = GameStage.ContentEngine();
        BreakObstacle obstacle = Obstacle(Vector3.Zero, pieces: 2);
        engine.Run(2);

        obstacle.TriggerBomb(Vector3.Zero, Vector3.UnitX);
        float first = engine.GameTime;
        // ToArray fixes the roots now. A lazy query would be evaluated after the second blast and
        // compare the new roots with themselves.
        SceneObject[] roots = obstacle.Fractures.Select(f => f.FragmentRoot!).ToArray();
        Assert.Equal(2, roots.Length);
        engine.RunSeconds(0.5f);
        obstacle.TriggerBomb(Vector3.Zero, Vector3.UnitX);
        Assert.Equal(roots, obstacle.Fractures.Select(f => f.FragmentRoot!));

        // The second blast came at 0.5 seconds. Had it restarted the countdown, the obstacle would
        // last until 1.5 and still be alive at the 1.05 check.
        engine.RunSeconds(0.95f - (engine.GameTime - first));
        Assert.True(obstacle.SceneObject.IsAlive());
        engine.RunSeconds(0.1f);
        Assert.False(obstacle.SceneObject.IsAlive());
    }

    [Fact]
    public void WithoutPieces_ItJustGoesASecondAfterTheBlast()
    {
        using var engine = GameStage.ContentEngine();
        var plain = new SceneObject("Plain").AddComponent<BreakObstacle>();
        engine.Run(2);
        // With nothing to break and a zero direction, the countdown must still start.
        plain.TriggerBomb(Vector3.Zero, Vector3.Zero);
        engine.RunSeconds(0.95f);
        Assert.True(plain.SceneObject.IsAlive());
        engine.RunSeconds(0.1f);
        Assert.False(plain.SceneObject.IsAlive());
    }
}
