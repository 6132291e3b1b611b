/*
 * Runs the Jumper pad against real characters and checks its cycle: contact squashes the top, a
 * delay passes, then the character gets its velocity and its jump state. Pad builds the rig and
 * hands back the trigger relay, through which a test can note the moment of contact. The tests
 * step the engine and detect a launch by counting one exact log line through Launches.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Game.Tests.Objects;

public class JumperTests
{
    /// <summary>
    /// Must match the line the pad logs at launch character for character, since Launches compares
    /// whole lines; with any difference the count stays 0.
    /// </summary>
    private const string LaunchLine = "给你个力快飞起来";

    /// <summary>A pad at the origin: child 0 the squashing top, a trigger just above the floor.</summary>
    private static (Jumper Pad, Transform Top, TriggerEvent Relay) Pad(Vector3 force)
    {
        CharacterFixture.Floor();
        var root = new SceneObject("Jumper");
        var top = CharacterFixture.Child(root, "Top", new Vector3(0f, 0.1f, 0f));
        var trigger = CharacterFixture.Child(root, "Trigger", new Vector3(0f, 0.25f, 0f));
        // Centred 0.25 m up and 0.5 m high, the box reaches from the floor to 0.5 m, and 0.75 m to
        // either side of the origin along X.
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 0.5f, 1f);
        box.IsTrigger = true;
        var relay = trigger.AddComponent<TriggerEvent>();
        var pad = root.AddComponent<Jumper>();
        pad.Force = force;
        return (pad, top.Transform, relay);
    }

    private static int Launches(GameEngine engine) => engine.LogLines.Count(l => l == LaunchLine);

    [Fact]
    public void Jumper_SquashesThenLaunchesTheCharacter_0_3SecondsAfterContact()
    {
        using var engine = GameStage.ContentEngine();
        var (_, top, relay) = Pad(new Vector3(0f, 8f, 0f));
        float? contact = null;
        relay.TriggerEnterHandler += c =>
        {
            // Only an entry by the walker counts, and ??= keeps its first time, so a later entry
            // cannot move the start of the 0.3 s measurement.
            if (c.SceneObject.Name == "Walker") contact ??= Time.GameTime;
        };
        var walker = CharacterFixture.Make<CharacterBase>(new Vector3(0f, 1f, 0f));
        walker.isRelease = true;
        walker.isMove = true;

        for (int i = 0; i < 120 && contact is null; i++) engine.Run(1);
        Assert.NotNull(contact);
        Assert.False(walker.isMove); // walking stops at contact

        engine.RunSeconds(0.1f);
        Assert.Equal(0.5f, top.LocalScale.Y, 2);
        float? launch = null;
        for (int i = 0; i < 60 && launch is null; i++)
        {
            engine.Run(1);
            if (Launches(engine) == 1) launch = Time.GameTime;
        }
        Assert.NotNull(launch);
        // A launch is noticed only once a whole frame has run, so it may show up to 1/60 s late:
        // the window is 0.299 to about 0.318 s.
        Assert.InRange(launch!.Value - contact!.Value, 0.3f - 0.001f, 0.3f + 1f / 60f + 0.001f);
        Assert.Equal(1f, top.LocalScale.Y, 3);
        Assert.True(walker.isMove);
        Assert.True(walker.isJump);
        Assert.Equal(1f, walker.actorAni!.GetFloat("MoveSpeed"));

        engine.Run(2); // the velocity change lands with the next physics step
        Assert.True(walker.myRigidBody!.Velocity.Y > 7f, $"launched at {walker.myRigidBody.Velocity.Y} m/s");
        engine.RunSeconds(3f);
        Assert.Equal(1, Launches(engine)); // landing on the pad again does not relaunch it
    }

    [Fact]
    public void Jumper_WithZeroForce_StillSquashesAndPlaysTheJump_ButGivesNoVelocity()
    {
        using var engine = GameStage.ContentEngine();
        var (_, top, _) = Pad(Vector3.Zero);
        var walker = CharacterFixture.Make<CharacterBase>(new Vector3(0f, 0.05f, 0f));
        walker.isRelease = true;
        engine.RunSeconds(1f);
        Assert.Equal(1, Launches(engine));
        Assert.True(walker.isJump || walker.actorAni!.GetBool("Grounded"));
        Assert.True(MathF.Abs(walker.myRigidBody!.Velocity.Y) < 0.5f);
        Assert.Equal(1f, top.LocalScale.Y, 3);
    }

    [Fact]
    public void Jumper_IgnoresABodyWithoutACharacter_AndLaunchesTwoCharactersEachOnItsOwn()
    {
        using var engine = GameStage.ContentEngine();
        var (pad, _, _) = Pad(new Vector3(0f, 6f, 0f));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0.5f, 0.3f, 0f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var a = CharacterFixture.Make<CharacterBase>(new Vector3(-0.4f, 0.05f, 0f), "A");
        var b = CharacterFixture.Make<CharacterBase>(new Vector3(3f, 0.05f, 0f), "B");
        engine.RunSeconds(0.15f); // A is squashing
        Assert.Equal(0, Launches(engine));
        // With 0.3 s from contact to launch, A goes at about 0.3 s and B, arriving at 0.15 s, at
        // about 0.45 s; the checks at 0.35 s and 0.75 s therefore see one launch, then two.
        b.myRigidBody!.Position = new Vector3(0.4f, 0.65f, 0f); // B steps on during A's launch
        engine.RunSeconds(0.2f);
        Assert.Equal(1, Launches(engine));
        engine.RunSeconds(0.4f);
        Assert.Equal(2, Launches(engine));
        // The crate is recorded as having entered, but its low upward speed shows that it was not
        // given the pad's force of 6.
        Assert.Contains(pad.triggeredCollider, c => c.SceneObject == crate);
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Y < 1f);
    }
}
