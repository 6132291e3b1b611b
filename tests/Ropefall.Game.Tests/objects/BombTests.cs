/*
 * Checks when a bomb goes off, whom its blast tells, whom it pushes and when it disappears. The
 * fixture builds a bomb and balls around it; a touch or a direct Explode call sets it off, and
 * Hits lists what a recorder was told. Explode tells its targets before it returns, but the push
 * shows only after the next frame, so the tests look at hits at once and at velocities one frame
 * later. The last tests cover a real actor, a bomb with a missing part and the bomb template that
 * the game loads.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Particles;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Objects;
using Ropefall.Game.Tests.Character;
using static Ropefall.Game.Tests.Objects.HazardFixture;

namespace Ropefall.Game.Tests.Objects;

public class BombTests
{
    /// <summary>
    /// The lookup has to find switched-off children too, since callers ask for parts that they
    /// expect to be inactive. A missing part fails here with a null reference.
    /// </summary>
    private static SceneObject Model(Bomb bomb, string path) => bomb.Transform.Find("Bomb/" + path)!.SceneObject;

    [Fact]
    public void ItNeverGoesOffOnAWall_GoesOffOnTheFirstOtherTouch_OnceAndForAll_AndIsGoneASecondLater()
    {
        using var engine = GameStage.ContentEngine();
        Bomb bomb = MakeBomb(Vector3.Zero);
        SceneObject wall = Ball("Wall", new Vector3(0.25f, 0f, 0f), radius: 0.1f, withBody: false, hurtable: false);
        wall.Tag = "Wall";
        engine.RunSeconds(1f);
        Assert.False(bomb.IsExplode);
        Assert.False(Model(bomb, "Effect/Flash").ActiveSelf);
        Assert.False(Model(bomb, "Effect/Smoke").ActiveSelf);
        Assert.True(Model(bomb, "Effect/Spark").ActiveSelf);

        // The stone mirrors the wall, with the same radius at the same distance on the other side.
        // The wall's tag is what keeps it from setting the bomb off.
        SceneObject stone = Ball("Stone", new Vector3(-0.25f, 0f, 0f), withBody: false, hurtable: false);
        engine.Run(3);
        Assert.True(bomb.IsExplode);
        Assert.True(bomb.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(Model(bomb, "Body").ActiveSelf);
        Assert.True(Model(bomb, "Effect/Flash").ActiveSelf);
        Assert.True(Model(bomb, "Effect/Smoke").ActiveSelf);
        Assert.False(Model(bomb, "Effect/Spark").ActiveSelf);
        // Read up to three frames after the real explosion, so the checks at 0.9 and 1.05 seconds
        // leave room on both sides of the one-second mark.
        float explodedAt = engine.GameTime;

        // Another touch (and another call) does nothing: the effects stay as they are, nothing is hit twice.
        SceneObject victim = Ball("Victim", new Vector3(3f, 0f, 0f), layer: "Obstacle");
        // Switched off by hand, so a second explosion would give itself away by turning the flash
        // on again.
        Model(bomb, "Effect/Flash").SetActive(false);
        // The victim waited 3 m away, out of reach, and is now moved onto the bomb through its
        // body. An empty hit list then shows that the new touch told it nothing.
        victim.GetComponent<RigidBody>()!.Position = new Vector3(0f, 0.25f, 0f);
        engine.Run(3);
        bomb.Explode();
        Assert.False(Model(bomb, "Effect/Flash").ActiveSelf);
        Assert.Empty(Hits(victim));

        engine.RunSeconds(0.9f - (engine.GameTime - explodedAt));
        Assert.True(bomb.SceneObject.IsAlive());
        engine.RunSeconds(0.15f);
        Assert.False(bomb.SceneObject.IsAlive());
        Assert.True(stone.IsAlive() && wall.IsAlive());
    }

    [Fact]
    public void TheBlast_TellsWhatIsOnItsLayersAndInReach_AndAFrameLaterPushesEveryBodyInReach()
    {
        using var engine = GameStage.ContentEngine();
        // Reach is measured to a ball's surface, not its centre. FarButReaching is 1.5 away with
        // radius 0.6, so its surface is at 0.9 and it is hit; FarAndShort is about 1.503 away with
        // radius 0.4, so its surface is at about 1.10 and it is missed. The push has length 5 at
        // any distance within reach, and OtherLayer gets it without being told.
        Bomb bomb = MakeBomb(Vector3.Zero);
        // name, where, layer, radius, what it is told, its push a frame later
        var cases = new (string Name, Vector3 At, string Layer, float Radius, int Told, Vector3 Push)[]
        {
            ("Obstacle", new(0.6f, 0f, 0f), "Obstacle", 0.1f, 1, new(5f, 0f, 0f)),
            ("Human", new(0.5f, 0.5f, 0f), "Human", 0.1f, 1, new Vector3(5f, 5f, 0f) / MathF.Sqrt(2f)),
            ("Enemy", new(0f, -0.6f, 0.6f), "Enemy", 0.1f, 1, new Vector3(0f, -5f, 5f) / MathF.Sqrt(2f)),
            ("OtherLayer", new(-0.6f, 0f, 0f), "Default", 0.1f, 0, new(-5f, 0f, 0f)),
            ("FarButReaching", new(0f, 0f, -1.5f), "Obstacle", 0.6f, 1, new(0f, 0f, -5f)),
            ("FarAndShort", new(1.5f, 0.1f, 0f), "Obstacle", 0.4f, 0, Vector3.Zero),
        };
        var balls = cases.Select(c => Ball(c.Name, c.At, c.Layer, c.Radius)).ToArray();
        engine.Run(2);
        // None of the balls may have touched the bomb by now, or the blast would have come before
        // the checks that follow.
        Assert.False(bomb.IsExplode);

        bomb.Explode();
        for (int i = 0; i < cases.Length; i++)
        {
            Assert.True(cases[i].Told == Hits(balls[i]).Count, $"{cases[i].Name} was told {Hits(balls[i]).Count} times");
            Assert.Equal(Vector3.Zero, balls[i].GetComponent<RigidBody>()!.Velocity); // not yet pushed
        }
        // One frame is enough for the push to arrive, and it keeps the velocities close to their
        // starting values.
        engine.Run(1);
        for (int i = 0; i < cases.Length; i++)
            AssertNear(cases[i].Push, balls[i].GetComponent<RigidBody>()!.Velocity, 1e-3f, $"the push of {cases[i].Name}");

        // The point lies on the collider, nearest the bomb; the normal runs from the bomb to the collider, full length.
        (string kind, Vector3 point, Vector3 normal) = Hits(balls[0])[0];
        Assert.Equal("bomb", kind);
        AssertNear(new Vector3(0.5f, 0f, 0f), point, 1e-3f, "the point");
        AssertNear(new Vector3(0.6f, 0f, 0f), normal, 1e-5f, "the normal");
        AssertNear(new Vector3(0f, 0f, -0.9f), Hits(balls[4])[0].Point, 1e-3f, "the point on the far ball");
        // The ball's centre is at (0.5, 0.5) and the bomb lies along the diagonal, so each
        // coordinate loses 0.1 / 1.414 and comes to about 0.429. The corner of its box would give
        // 0.4.
        float onSphere = 0.5f - 0.1f / MathF.Sqrt(2f); // on the ball itself, not on its box
        AssertNear(new Vector3(onSphere, onSphere, 0f), Hits(balls[1])[0].Point, 1e-3f, "the point on the slanting ball");
    }

    [Fact]
    public void ABodyAtTheBombsCentre_IsToldButNotPushed()
    {
        using var engine = GameStage.ContentEngine();
        Bomb bomb = MakeBomb(new Vector3(1f, 2f, 0f));
        engine.Run(2);
        // The offset is tiny but not zero, so a test for exactly zero distance would not be
        // enough: the direction would be scaled up to a full push.
        SceneObject centre = Ball("Centre", new Vector3(1f, 2f, 0f) + new Vector3(0f, 5e-6f, 0f), "Obstacle");
        centre.GetComponent<Collider>()!.IsTrigger = true; // sits inside the bomb without a contact push
        engine.Run(3);
        Assert.True(bomb.IsExplode);
        Assert.Single(Hits(centre));
        engine.Run(2);
        Assert.Equal(Vector3.Zero, centre.GetComponent<RigidBody>()!.Velocity);
    }

    /// <summary>A bomb-reactive owner above its colliders: each collider in reach tells the owner once.</summary>
    [Fact]
    public void AnOwnerReachedThroughThreeColliders_IsToldThreeTimes_TheNearestAncestorOnly()
    {
        using var engine = GameStage.ContentEngine();
        Bomb bomb = MakeBomb(Vector3.Zero);
        var outer = new SceneObject("Outer");
        outer.AddComponent<HitRecorder>();
        var owner = new SceneObject("Owner") { Layer = Layers.NameToLayer("Enemy") };
        owner.Transform.SetParent(outer.Transform);
        owner.AddComponent<HitRecorder>();
        foreach (float x in new[] { -0.5f, 0f, 0.5f })
        {
            var part = new SceneObject("Part") { Layer = owner.Layer };
            part.Transform.SetParent(owner.Transform);
            // Set in world space after parenting. The outer two parts are about 0.707 from the
            // bomb, less the radius 0.1, so all three are in reach.
            part.Transform.Position = new Vector3(x, 0.5f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        engine.Run(2);
        bomb.Explode();

        Assert.Equal(3, Hits(owner).Count);
        Assert.Empty(Hits(outer));
    }

    [Fact]
    public void TheActorReachedThroughSeveralBones_IsHurtOnce_AndItsLimbsFly()
    {
        using var scene = new ActorScene(new Vector3(0f, 1.1f, 0f));
        var actor = scene.Actor;
        actor.isRelease = true;
        scene.RunSeconds(0.5f);
        // Placed from the actor's position after the half second of simulation, not from where it
        // started. The bomb is on its +X side, so the limbs must fly towards -X.
        Bomb bomb = MakeBomb(actor.Transform.Position + new Vector3(0.6f, 0f, 0f));
        int inReach = Physics.OverlapSphere(bomb.Transform.Position, 1f, LayerMask.GetMask(Bomb.BlastLayers))
            .Count(c => c.SceneObject.GetComponentInParent<Actor>() == actor);
        // Guards the test itself: with a single collider in reach, being hurt only once would
        // prove nothing.
        Assert.True(inReach >= 3, $"only {inReach} of the actor's colliders are in reach");
        scene.Run(1);

        bomb.Explode();
        Assert.True(actor.IsDead);
        Assert.True(LevelSys.Instance.IsEnd);
        scene.Run(1);
        // One blood burst: the first call hurt it, the others found it dead.
        Assert.Single(scene.Bone("rig:Hips").SceneObject.GetComponentsInChildren<ParticleEmitter>(true));
        // The limbs, loose since the blast, fly away from the bomb.
        Assert.True(actor.allRigs.Average(b => b.Velocity.X) < -1f);
    }

    [Fact]
    public void WithoutAPartOfItsContent_ItSaysWhich_AndNeverGoesOff()
    {
        using var engine = GameStage.ContentEngine();
        Bomb bomb = MakeBomb(Vector3.Zero, without: "Effect/Flash");
        SceneObject victim = Ball("Victim", new Vector3(0.25f, 0f, 0f), layer: "Obstacle");
        engine.Run(3);
        // The victim already touches the bomb, so both ways of setting it off are tried, and still
        // just one error is logged.
        bomb.Explode();
        engine.Run(2);

        Assert.False(bomb.IsExplode);
        Assert.Empty(Hits(victim));
        Assert.Equal(["error: Bomb: Bomb: no child \"Bomb/Effect/Flash\""], engine.Errors());
    }

    [Fact]
    public void TheShippedBomb_RestsAgainstTheBeamItHangsFrom_AndGoesOffOnTheGround()
    {
        using var engine = GameStage.ContentEngine();
        Template Load(string path) => engine.Resources.Load<Template>(path)!;
        Load("props/Beam").Instantiate(new Vector3(0f, 3f, 0f), Quaternion.Identity).Transform.LocalScale = new Vector3(2f, 0.36f, 0.6f);
        Load("props/Ground").Instantiate(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        // The height is 2.52: the beam's centre at 3, less half its 0.36 scale, less 0.3, which
        // puts the bomb directly under the beam.
        SceneObject shipped = Load("objects/Bomb").Instantiate(new Vector3(0f, 3f - 0.18f - 0.3f, 0f), Quaternion.Identity);
        var bomb = shipped.GetComponent<Bomb>()!;
        var body = shipped.GetComponent<RigidBody>()!;
        body.UseGravity = false; // pressed up against the beam
        engine.RunSeconds(0.5f);
        Assert.False(bomb.IsExplode);
        Assert.True(shipped.Transform.Find("Bomb/Effect/Spark")!.SceneObject.ActiveSelf);

        body.UseGravity = true;
        // The bomb goes a second after it explodes, and the fall takes up part of this second, so
        // its position can still be read below.
        engine.RunSeconds(1f);
        Assert.True(bomb.IsExplode);
        Assert.InRange(shipped.Transform.Position.Y, 0.5f, 1.2f); // it went off where it landed
        Assert.Empty(engine.Errors());
    }
}
