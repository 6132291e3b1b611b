using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "shatter" scene: its objects build up, the bombs come in, blink and blast them, and the show starts over.</summary>
public class ShatterSandboxTests
{
    private static readonly string[] Shattered = ["Worm", "Totem", "Mushroom"];

    private sealed class Show(SandboxRun run)
    {
        public Shattering Effect(string name) => run.Engine.FindObject(name)!.GetComponent<Shattering>()!;

        // The bombs wait inactive, out of the engine's search: the demonstration holds them.
        public Bombe Bomb(string name) =>
            run.Engine.FindComponent<DemonstrationShattering>()!.tBombes.Single(b => b!.Name == name)!.GetComponent<Bombe>()!;

        public bool Hidden(string name) => Effect(name).bRenduInvisible;

        public Bombe[] Bombs => ShatterSandbox.Bombs.Select(b => Bomb(b.Name)).ToArray();
    }

    [Fact]
    public void TheShow_BuildsUp_BringsTheBombsIn_ArmsThem_AndBlastsTheObjectsInTwoRounds()
    {
        using var run = new SandboxRun("shatter");
        var show = new Show(run);
        Assert.All(Shattered, n => Assert.True(show.Hidden(n) && show.Effect(n).bCreationEnCours, $"{n} builds itself up"));
        Assert.True(show.Effect("Worm").tbSkinnedMesh[0], "the worm's body is skinned");

        run.RunSeconds(5f);
        Assert.All(Shattered, n => Assert.False(show.Hidden(n) || show.Effect(n).hSupport!.ActiveSelf, $"{n} stands whole"));
        Assert.All(show.Bombs, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Equal([1, 2, 4], Shattered.Select(n => run.Engine.FindObject(n)!.GetComponent<Engine.Animation.Animator>()!.GetInteger("State")));

        run.RunSeconds(3f); // 8 s: the bombs fall in, their sparks hidden, not armed
        Assert.All(show.Bombs, b => Assert.True(b.SceneObject.ActiveSelf && !b.Enabled));
        run.RunSeconds(2f); // 10 s: armed and blinking
        Assert.All(show.Bombs, b => Assert.True(b.Enabled && b.bActiveTime && b.hBombeMat!.EmissionColor.R > 0f));
        Assert.All(show.Bombs, b => AssertNear(SandboxStage.GroundTop + ShatterSandbox.BombRadius, b.Transform.Position.Y, 0.02f, $"{b.Name} landed"));

        var blasts = new Dictionary<string, float>();
        var shattered = new Dictionary<string, float>();
        float lowest = float.MaxValue;
        run.RunSeconds(7f, () =>
        {
            foreach (Bombe b in show.Bombs)
                if (!b.bActiveTime) blasts.TryAdd(b.Name, run.Now);
            foreach (string n in Shattered)
            {
                Shattering s = show.Effect(n);
                if (s.bExplosionEnCours) shattered.TryAdd(n, run.Now);
                foreach (SceneObject piece in s.tPhys_elts.Where(p => p.ActiveInHierarchy))
                {
                    Vector3 p = piece.Transform.Position;
                    lowest = MathF.Min(lowest, p.Y);
                    Assert.True(MathF.Abs(p.X) < 9f && MathF.Abs(p.Z - 2.5f) < 4f, $"a piece of {n} left the grass at {p}");
                }
            }
        });

        // The left pair first (one sets the other off at once), 3 s after arming; the right bomb on its own fuse.
        AssertNear(12.5f, blasts["BombLeft"], 0.05f);
        AssertNear(blasts["BombLeft"], blasts["BombFar"], 1.5f / 60f);
        AssertNear(14f, blasts["BombRight"], 0.05f);
        AssertNear(blasts["BombLeft"], shattered["Worm"], 1.5f / 60f);
        AssertNear(blasts["BombLeft"], shattered["Totem"], 1.5f / 60f);
        AssertNear(blasts["BombRight"], shattered["Mushroom"], 1.5f / 60f);
        // The worm's mound reaches 0.13 m into the grass: its lowest pieces start there and are pushed out, none sinks.
        Assert.True(lowest > SandboxStage.GroundTop - 0.15f, $"a piece sank to {lowest:0.00} m");
        // 17 s: the shards are gone, the objects hidden and their parts switched off; the blasts showed their effects.
        Assert.All(Shattered, n =>
        {
            Shattering s = show.Effect(n);
            Assert.False(s.hSupport!.ActiveSelf || s.bExplosionEnCours);
            Assert.True(s.bRenduInvisible);
            Assert.All(Enumerable.Range(0, 3), i => Assert.False(s.Transform.GetChild(i).SceneObject.ActiveSelf));
        });
        Assert.All(run.Engine.FindComponents<BlastShow>(), b => Assert.True(b.Shown));
        Assert.Empty(run.Errors);

        run.RunSeconds(2f); // past 18 s the scene is built again and the show repeats
        Assert.All(Shattered, n => Assert.True(show.Effect(n).bCreationEnCours, $"{n} builds itself up again"));
        Assert.All(show.Bombs, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void WhileTheWormBuildsUp_ItsShardsGatherOntoItsAnimatedPose()
    {
        using var run = new SandboxRun("shatter");
        Shattering worm = run.Engine.FindObject("Worm")!.GetComponent<Shattering>()!;
        SkinnedMeshRenderer body = run.Engine.FindObject("Worm")!.Transform.Find("Body")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        float Apart()
        {
            Mesh drawn = worm.hSupport!.GetComponent<MeshFilter>()!.Mesh!;
            Matrix4x4 support = worm.hSupport.Transform.LocalToWorld, skin = body.GetWorldMatrix();
            Mesh pose = body.GetMesh()!;
            int[] corners = pose.Triangles;
            float worst = 0f;
            for (int i = 0; i < corners.Length; i++)
                worst = MathF.Max(worst, Vector3.Distance(Vector3.Transform(drawn.VertexSpan[i], support), Vector3.Transform(pose.VertexSpan[corners[i]], skin)));
            return worst;
        }

        run.RunSeconds(1f);
        float early = Apart();
        run.RunSeconds(1.95f);
        float late = Apart();

        Assert.True(early > 1f, $"after 1 s the shards are still at most {early:0.00} m out");
        Assert.True(late < 0.05f, $"just before the end the shards are {late:0.000} m off the swaying worm");
    }
}
