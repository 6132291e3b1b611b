/*
 * Boots each scene in the sandbox table headless and checks that its bodies stay finite, slow and
 * on the grass for five seconds, then compares the sandbox stage with the game's own. The
 * comparison turns each engine into strings through Look, so a difference in camera, sky, light or
 * scenery shows as a text mismatch. Each test creates the engines it needs, and a last one checks
 * that an unknown scene name is refused.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Sandbox;
using Ropefall.Game.UI;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The table of sandbox scenes and its stage.</summary>
public class SandboxTableTests
{
    public static TheoryData<string> SceneNames => new(SandboxScenes.Names);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryScene_RunsForSecondsWithoutErrors_AndNothingLeavesTheStage(string scene)
    {
        using var run = new SandboxRun(scene);
        Assert.Equal(scene, run.Engine.ActiveScene.Name);
        Assert.NotEmpty(run.Bodies);

        run.RunSeconds(5f, () =>
        {
            // Bodies searches the engine again on each read, so a body that appears during the run
            // is checked too.
            foreach (RigidBody body in run.Bodies)
            {
                Vector3 p = body.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{body.SceneObject.Path} left the world");
                // The grass is 18 m wide: anything well below its top or past its ends fell through or was flung off.
                // (A body's origin may lie on its surface, as a limb's does at its joint.)
                Assert.True(p.Y > SandboxStage.GroundTop - 0.1f && MathF.Abs(p.X) < 9f && MathF.Abs(p.Z - 2.5f) < 4f,
                    $"{body.SceneObject.Path} is at {p} at {run.Now:0.00} s");
                // At 60 frames a second, 30 m/s is half a metre per frame.
                Assert.True(body.Velocity.Length() < 30f, $"{body.SceneObject.Path} moves at {body.Velocity.Length():0.0} m/s");
            }
        });

        Assert.Empty(run.Errors);
    }

    [Fact]
    public void TheStage_LooksLikeTheLevel()
    {
        using var game = new GameStage(width: 540, height: 960);
        var level = Look(game.Engine);
        // The level is already reduced to strings here, so booting a second engine can't change
        // what is compared.
        using var run = new SandboxRun(SandboxScenes.All[0].Name);

        var sandbox = Look(run.Engine);

        Assert.Equal(level.Camera, sandbox.Camera);
        Assert.Equal(level.Light, sandbox.Light);
        // Two empty lists would be equal, so this keeps the next check from passing on nothing.
        Assert.NotEmpty(level.Scenery);
        Assert.Equal(level.Scenery, sandbox.Scenery);
    }

    private static (string Camera, string Light, string[] Scenery) Look(Engine.Engine engine)
    {
        Camera camera = Camera.FindMain(engine)!;
        Backdrop sky = camera.GetComponent<Backdrop>()!;
        DirectionalLight light = engine.FindComponent<DirectionalLight>()!;
        SceneObject scenery = engine.FindObject("Scenery")!;
        // The array keeps the order of the search, so equal scenery must also come in the same
        // order.
        string[] parts = scenery.GetComponentsInChildren<MeshRenderer>()
            .Select(r => $"{r.SceneObject.Name} {Round(r.Transform.Position)} {Round(r.Transform.LossyScale)} {r.Mesh?.Name} {r.Material?.Name}")
            .ToArray();
        return ($"{Round(camera.Transform.Position)} {Round(camera.Transform.EulerAngles)} {camera.FieldOfView:0.###} " +
                $"{sky.TopColor.ToHex()} {sky.BottomColor.ToHex()} {sky.Clouds}",
            $"{Round(light.Transform.EulerAngles)} {light.Intensity:0.###} {light.Color.ToHex()} {light.SkyAmbient.ToHex()} {light.GroundAmbient.ToHex()}",
            parts);
    }

    private static string Round(Vector3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";

    [Fact]
    public void SandboxBoot_RefusesANameOutsideTheTable()
    {
        var ex = Assert.Throws<ArgumentException>(() => SandboxBoot.Create("nope"));
        // "nope" doesn't contain "rope", so a message that only repeats the bad name fails here.
        Assert.Contains("rope", ex.Message);
    }
}
