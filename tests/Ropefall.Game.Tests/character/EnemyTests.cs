/*
 * Follows an enemy from sighting an actor to the bullet that leaves its gun, and checks what
 * remains of it once hurt. Each test builds its own EnemyScene, lets frames run and reads the
 * enemy's flags, animator state and bullets. The path is one chain: an actor in sight starts an
 * attack, the attack plays an animation, and the animation raises the event that sends the bullet.
 * Tests enter it by adding an actor, calling Attack or raising the event themselves. World +X goes
 * with the left hand, flag 1 and "Attack"; -X with the other hand, flag 0 and "Attack Mirror".
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Particles;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Character;

public class EnemyTests
{
    /// <summary>
    /// Heading in degrees: 90 faces +X, and 180 is the turn to the camera that an attack makes.
    /// </summary>
    private static float Yaw(Enemy e) => e.Transform.EulerAngles.Y;

    [Fact]
    public void Template_StandsOnTheEnemyLayer_WithTheGunOnTheLeftHand_AndNoPatrol()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        // Time to drop onto the floor: the height, the logged contact and the idle state below all
        // depend on the landing being over.
        scene.RunSeconds(0.5f);

        Assert.Equal("Enemy", e.Name);
        Assert.All(e.SceneObject.GetComponentsInChildren<Collider>(true),
            c => Assert.Equal(Layers.NameToLayer("Enemy"), c.SceneObject.Layer));
        Assert.Equal(12, e.allRigs.Length);
        Assert.Same(e.Transform.GetChild(1), e.Eye);
        Assert.Equal("Gun", e.Gun!.SceneObject.Name);
        Assert.Same(e.leftTf, e.Gun.Parent);
        // With no offset of its own the gun takes its whole pose from the hand, so changing its
        // parent is enough to move it to the other hand.
        Assert.Equal(Vector3.Zero, e.Gun.LocalPosition);
        Assert.Equal(Quaternion.Identity, e.Gun.LocalRotation);
        Assert.Same(e.Gun.Find("Muzzle"), e.Muzzle);
        Assert.Same(e.Transform, e.bodyDeadTF!.Parent);
        Assert.Equal("BodyDead", e.bodyDeadTF.SceneObject.Name);
        Assert.Same(e.Transform.FindDeep("rig:Hips"), e.fxParent);
        Assert.NotNull(e.BodyAnimator!.SceneObject.GetComponent<AnimationEvent>());
        Assert.Equal((Constant.EnemyMoveSpeed, Constant.EnemyRotateTime, Constant.EnemyMoveState),
            (e.moveSpeed, e.rotateTime, e.moveState));
        Assert.True(e.IsRealease);
        Assert.False(e.IsAttack);
        Assert.Equal(Constant.ErroVector, e.StartPos);
        Assert.Equal(Constant.ErroVector, e.EndPos);
        Assert.Equal("Idle", e.BodyAnimator.GetCurrentStateName(0));
        AssertNear(0.6f, e.Transform.Position.Y, 0.02f, "it stands on the floor");
        AssertNear(180f, Yaw(e), 0.1f, "it stays upright and facing where it was placed");
        Assert.Contains("Floor", scene.Engine.LogLines); // the contact it landed with
        Assert.Empty(scene.Engine.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AttackAnimation_FiresAtTheMomentTheGunPointsLevelToThatSide_WellClearOfItsOwnBody(bool left)
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        scene.RunSeconds(0.5f);
        var shots = new List<(int Flag, Vector3 Muzzle, Vector3 Aim, Vector3 Top)>();
        // The pose is recorded inside the event because the animation goes on moving the gun
        // afterwards; read after the run, it would belong to a later frame.
        e.GetComponentInChildren<AnimationEvent>()!.ShootHandler +=
            flag => shots.Add((flag, e.Muzzle!.Position, e.Gun!.Forward, e.Gun.Up));
        float side = left ? 1f : -1f;

        e.Attack(new Vector3(side, 0f, 0f));
        Assert.True(scene.RunUntil(() => shots.Count > 0, 1f), "the attack raised no shoot event");
        scene.Run(1);

        var (flag, muzzle, aim, top) = shots[0];
        Assert.Equal(left ? 1 : 0, flag);
        Assert.Equal(left ? "Attack" : "Attack Mirror", e.BodyAnimator!.GetCurrentStateName(0));
        // Multiplying by the side folds both cases into one test: a muzzle at x = -0.7 for a shot
        // to -X also counts as 0.7.
        Assert.True(side * muzzle.X > 0.6f, $"the muzzle is at x = {muzzle.X}, too close to the enemy's own body");
        AssertNear(e.Eye!.Position.Y, muzzle.Y, 0.03f, "the gun fires along the line the enemy looks along");
        // A dot product above 0.97 allows the barrel about 14 degrees off the side; the 0.9 for
        // the gun's top below allows about 26 degrees from upright.
        Assert.True(Vector3.Dot(aim, new Vector3(side, 0f, 0f)) > 0.97f, $"the gun aims along {aim}");
        Assert.True(top.Y > 0.9f, $"the gun's top points along {top}");

        Ropefall.Game.Objects.Bullet bullet = Assert.Single(scene.Bullets);
        Assert.Equal(new Vector3(side, 0f, 0f), bullet.moveDir);
    }

    /// <summary>
    /// The rows at 99.6 m and 100.4 m bracket the reach of 100 m, and the wall rows show that both
    /// the side and the layer of a wall decide whether it hides the actor. A null wall x builds no
    /// wall, so the layer may be null there too.
    /// </summary>
    public static TheoryData<string, float, float?, string?, bool, bool> Sightings => new()
    {
        // case, actor x, wall x (or none), wall layer, actor dead, attacks
        { "actor 50 m to +X", 50f, null, null, false, true },
        { "actor 50 m to -X", -50f, null, null, false, true },
        { "obstacle between", 50f, 25f, "Obstacle", false, false },
        { "obstacle on the other side", 50f, -25f, "Obstacle", false, true },
        { "a wall on another layer hides nothing", 50f, 25f, "Default", false, true },
        { "actor just within 100 m", 99.6f, null, null, false, true },
        { "actor just beyond 100 m", 100.4f, null, null, false, false },
        { "dead actor", 50f, null, null, true, false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void LookOut_AttacksALivingActorInSight_SidewaysUpTo100m(string what, float actorX, float? wallX,
        string? wallLayer, bool dead, bool attacks)
    {
        // Facing +X, as on a patrol leg, so that the turn to the camera shows.
        using var scene = new EnemyScene(Vector3.Zero, yaw: 90f);
        Enemy e = scene.Enemy;
        scene.RunSeconds(0.3f);
        // The test runs no frame between placing the wall, the actor and its death, so the enemy's
        // next look meets the finished case and not a half-built one.
        if (wallX is float wx) EnemyScene.Wall(wx, wallLayer!);
        Actor actor = scene.AddActor(new Vector3(actorX, 0f, 0f));
        if (dead)
        {
            actor.Hurt(actor.Transform.Position, Directions.Up);
            LevelSys.Instance.IsEnd = false; // no level to fail here
        }
        scene.Run(10); // past the cross-fade into the attack

        bool toPlusX = actorX > 0f;
        Assert.True(attacks == e.IsAttack, what);
        if (attacks)
        {
            AssertNear(180f, Yaw(e), 0.1f, what);
            Assert.Equal(toPlusX ? "Attack" : "Attack Mirror", e.BodyAnimator!.GetCurrentStateName(0));
            // The gun has to change hands with the side: an actor at +X is shot from the left
            // mount, one at -X from the other.
            Assert.Same(scene.Mount(left: toPlusX), e.Gun!.Parent);
        }
        else
        {
            AssertNear(90f, Yaw(e), 0.1f, what);
            Assert.Equal("Idle", e.BodyAnimator!.GetCurrentStateName(0));
            // The state alone is not enough: a trigger still waiting would start an attack some
            // frames later.
            Assert.False(e.BodyAnimator.IsTriggerSet("Attack_L") || e.BodyAnimator.IsTriggerSet("Attack_R"), what);
            Assert.Same(scene.Mount(left: true), e.Gun!.Parent);
        }
        Assert.Equal(Vector3.Zero, e.Gun.LocalPosition);
    }

    [Fact]
    public void ActorInSight_IsShotAgainAndAgain_OneAttackAtATime_EachBulletFlyingAt5mps()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        scene.AddActor(new Vector3(50f, 0f, 0f));
        scene.RunSeconds(0.3f);
        Assert.Equal("Attack", e.BodyAnimator!.GetCurrentStateName(0));

        bool retriggeredDuringAnAttack = false;
        // 180 frames are 3 s of play, long enough for the attack to repeat.
        for (int i = 0; i < 180; i++)
        {
            scene.Run(1);
            // A trigger set while "Attack" plays would stay pending and start the next attack
            // without a new look at the actor.
            if (e.BodyAnimator.GetCurrentStateName(0) is "Attack" && e.BodyAnimator.IsTriggerSet("Attack_L"))
                retriggeredDuringAnAttack = true;
        }
        Assert.False(retriggeredDuringAnAttack, "a new attack was asked for while one was playing");
        // The bullets leave the same muzzle at the same speed towards +X, so sorting by x sorts
        // them by age: the last is the oldest, the first the newest.
        Ropefall.Game.Objects.Bullet[] bullets = scene.Bullets.OrderBy(b => b.Transform.Position.X).ToArray();
        Assert.True(bullets.Length >= 2, $"{bullets.Length} shots in 3 s");
        Assert.All(bullets, b => Assert.Equal(Directions.Right, b.moveDir));
        float x = bullets[^1].Transform.Position.X;
        scene.RunSeconds(1f);
        // One second at 5 m/s is 5 m; the tolerance of 0.05 m is less than the 0.083 m covered in
        // one frame.
        AssertNear(x + 5f, bullets[^1].Transform.Position.X, 0.05f, "the first bullet's flight");
        AssertNear(e.Muzzle!.Position.Y, bullets[0].Transform.Position.Y, 0.02f, "bullets fly level from the muzzle");
    }

    [Fact]
    public void Shot_HurtsTheActor_AndADeadActorDrawsNoMoreFire()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        Actor actor = scene.AddActor(new Vector3(-3f, 0f, 0f));
        Assert.True(scene.RunUntil(() => actor.IsDead, 2f), "the actor was never hurt");
        LevelSys.Instance.IsEnd = false; // no level to fail here
        Assert.Equal("Attack Mirror", e.BodyAnimator!.GetCurrentStateName(0));
        Assert.Empty(scene.Bullets); // the bullet went with its hit

        // A living actor draws at least two shots in this time, as the test above shows, so an
        // empty scene means that the firing has stopped and is not just between shots.
        scene.RunSeconds(3f);
        Assert.Empty(scene.Bullets);
        Assert.Equal("Alert", e.BodyAnimator.GetCurrentStateName(0));
    }

    [Fact]
    public void Shoot_SendsABulletFromTheMuzzle_TowardsPlusXForTheLeftHandOnly()
    {
        // Away from the origin, a bullet placed by local instead of world coordinates would miss
        // the muzzle.
        using var scene = new EnemyScene(new Vector3(2f, 0f, 0f));
        Enemy e = scene.Enemy;
        AnimationEvent relay = e.GetComponentInChildren<AnimationEvent>()!;
        scene.Run(1);
        // The flags 2 and -1 show that the choice is "1 or anything else", not a match on 0: both
        // send the bullet to -X.
        foreach ((int flag, float dir) in new[] { (1, 1f), (0, -1f), (2, -1f), (-1, -1f) })
        {
            Vector3 muzzle = e.Muzzle!.Position;
            Ropefall.Game.Objects.Bullet[] before = scene.Bullets;
            relay.Shoot(flag);
            // Earlier bullets may still be flying, so the new one is found as the difference from
            // the list taken just before the shot.
            Ropefall.Game.Objects.Bullet bullet = Assert.Single(scene.Bullets.Except(before));
            Assert.Equal(new Vector3(dir, 0f, 0f), bullet.moveDir);
            // A bullet with a parent would be dragged along by the gun's movements.
            Assert.Null(bullet.Transform.Parent);
            AssertNear(muzzle, bullet.Transform.Position, 1e-4f, $"flag {flag}");
            AssertNear(Rotations.Euler(0f, 90f, 0f), bullet.Transform.Rotation, 0.05f, $"flag {flag}");
            scene.Run(1); // it flies off before the next one
        }
    }

    [Fact]
    public void FloatState_IgnoresAnActorInPlainSight_UntilTheEnemyIsBackOnItsFeet()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        scene.RunSeconds(0.3f);
        // Clearing "Grounded" by hand puts the animator into "float" although the enemy stands on
        // the floor, so it can also recover without help.
        e.BodyAnimator!.SetBool("Grounded", false);
        Assert.True(scene.RunUntil(() => e.BodyAnimator.GetCurrentStateName(0) == "float", 1f));

        scene.AddActor(new Vector3(4f, 0f, 0f));
        int floating = 0;
        // The cap of 120 frames ends the loop if the enemy never leaves "float"; the range check
        // below then fails.
        while (e.BodyAnimator.GetCurrentStateName(0) == "float" && floating < 120)
        {
            scene.Run(1);
            floating++;
            // The state is read again after the frame because the enemy may have left "float"
            // during it, and from then on an attack is allowed.
            if (e.BodyAnimator.GetCurrentStateName(0) == "float") Assert.False(e.IsAttack, "attacked while floating");
        }
        // Fewer than 3 frames would mean that the check in the loop hardly ran; 120 would mean
        // that the enemy never got up.
        Assert.InRange(floating, 3, 119);
        scene.Run(3);
        Assert.True(e.IsAttack, "back on its feet, it sees the actor");
    }

    [Fact]
    public void Hurt_EveryTimeABloodEffect_TheBodyLimp_ItsMainColliderOff_AndItsMarkGone()
    {
        using var scene = new EnemyScene(Vector3.Zero, yaw: 90f);
        Enemy e = scene.Enemy;
        scene.RunSeconds(0.3f);
        Vector3 hit = e.Transform.Position;
        e.Hurt(hit, new Vector3(0f, 0f, 1f));
        // The second hit lands on an enemy already dead and must still add its own effect, hence
        // the two emitters counted below.
        e.Hurt(hit, new Vector3(0f, 0f, 1f));
        scene.Run(1);

        Assert.True(e.IsDead);
        Assert.Equal(2, e.fxParent!.SceneObject.GetComponentsInChildren<ParticleEmitter>(true).Count);
        Assert.False(e.MainCollider!.Enabled);
        // The roles swap: the main body becomes kinematic while the rig bodies stop being so,
        // which leaves the bones to the physics.
        Assert.True(e.MainBody!.IsKinematic);
        Assert.False(e.bodyDeadTF!.SceneObject.ActiveSelf);
        Assert.All(e.allRigs, r => Assert.False(r.IsKinematic));
        Assert.False(e.BodyAnimator!.Enabled);

        // Dead, it still looks out and turns, but its animator is off: no shot follows.
        scene.AddActor(new Vector3(-4f, 0f, 0f));
        scene.Run(3);
        Assert.True(e.IsAttack);
        AssertNear(180f, Yaw(e), 0.1f);
        Assert.Same(scene.Mount(left: false), e.Gun!.Parent);
        // A shot comes within 1 s of an attack when the animator runs, so 2 s without a bullet
        // shows that none is on its way.
        scene.RunSeconds(2f);
        Assert.Empty(scene.Bullets);
    }
}
