using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "fracture" scene, to judge breaking pieces by eye: a stone wall standing in the middle, inside an obstacle
/// object as a breakable obstacle holds its pieces, and a loose wooden crate (a rigid body) on the left. At
/// <see cref="FractureDirector.BreakAt"/> both break: the wall's fragments are flung from a blast at its foot, as a
/// bomb's push flings them, and the crate's collapse under their own weight. Their cut faces show the inside colours.
/// </summary>
public static class FractureSandbox
{
    /// <summary>Size of the wall, metres.</summary>
    public static readonly Vector3 WallSize = new(2.4f, 1.8f, 0.35f);

    /// <summary>Where the wall's middle stands, metres (world).</summary>
    public static readonly Vector3 WallAt = new(0.4f, SandboxStage.GroundTop + 0.9f, 0f);

    /// <summary>Edge of the crate, metres.</summary>
    public const float CrateSize = 0.8f;

    /// <summary>Where the crate's middle rests, metres (world).</summary>
    public static readonly Vector3 CrateAt = new(-2f, SandboxStage.GroundTop + CrateSize / 2f, 0.3f);

    /// <summary>Fragments of the wall and of the crate.</summary>
    public const int WallFragments = 16, CrateFragments = 8;

    private static readonly Color Stone = Color.FromHex("#9AA3AE");
    private static readonly Color StoneInside = Color.FromHex("#D8C39A");
    private static readonly Color Wood = Color.FromHex("#C98A4B");
    private static readonly Color WoodInside = Color.FromHex("#F1D9A8");
    private static readonly Color Curb = Color.FromHex("#C9A27A");

    /// <summary>Puts the wall, the crate and the director that breaks them on <paramref name="stage"/>.</summary>
    public static void Build(SandboxStage stage)
    {
        var obstacle = new SceneObject("Obstacle");
        obstacle.Transform.Position = WallAt;
        SceneObject wall = Piece(stage, "Wall", Mesh.CreateRoundedCube(WallSize, 0.04f, 2), Stone, StoneInside, WallFragments);
        wall.Transform.SetParent(obstacle.Transform, false);
        wall.AddComponent<BoxCollider>().Size = WallSize;

        SceneObject crate = Piece(stage, "Crate", Mesh.CreateRoundedCube(new Vector3(CrateSize), 0.03f, 2), Wood, WoodInside, CrateFragments);
        crate.Transform.SetPositionAndRotation(CrateAt, Rotations.Euler(0f, 20f, 0f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        crate.AddComponent<RigidBody>().Mass = 2f; // a loose crate: its pieces start as it moved

        FractureDirector director = new SceneObject("Director").AddComponent<FractureDirector>();
        director.Wall = wall.GetComponent<MeshFracture>();
        director.Crate = crate.GetComponent<MeshFracture>();
        // Just below the wall's foot: the blast throws the pieces up and out to the sides.
        director.BlastAt = new Vector3(WallAt.X, SandboxStage.GroundTop - 0.4f, 0.05f);

        // Walls just beyond the picture and low curbs in front and behind keep the pieces in play.
        foreach (float side in new[] { -1f, 1f })
            stage.Block(side < 0f ? "WallLeft" : "WallRight", new Vector3(side * StackSandbox.WallX, SandboxStage.GroundTop + 2.5f, 1f),
                new Vector3(0.4f, 5f, 5f), Curb);
        stage.Block("Curb", new Vector3(0f, SandboxStage.GroundTop + 0.15f, -1.35f), new Vector3(2f * StackSandbox.WallX, 0.3f, 0.3f), Curb);
        stage.Block("Back", new Vector3(0f, SandboxStage.GroundTop + 0.3f, 2f), new Vector3(2f * StackSandbox.WallX, 0.6f, 0.3f), Curb);
    }

    private static SceneObject Piece(SandboxStage stage, string name, Mesh mesh, Color outside, Color inside, int fragments)
    {
        var o = new SceneObject(name);
        stage.Paint(o, mesh, outside);
        MeshFracture fracture = o.AddComponent<MeshFracture>();
        fracture.FragmentCount = fragments;
        fracture.InsideMaterial = new Material(name + "Inside", inside) { Gloss = 0.05f, Rim = 0.1f };
        return o;
    }
}
