/*
 * Checks the "objects/Goal", "objects/Jumper" and "objects/WalkZone" templates as the engine's
 * resources load them, not as zones put together in code. Each test creates a content engine, lays
 * a floor, puts a template in the scene through Place and sets a character in or above the zone.
 * Frames are then stepped by hand, and the asserts read where the character and the template's
 * parts ended up. The engine has to come first, because Place loads from its Resources.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;

namespace Ropefall.Game.Tests.Objects;

public class ZonesTemplateTests
{
    /// <summary>
    /// Checks the load before instantiating, so a wrong path or a broken template fails here and
    /// not as a null reference later in a test. The angles are in degrees.
    /// </summary>
    private static SceneObject Place(Ropefall.Engine.Engine engine, string path, Vector3 at, Vector3 euler = default)
    {
        Template? template = engine.Resources.Load<Template>(path);
        Assert.NotNull(template);
        return template.Instantiate(at, Rotations.Euler(euler));
    }

    /// <summary>The shipped actor, standing with its feet at <paramref name="feet"/>, already cut free of its ropes.</summary>
    private static Actor ReleasedActor(Ropefall.Engine.Engine engine, Vector3 feet)
    {
        // The actor's root sits 0.6 m above its feet: feet at y = 1.5 put the root at y = 2.1. The
        // half turn about Y sets its starting facing.
        SceneObject obj = Place(engine, "character/Actor", feet + new Vector3(0f, 0.6f, 0f), new Vector3(0f, 180f, 0f));
        var actor = obj.GetComponent<Actor>()!;
        actor.isRelease = true;
        return actor;
    }

    [Fact]
    public void Goal_TakesTheReleasedActorThroughItsOpeningDoor_AndBurstsInTheDoorway()
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        SceneObject goal = Place(engine, "objects/Goal", new Vector3(1f, 0f, 0f));
        Actor actor = ReleasedActor(engine, new Vector3(1.2f, 1.5f, 0f)); // drops into the zone
        Transform leftWing = goal.Transform.Find("Door/Left")!;
        var celebrate = goal.Transform.Find("Celebrate")!;

        var seen = new HashSet<string>();
        for (int i = 0; i < 180; i++) // 3 s: drop, turn, walk in; the level reload comes 2.5 s after the win
        {
            // Steps one frame at a time and gathers names after each, so an effect that has
            // already gone by the last frame still counts as seen.
            engine.Run(1);
            foreach (Transform child in celebrate.Children) seen.Add(child.SceneObject.Name);
        }

        Vector3 target = goal.Transform.Find("Target")!.Position;
        // Only X and Z are compared, to three decimals. The actor starts at x = 1.2, off the
        // zone's centre, so it has to be moved to match.
        Assert.Equal(target.X, actor.Transform.Position.X, 3);
        Assert.Equal(target.Z, actor.Transform.Position.Z, 3);
        Assert.True(LevelSys.Instance.IsWin);
        // The angle reads back between 0 and 360, so a swing of -100° shows as 260; zero decimals
        // allows for rounding to a whole degree.
        Assert.Equal(260f, leftWing.LocalEulerAngles.Y, 0); // the left wing swung in by 100°
        Assert.Contains("GoalGround", seen);
        Assert.Contains("Spray", seen);
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void Goal_DoorStaysShut_WhileTheActorHangsInFrontOfIt()
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        SceneObject goal = Place(engine, "objects/Goal", Vector3.Zero);
        Actor actor = ReleasedActor(engine, new Vector3(0f, 0.3f, 0f));
        // Undoes the helper's release before the first frame runs, so the zone meets an actor that
        // was never free.
        actor.isRelease = false;
        actor.myRigidBody!.UseGravity = false; // hangs in the zone on its ropes
        engine.RunSeconds(1f);
        Assert.Equal(0f, goal.Transform.Find("Door/Left")!.LocalEulerAngles.Y, 3);
        Assert.Equal(3, goal.Transform.Find("Celebrate")!.ChildCount); // its trigger and two points, no burst
        Assert.False(actor.canRotate);
    }

    [Fact]
    public void Jumper_LaunchesACharacterThatFallsOntoItsPlate()
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        SceneObject pad = Place(engine, "objects/Jumper", new Vector3(0f, 0f, 0f));
        Vector3 force = pad.GetComponent<Jumper>()!.Force;
        // Guards the launch check below: with a push near zero, a peak of 90% of it would prove
        // nothing.
        Assert.True(force.Y > 5f, "the template gives a useful default push");
        var walker = CharacterFixture.Make<CharacterBase>(new Vector3(0.2f, 1.5f, 0f));
        walker.isRelease = true;

        float peak = 0f;
        for (int i = 0; i < 90; i++)
        {
            engine.Run(1);
            // Keeps the highest upward speed, because gravity has already eaten into the launch
            // speed by the time the loop ends.
            peak = MathF.Max(peak, walker.myRigidBody!.Velocity.Y);
        }
        Assert.Single(engine.LogLines, l => l == "给你个力快飞起来");
        Assert.True(peak > force.Y * 0.9f, $"launched at {peak} m/s");
        // The plate, child 0, must be back at its full height by the end of the 1.5 s.
        Assert.Equal(1f, pad.Transform.GetChild(0).LocalScale.Y, 3);
    }

    /// <summary>
    /// The walk follows the zone's own X axis, so turning the zone turns the walk: from x = 1, yaw
    /// 0 leads to 1 + 2 = 3 and yaw 180 to 1 - 2 = -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(180f, -1f)]
    public void WalkZone_WalksTheActorTwoMetresAlongItsX(float yaw, float arriveX)
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        Place(engine, "objects/WalkZone", new Vector3(1f, 0f, 0f), new Vector3(0f, yaw, 0f));
        Actor actor = ReleasedActor(engine, new Vector3(1f, 1f, 0f));
        engine.RunSeconds(3f);
        Assert.Equal(arriveX, actor.Transform.Position.X, 3);
        Assert.Equal(0f, actor.Transform.Position.Z, 3);
        Assert.Empty(engine.Errors());
    }
}
