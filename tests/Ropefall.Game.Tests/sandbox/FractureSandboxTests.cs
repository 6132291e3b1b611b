/*
 * Steps the scene to just before the break, just after it, and then long enough for the pieces to
 * settle. The first stage shows that nothing breaks early, the second reads the fragment lists and
 * their launch speed, and the third checks the same rigid bodies at rest. The order matters,
 * because the launch speed can only be seen soon after the break.
 */
using System.Numerics;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "fracture" sandbox scene: both pieces break at 1 s, the wall's fragments fly and everything comes to rest.</summary>
public class FractureSandboxTests
{
    /// <summary>
    /// Takes the vertices into world space first, because a tumbled fragment's lowest point depends
    /// on its rotation and can't be read from its position.
    /// </summary>
    private static float Bottom(RigidBody fragment) =>
        fragment.GetComponent<MeshFilter>()!.Mesh!.Vertices.Min(v => fragment.Transform.TransformPoint(v).Y);

    [Fact]
    public void TheWallIsFlungApart_TheCrateFallsToPieces_AndThePiecesComeToRestOnTheGround()
    {
        using var run = new SandboxRun("fracture");
        MeshFracture wall = run.Engine.FindObject("Wall")!.GetComponent<MeshFracture>()!;
        MeshFracture crate = run.Engine.FindObject("Crate")!.GetComponent<MeshFracture>()!;
        run.RunSeconds(0.9f);
        Assert.False(wall.IsFractured || crate.IsFractured);

        // Stops at 1.1 s, when the fragments exist and still carry the blast's speed.
        run.RunSeconds(0.2f);
        Assert.Equal(FractureSandbox.WallFragments, wall.Fragments.Count);
        Assert.Equal(FractureSandbox.CrateFragments, crate.Fragments.Count);
        Assert.False(wall.SceneObject.ActiveSelf || crate.SceneObject.ActiveSelf);
        Assert.Equal("Obstacle", wall.FragmentRoot!.Transform.Parent!.SceneObject.Name);
        Vector3 blast = run.Engine.FindObject("Director")!.GetComponent<FractureDirector>()!.BlastAt;
        Assert.All(wall.Fragments, f => Assert.True(f.Velocity.Length() > 2f, $"{f.Name} was not flung: {f.Velocity}"));

        run.RunSeconds(5f);
        Assert.Empty(run.Errors);
        foreach (RigidBody f in wall.Fragments.Concat(crate.Fragments))
        {
            Assert.InRange(f.Transform.Position.X, -StackSandbox.WallX, StackSandbox.WallX);
            // The upper bound leaves room for pieces that settle on top of others.
            Assert.InRange(Bottom(f), SandboxStage.GroundTop - 0.05f, SandboxStage.GroundTop + 1.5f);
            Assert.True(f.Velocity.Length() < 0.1f, $"{f.Name} still moves at {f.Velocity.Length():0.00} m/s");
        }
        // The wall's pieces landed well apart from where it stood.
        Assert.True(wall.Fragments.Average(f => MathF.Abs(f.Transform.Position.X - blast.X)) > 0.8f);
    }
}
