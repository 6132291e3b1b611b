using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Particles;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Objects;

/// <summary>The one-shot bursts the game makes (blood, the goal's sparkles and confetti) fly as placed and clean up after themselves.</summary>
public class OneShotEffectTests
{
    [Theory]
    [InlineData("Effect/DeadBlood")]
    [InlineData("Effect/GoalGround")]
    [InlineData("Effect/Spray")]
    public void Effect_BurstsFromWhereItIsPlaced_ThenRemovesItself(string path)
    {
        using var engine = TestEngine.Create();
        engine.Resources = GameBoot.CreateStore();
        Template template = engine.Resources.Load<Template>(path)!;
        Assert.NotNull(template);
        var at = new Vector3(1f, 4f, 0f);
        SceneObject fx = template.Instantiate(at, Quaternion.Identity);
        ParticleEmitter burst = fx.GetComponent<ParticleEmitter>()!;
        // Turned after creation, as a character turns its blood along the hit: the burst follows the turn.
        fx.Transform.Rotation = Rotations.FromToRotation(burst.Direction, new Vector3(0f, 0f, -1f));
        engine.Run(1);
        Assert.Equal(burst.Burst, burst.ParticleCount);

        engine.RunSeconds(0.3f);
        Vector3 mean = Vector3.Zero;
        foreach (Particle p in burst.Particles) mean += p.Position;
        mean /= burst.ParticleCount;
        Assert.True(mean.Z < at.Z - 0.2f, $"pieces fly towards -Z, their centre is at {mean}");
        Assert.Equal(burst.Burst, burst.EmittedCount);

        // Its last particle is gone within a frame of the burst spread plus the lifetime, and the object with it.
        engine.RunSeconds(burst.BurstSpread + burst.Lifetime - 0.3f);
        engine.Run(2);
        Assert.True(fx.IsDestroyed);
        Assert.Empty(engine.Errors());
    }
}
