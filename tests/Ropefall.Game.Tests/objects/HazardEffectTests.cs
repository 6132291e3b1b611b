using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Particles;
using Ropefall.Engine.Rendering;

namespace Ropefall.Game.Tests.Objects;

/// <summary>
/// The effects the hazards show by activating their objects: the bomb's flash and smoke and the cannon's shot burst
/// at each showing and are over within the second a bomb lives on or a cannon shows them; the fuse sparks for as long
/// as it is shown.
/// </summary>
public class HazardEffectTests
{
    private static SceneObject Make(Engine.Engine engine, string path)
    {
        engine.Resources = new ResourceStore(ContentPaths.FindContentRoot());
        Template? template = engine.Resources.Load<Template>(path);
        Assert.NotNull(template);
        return template.Instantiate(new Vector3(0f, 4f, 0f), Quaternion.Identity);
    }

    private static int Live(SceneObject fx) => fx.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount);

    private static int Emitted(SceneObject fx) => fx.GetComponentsInChildren<ParticleEmitter>(true).Sum(e => e.EmittedCount);

    private static int Drawn(Engine.Engine engine)
    {
        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws);
        return draws.Count(d => d.Source is ParticleEmitter);
    }

    [Theory]
    [InlineData("Effect/Flash")]
    [InlineData("Effect/Smoke")]
    [InlineData("Effect/CannonFire")]
    public void AShowing_BurstsOnce_IsOverWithinASecond_AndBurstsAgainWhenShownAgain(string path)
    {
        using Engine.Engine engine = TestEngine.Create();
        SceneObject fx = Make(engine, path);
        fx.SetActive(false);                 // hidden at start, as the bomb and the cannon do
        engine.Run(5);
        Assert.Equal(0, Emitted(fx));

        for (int showing = 0; showing < 2; showing++)
        {
            fx.SetActive(true);
            engine.Run(1);
            int burst = Emitted(fx);
            Assert.True(burst > 0, $"{path} showed nothing");
            Assert.True(Drawn(engine) > 0);
            engine.RunSeconds(0.95f);
            Assert.Equal(burst, Emitted(fx));
            Assert.Equal(0, Live(fx));
            Assert.Equal(0, Drawn(engine));
            fx.SetActive(false);
            engine.Run(3);
        }
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void TheFuse_SparksSteadily_UntilHidden()
    {
        using Engine.Engine engine = TestEngine.Create();
        SceneObject fx = Make(engine, "Effect/Spark");
        engine.RunSeconds(1f);
        int afterOne = Emitted(fx);
        engine.RunSeconds(1f);
        int afterTwo = Emitted(fx);
        Assert.InRange(afterTwo - afterOne, afterOne * 0.9, afterOne * 1.1);
        Assert.True(Live(fx) > 10, "a lit fuse shows a shower of sparks");
        ParticleEmitter sparks = fx.GetComponent<ParticleEmitter>()!;
        // Sparks fly up and out of the fuse, yellow to orange, and never stray far from it.
        foreach (Particle p in sparks.Particles)
            AssertNear(fx.Transform.Position, p.Position, 1f, "a spark");

        fx.SetActive(false);
        Assert.Equal(0, Live(fx));
        Assert.Equal(0, Drawn(engine));
        Assert.Empty(engine.Errors());
    }
}
