/*
 * Drops a plain character onto the shipped Jumper template and checks that it is thrown up once
 * and that the plate regains its height. Place loads and instantiates the template, and the test
 * then steps single frames to catch the highest upward speed.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;

namespace Ropefall.Game.Tests.Objects;

public class ZonesTemplateTests
{
    private static SceneObject Place(Ropefall.Engine.Engine engine, string path, Vector3 at, Vector3 euler = default)
    {
        Template? template = engine.Resources.Load<Template>(path);
        Assert.NotNull(template);
        return template!.Instantiate(at, Rotations.Euler(euler));
    }

    [Fact]
    public void Jumper_LaunchesACharacterThatFallsOntoItsPlate()
    {
        using var engine = GameTestEngine.Create();
        CharacterFixture.Floor();
        SceneObject pad = Place(engine, "objects/Jumper", new Vector3(0f, 0f, 0f));
        Vector3 force = pad.GetComponent<Jumper>()!.Force;
        Assert.True(force.Y > 5f, "the template gives a useful default push");
        var walker = CharacterFixture.Make<CharacterBase>(new Vector3(0.2f, 1.5f, 0f));
        walker.isRelease = true;

        float peak = 0f;
        for (int i = 0; i < 90; i++)
        {
            engine.Run(1);
            // Sampled after each frame, since gravity eats into the launch speed at once; that is
            // also why 90 % of the push is enough below.
            peak = MathF.Max(peak, walker.myRigidBody!.Velocity.Y);
        }
        // One line in 1.5 s means the pad fired once, not on every frame of contact.
        Assert.Single(engine.LogLines, l => l == "给你个力快飞起来");
        Assert.True(peak > force.Y * 0.9f, $"launched at {peak} m/s");
        Assert.Equal(1f, pad.Transform.GetChild(0).LocalScale.Y, 3);
    }
}
