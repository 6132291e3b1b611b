using Ropefall.Engine;
using Ropefall.Engine.Particles;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "effects" scene: the shown effects come and go by activation, the fuse keeps sparking, bursts clean up.</summary>
public class EffectsSandboxTests
{
    private static int Emitted(SceneObject effect) => effect.GetComponentsInChildren<ParticleEmitter>(true).Sum(e => e.EmittedCount);

    [Fact]
    public void TheExplosionAndTheShot_BurstAtEveryShowing_TheFuseSparksThroughout_AndBurstsLeaveNothingBehind()
    {
        using var run = new SandboxRun("effects");
        var director = run.Engine.FindComponent<EffectsDirector>()!;
        SceneObject explosion = director.Shown.Single(o => o.Name == "Explosion");
        SceneObject spark = run.Engine.FindObject("Spark")!;
        int[] bursts = new int[3];
        int burstObjects = 0;

        for (int showing = 0; showing < 3; showing++)
        {
            float at = director.FirstAt + showing * director.Period;
            run.RunSeconds(at + 0.1f - run.Now);
            Assert.True(explosion.ActiveSelf, $"shown at {run.Now:0.00} s");
            bursts[showing] = Emitted(explosion);
            run.RunSeconds(at + director.ShowFor + 0.1f - run.Now);
            Assert.False(explosion.ActiveSelf, $"hidden at {run.Now:0.00} s");
            burstObjects = Math.Max(burstObjects, run.Engine.FindComponents<ParticleEmitter>().Count);
        }

        Assert.True(bursts[0] > 0);
        Assert.Equal(bursts[0], bursts[1]);
        Assert.Equal(bursts[0], bursts[2]);
        Assert.True(spark.GetComponent<ParticleEmitter>()!.ParticleCount > 10, "the fuse is still sparking");
        // Each showing made the three bursts afresh; they remove themselves, so at most one showing's are about,
        // beside the fuse's two emitters.
        Assert.InRange(burstObjects, 2, 2 + 3);
        Assert.Empty(run.Errors);
    }
}
