/*
 * Runs the "skin" scene headless and judges the worms by what would be drawn: posed vertices for
 * the bending, material colour for the blink, animator state names for the sequence. The first
 * test samples these after each frame through Body and Head, keeps the extremes and checks them
 * once the run is over. The second looks at the two rigid models right after the scene is built.
 */
using System.Numerics;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "skin" sandbox scene: the shipped worm bends on its bones through its states, and one of them blinks.</summary>
public class SkinSandboxTests
{
    private static SkinnedMeshRenderer Body(SandboxRun run, int worm) =>
        run.Engine.FindObject("Worm" + worm)!.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>The world position of the worm's highest vertex at rest: the top of its head.</summary>
    private static Vector3 Head(SkinnedMeshRenderer r)
    {
        // The top vertex is looked up in the rest mesh, because bending can make another vertex
        // the highest. Its index is then read in the posed mesh, which relies on both meshes
        // sharing one vertex order.
        Mesh m = r.GetMesh()!;
        Matrix4x4 w = r.GetWorldMatrix();
        int top = 0;
        ReadOnlySpan<Vector3> rest = r.SharedMesh!.VertexSpan;
        for (int i = 1; i < rest.Length; i++)
            if (rest[i].Y > rest[top].Y) top = i;
        return Vector3.Transform(m.VertexSpan[top], w);
    }

    [Fact]
    public void TheWorms_BendThroughTheirStates_AndTheMiddleOneBlinksRed()
    {
        using var run = new SandboxRun("skin");
        SkinnedMeshRenderer[] bodies = [Body(run, 1), Body(run, 2), Body(run, 3)];
        Assert.All(bodies, b => Assert.Equal(4, b.BoneCount));
        // A fixed reference point 2 m above each body's origin; the swing is measured from here,
        // not from the previous frame.
        Vector3[] upright = bodies.Select(b => b.Transform.Position + new Vector3(0, 2f, 0)).ToArray();
        var states = new HashSet<string>[3];
        for (int i = 0; i < 3; i++) states[i] = new HashSet<string>();
        float[] farthest = new float[3];
        float dimmest = float.MaxValue, brightest = 0f;

        run.RunSeconds(9.5f, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                Animator a = bodies[i].Transform.Parent!.SceneObject.GetComponent<Animator>()!;
                if (a.CurrentStateName is { } s) states[i].Add(s);
                farthest[i] = MathF.Max(farthest[i], Vector3.Distance(upright[i], Head(bodies[i])));
            }
            // Index 1 is Worm2, the middle one.
            float red = bodies[1].GetMaterial(0)!.GetColor("_EmissionColor").R;
            dimmest = MathF.Min(dimmest, red);
            brightest = MathF.Max(brightest, red);
        });

        Assert.Empty(run.Errors);
        // Sorted by name, because a set promises no order; a missing or an extra state both fail.
        foreach (HashSet<string> s in states) Assert.Equal(new[] { "Curl", "Sway", "Wiggle" }, s.Order());
        // Each head swings well away from where an upright worm's head would be.
        Assert.All(farthest, d => Assert.True(d > 0.3f, $"a worm's head moved at most {d:0.00} m"));
        // The blink has to pass close to black and peak near 0.6 without going over it.
        Assert.InRange(dimmest, 0f, 0.05f);
        Assert.InRange(brightest, 0.55f, 0.6f);
        // Only the middle worm's own copy of the skin glows.
        Assert.Equal(Color.Black, bodies[0].GetMaterial(0)!.EmissionColor);
    }

    [Fact]
    public void TheRigidModels_StandBesideThem_EachPartInItsOwnMaterial()
    {
        using var run = new SandboxRun("skin");

        foreach (string name in new[] { "Totem", "Mushroom" })
        {
            MeshRenderer r = run.Engine.FindObject(name)!.GetComponent<MeshRenderer>()!;
            Assert.Equal(3, r.GetMesh()!.SubMeshCount);
            // Distinct counts a shared material once, so 3 means that no two parts use the same
            // one.
            Assert.Equal(3, r.Materials.Distinct().Count());
            Assert.True(r.Transform.Position.Y >= SandboxStage.GroundTop - 1e-4f);
        }
    }
}
