/*
 * Tests when the cannon fires, how often, and what its shell and firing effect do afterwards.
 * MakeCannon lays out the object tree the cannon searches, Target and Wall put characters and
 * obstacles in its line, and Shells lists the shells still in flight. The cannon finds its parts
 * and fires only while the engine runs, so a test builds its scene before the first frame or
 * changes it between runs. Expected counts rest on the interval, the shell's 5 m/s and the
 * distance to the target.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;

namespace Ropefall.Game.Tests.Objects;

/// <summary>
/// The cannon watches along its muzzle's forward axis and fires at the first thing in line only when that is a living
/// character, then stays silent for its interval; its shells are the shipped "Weapon/Shell02".
/// </summary>
public class CannonTests
{
    /// <summary>Height of the line of fire in these scenes: the middle of a character standing on y = 0.</summary>
    private const float LineY = 0.6f;

    /// <summary>A cannon as its template lays it out, its muzzle at <paramref name="muzzle"/> looking along <paramref name="forward"/>.</summary>
    internal static Cannon MakeCannon(Vector3 muzzle, Vector3 forward, float interval = 2f)
    {
        // The names form the paths "Cannon/Barrel/Muzzle" and "Cannon/Barrel/Effect" that the
        // cannon looks up below its root, so they must match exactly.
        var root = new SceneObject("CannonProp");
        SceneObject barrel = CharacterFixture.Child(CharacterFixture.Child(root, "Cannon", Vector3.Zero), "Barrel", Vector3.Zero);
        CharacterFixture.Child(barrel, "Muzzle", Vector3.Zero).Transform.SetPositionAndRotation(muzzle, Rotations.LookRotation(forward));
        CharacterFixture.Child(barrel, "Effect", Vector3.Zero);
        Cannon cannon = root.AddComponent<Cannon>();
        cannon.interval = interval;
        return cannon;
    }

    /// <summary>A weightless character standing with its feet at <paramref name="feet"/>, ready to be hurt.</summary>
    internal static CharacterBase Target(Vector3 feet, string layer = "Human")
    {
        CharacterBase c = CharacterFixture.Make<CharacterBase>(feet, "Target");
        // None of these tests adds a floor, so with gravity the character would drop out of the
        // line of fire.
        c.myRigidBody!.UseGravity = false;
        c.SceneObject.Layer = Layers.NameToLayer(layer);
        c.fxParent = c.Transform.Find("Body/Hips");
        return c;
    }

    private static SceneObject Wall(Vector3 at, string layer, bool trigger = false, bool withBody = false)
    {
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = at;
        BoxCollider box = wall.AddComponent<BoxCollider>();
        // Centred at y = 1, as the tests place it, the box covers y from -0.5 to 2.5 and so
        // crosses the line of fire at 0.6.
        box.Size = new Vector3(0.3f, 3f, 3f);
        box.IsTrigger = trigger;
        if (withBody) wall.AddComponent<RigidBody>().IsKinematic = true;
        return wall;
    }

    /// <summary>
    /// Shells that have hit something are left out, so a count means shells in flight, not shots
    /// fired.
    /// </summary>
    private static List<Bullet> Shells(Engine.Engine engine) => engine.FindComponents<Bullet>().Where(b => !b.IsDestroyed).ToList();

    [Theory]
    [InlineData(2f, 5.5f)]
    [InlineData(0.5f, 2.2f)]
    [InlineData(3f, 7f)]
    public void WhileALivingCharacterStaysInLine_TheCannonFiresAtOnce_ThenOncePerInterval(float interval, float seconds)
    {
        using var engine = GameStage.ContentEngine();
        MakeCannon(new Vector3(0f, LineY, 0f), Directions.Right, interval);
        Target(new Vector3(60f, 0f, 0f)); // far enough that no shell arrives during the test
        var shotAt = new List<float>();
        while (engine.GameTime < seconds)
        {
            engine.Run(1);
            // New shells are those beyond the shots already noted. This holds only while no shell
            // vanishes: in the longest run, 7 s, the first one covers 35 m of the 60.
            int fired = Shells(engine).Count - shotAt.Count;
            Assert.InRange(fired, 0, 1);
            if (fired == 1) shotAt.Add(engine.GameTime);
        }

        AssertNear(TestEngine.Frame, shotAt[0], 1e-5f, "the first shot, in the first frame");
        // The shot in the first frame adds one to the whole intervals left after it: for 2 s and
        // 5.5 s, (5.5 - 0.017) / 2 = 2.74 gives 2 + 1 = 3 shots.
        Assert.Equal((int)((seconds - shotAt[0]) / interval) + 1, shotAt.Count);
        // The cannon acts on whole frames, so a gap may run up to one frame over the interval but
        // not under it.
        for (int i = 1; i < shotAt.Count; i++)
            Assert.InRange(shotAt[i] - shotAt[i - 1], interval - 1e-4f, interval + TestEngine.Frame + 1e-4f);
        Assert.Empty(engine.Errors());
    }

    [Theory]
    [InlineData("a living actor", true)]
    [InlineData("a living enemy", true)]
    [InlineData("a dead character", false)]
    [InlineData("a character behind an obstacle", false)]
    [InlineData("a character behind a non-character on the Human layer", false)]
    [InlineData("a character behind a wall on a layer the cannon does not see", true)]
    [InlineData("a character behind a trigger on the Obstacle layer", true)]
    [InlineData("a character just within range", true)]
    [InlineData("a character just out of range", false)]
    [InlineData("a character hit through a collider of its body's child", true)]
    public void TheCannonFires_OnlyWhenTheFirstThingInItsLineIsALivingCharacter(string inLine, bool fires)
    {
        using var engine = GameStage.ContentEngine();
        MakeCannon(new Vector3(0f, LineY, 0f), Directions.Right);
        var feet = new Vector3(6f, 0f, 0f);
        switch (inLine)
        {
            case "a living actor":
                Target(feet);
                break;
            case "a living enemy":
                Target(feet, "Enemy");
                break;
            case "a dead character":
                // Set directly, without a hit, so the character counts as dead yet still stands in
                // the line.
                Target(feet).isDead = true;
                break;
            case "a character behind an obstacle":
                Target(feet);
                Wall(new Vector3(3f, 1f, 0f), "Obstacle");
                break;
            case "a character behind a non-character on the Human layer":
                Target(feet);
                // The kinematic body makes this a thing with a rigid body but no character, on a
                // layer the cannon does see.
                Wall(new Vector3(3f, 1f, 0f), "Human", withBody: true);
                break;
            case "a character behind a wall on a layer the cannon does not see":
                Target(feet);
                Wall(new Vector3(3f, 1f, 0f), "Default");
                break;
            case "a character behind a trigger on the Obstacle layer":
                Target(feet);
                Wall(new Vector3(3f, 1f, 0f), "Obstacle", trigger: true);
                break;
            case "a character just within range":
                Target(new Vector3(Cannon.Range, 0f, 0f)); // its capsule's near side at 99.75
                break;
            case "a character just out of range":
                Target(new Vector3(Cannon.Range + 0.3f, 0f, 0f)); // at 100.05
                break;
            case "a character hit through a collider of its body's child":
                CharacterBase c = Target(feet);
                // The main collider is turned off so that the shield, which is given neither a
                // body nor a character of its own, has to lead the cannon to the character.
                c.collider!.Enabled = false;
                SceneObject shield = CharacterFixture.Child(c.SceneObject, "Shield", new Vector3(-0.3f, 0f, 0f));
                shield.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1f, 1f);
                break;
            default:
                // A row whose text matches no case fails here and cannot pass with an empty scene.
                throw new ArgumentException(inLine);
        }

        // Half a second is less than the 2 s interval, so a firing cannon makes exactly one shell,
        // and at 2.5 m that shell has not yet reached anything it could vanish on.
        engine.RunSeconds(0.5f);
        Assert.Equal(fires ? 1 : 0, Shells(engine).Count);
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void ABlockedCannon_LooksAgainEveryFrame_AndFiresTheFrameTheLineClears()
    {
        using var engine = GameStage.ContentEngine();
        MakeCannon(new Vector3(0f, LineY, 0f), Directions.Right);
        Target(new Vector3(6f, 0f, 0f));
        SceneObject wall = Wall(new Vector3(3f, 1f, 0f), "Obstacle");
        // Three seconds falls between multiples of the 2 s interval: a cannon that looked only
        // once per interval would next look at 4 s and miss the frame tested below.
        engine.RunSeconds(3f);
        Assert.Empty(Shells(engine));

        wall.SetActive(false);
        engine.Run(1);
        Assert.Single(Shells(engine));
    }

    [Fact]
    public void TheShell_StartsAtTheMuzzle_AsARootTurnedYaw90_AndFliesAlongTheMuzzlesForward()
    {
        using var engine = GameStage.ContentEngine();
        Vector3 forward = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        var muzzle = new Vector3(0.5f, 2f, 0f);
        SceneObject holder = CharacterFixture.Child(new SceneObject("Holder"), "Arm", new Vector3(4f, 1f, 0f));
        Cannon cannon = MakeCannon(muzzle, forward);
        cannon.Transform.SetParent(holder.Transform, true); // the shell must not follow its cannon
        // Lowering the feet by LineY puts the character's middle on the slanting line, 40 m from
        // the muzzle.
        Target(muzzle + forward * 40f - new Vector3(0f, LineY, 0f));
        engine.Run(1);

        Bullet shell = Assert.Single(Shells(engine));
        Assert.Equal("Shell02", shell.SceneObject.Name);
        Assert.Null(shell.Transform.Parent);
        AssertNear(muzzle, shell.Transform.Position, 1e-4f, "where the shell is made");
        // The shell has this yaw even for a slanting muzzle; its flight follows moveDir.
        AssertNear(Rotations.Euler(0f, 90f, 0f), shell.Transform.Rotation);
        AssertNear(forward, shell.moveDir, 1e-5f, "the shell's direction");

        // The cannon hangs under the holder and rises with it; a shell parented to the cannon
        // would rise 5 m too.
        holder.Transform.Position += new Vector3(0f, 5f, 0f);
        engine.RunSeconds(1f); // its first move is in the frame after the shot
        AssertNear(muzzle + forward * 5f, shell.Transform.Position, 1e-3f, "the shell a second later");
    }

    [Fact]
    public void AShell_HurtsTheCharacterItReaches_AndTheCannonNeverFiresAtTheBody()
    {
        using var engine = GameStage.ContentEngine();
        MakeCannon(new Vector3(0f, LineY, 0f), Directions.Right, interval: 1f);
        CharacterBase target = Target(new Vector3(8f, 0f, 0f)); // the shells touch it after 7.6 m, 1.52 s
        // Shots come at about 0 and 1 s, so at 1.4 s two shells fly, at about 7 and 2 m. The
        // character dies at about 1.52 s, before a shot would be due at 2 s, and the second shell
        // arrives at about 2.5 s.
        engine.RunSeconds(1.4f);
        Assert.False(target.IsDead);
        Assert.Equal(2, Shells(engine).Count);

        engine.RunSeconds(0.3f);
        Assert.True(target.IsDead, "the first shell hurts the character");
        Assert.Single(Shells(engine)); // the shell that hit is gone; the second is on its way

        engine.RunSeconds(4f);
        Assert.Empty(Shells(engine)); // the second one hit the body too, and no third was fired at it
        Assert.Empty(engine.Errors());
    }

    [Fact]
    public void TheFiringEffect_IsHiddenAtStart_AndHidden1sAfterEachShot_EvenWhenALaterShotShowedItAgain()
    {
        using var engine = GameStage.ContentEngine();
        // An interval below the effect's 1 s makes its showings overlap: shots come at 0, 0.6 and
        // 1.2 s, and the hide that belongs to the first falls at 1 s, between the second and the
        // third.
        Cannon cannon = MakeCannon(new Vector3(0f, LineY, 0f), Directions.Right, interval: 0.6f);
        Target(new Vector3(60f, 0f, 0f));
        SceneObject fx = cannon.Transform.Find("Cannon/Barrel/Effect")!.SceneObject;
        engine.Run(1);                       // the start hides it, the first shot at once shows it
        Assert.True(fx.ActiveSelf);
        engine.RunSeconds(0.9f);             // the second shot at 0.6 s showed it again
        Assert.Equal(2, Shells(engine).Count);
        Assert.True(fx.ActiveSelf);
        engine.RunSeconds(0.15f);            // 1 s after the first shot
        Assert.False(fx.ActiveSelf);
        engine.RunSeconds(0.2f);             // the third shot, at 1.2 s
        Assert.True(fx.ActiveSelf);
    }

    [Theory]
    [InlineData("Effect")]
    [InlineData("Muzzle")]
    public void ACannonMissingAPart_SaysWhichOnce_AndNeverFires(string missing)
    {
        using var engine = GameStage.ContentEngine();
        Cannon cannon = MakeCannon(new Vector3(0f, LineY, 0f), Directions.Right);
        cannon.SceneObject.Name = "Broken";
        // Renaming works after the component is added because the cannon looks for its parts only
        // once the engine runs.
        cannon.Transform.Find("Cannon/Barrel/" + missing)!.SceneObject.Name = "Lost" + missing;
        Target(new Vector3(6f, 0f, 0f));
        engine.RunSeconds(3f);
        Assert.Empty(Shells(engine));
        string error = Assert.Single(engine.Errors());
        Assert.Contains($"Broken: Cannon: no child \"Cannon/Barrel/{missing}\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLineOfFire_IsDrawn_OnlyWithDebugDrawingOn()
    {
        // Each pass has its own engine, disposed at the end of the pass, even when continue leaves
        // it early.
        foreach (bool on in new[] { false, true })
        {
            using var engine = GameStage.ContentEngine();
            DebugDraw.Get(engine)!.Enabled = on;
            var muzzle = new Vector3(1f, 2f, 0f);
            MakeCannon(muzzle, Directions.Left);
            engine.Run(2);
            var lines = new List<DebugLine>();
            DebugDraw.Get(engine)!.Collect(lines);
            if (!on)
            {
                Assert.Empty(lines);
                continue;
            }
            // Two frames ran, yet one line is held: lines do not pile up from frame to frame. With
            // nothing in the way, the line is drawn over the full Range.
            DebugLine sight = Assert.Single(DebugDraw.Get(engine)!.Lines);
            Assert.Equal(Color.Red, sight.Color);
            AssertNear(muzzle, sight.From);
            AssertNear(muzzle + Directions.Left * Cannon.Range, sight.To, 1e-3f);
        }
    }
}
