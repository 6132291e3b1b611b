/*
 * Checks the "objects/Rope" and "objects/AroundRope" templates from the store that GameBoot
 * creates. Each is instantiated below the scene's solver and given what a level would supply, an
 * end body or a row of points, before Build runs. The asserts then confirm that the template's own
 * wiring and look work without an error.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Rope;

public class RopeContentTests
{
    [Fact]
    public void RopeTemplate_HangsABodyFromItsPlate_InTwoStripes()
    {
        using var scene = new RopeScene();
        var store = GameBoot.CreateStore();
        // The body is not kinematic, so the rope alone holds it up. Falling freely for the one
        // second below, it would drop almost 5 m and leave the range checked at the end.
        var body = scene.Body("Crate", new Vector3(1f, 6f, 0f), kinematic: false);
        SceneObject prop = store.Load<Template>("objects/Rope")!.Instantiate(scene.Solver.Transform);
        prop.Transform.Position = new Vector3(1f, 9f, 0f);
        CanCutRope rope = prop.GetComponentInChildren<CanCutRope>()!;
        // Only the end is filled in. Start is left as the template has it, and must turn out to be
        // the prop's own transform.
        rope.End = body.Transform;
        rope.EndRig = body.Transform;

        scene.Build(rope);
        scene.RunSeconds(1f);

        Assert.Empty(scene.Engine.Errors());
        Assert.Same(prop.Transform, rope.Start);
        Ropefall.Engine.Ropes.Rope sim = rope.Rope!;
        AssertNear(new Vector3(1f, 9f, 0f), sim.Solver!.GetPosition(sim.ParticleIndices[0]), 0.01f);
        Assert.InRange(body.Transform.Position.Y, 5.8f, 6.1f);
        Assert.Equal(2, rope.GetComponent<RopeRenderer>()!.StripeColors.Count);
        Assert.Equal("Rope", Layers.LayerToName(rope.SceneObject.Layer));
    }

    [Fact]
    public void AroundRopeTemplate_RunsThroughThePointsALevelGivesIt()
    {
        using var scene = new RopeScene();
        var store = GameBoot.CreateStore();
        SceneObject around = store.Load<Template>("objects/AroundRope")!.Instantiate(scene.Solver.Transform);
        around.Transform.Position = new Vector3(0f, 6f, 0f);
        // The points are added in path order and before the build, which reads them as the rope's
        // course. Each one becomes a particle group of its own, hence three groups below.
        foreach (Vector3 p in new[] { new Vector3(-0.3f, 0.1f, -0.2f), new Vector3(0f, 0f, -0.3f), new Vector3(0.3f, 0.1f, -0.2f) })
        {
            var point = new SceneObject("p");
            point.Transform.SetParent(around.Transform);
            point.Transform.LocalPosition = p;
        }
        ArroundRope rope = around.GetComponent<ArroundRope>()!;

        scene.Build(rope);

        Assert.Empty(scene.Engine.Errors());
        Assert.False(rope.Rope!.Enabled);
        Assert.Equal(3, rope.Rope.Template!.Groups.Count);
        Assert.True(around.GetComponent<RopeRenderer>()!.StrandCount > 0);
    }
}
