/*
 * Flies bullets made from the two shipped shell templates in a running engine and checks their
 * path and what they hurt. Fire makes a bullet and gives it its direction, Block builds the boxes
 * in its way, and HurtProbe, placed on a hurtable box, records what the bullet passes to it. The
 * run times are worked out from 5 m/s and the distances between objects, so moving a block or
 * changing the speed means working them out again.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Objects;

/// <summary>
/// A bullet flies along its direction at its speed whatever the frame rate, passes through what cannot be hurt, and
/// hurts the first hurtable collider it touches (once), vanishing in the act.
/// </summary>
public class BulletTests
{
    /// <summary>Something hurtable that notes each hurt and where the bullet was when it came.</summary>
    private sealed class HurtProbe : Component, IHurt
    {
        public readonly List<(Vector3 Point, Vector3 Normal, Vector3 BulletAt)> Hurts = new();

        public void Hurt(Vector3 point, Vector3 normal)
        {
            // The position has to be read during the call, as the hit destroys the bullet. Exactly
            // one bullet must be found, so the probe suits only scenes with a single shell.
            Bullet bullet = Assert.Single(Engine.FindComponents<Bullet>());
            Hurts.Add((point, normal, bullet.Transform.Position));
        }
    }

    private static Bullet Fire(Engine.Engine engine, string path, Vector3 at, Vector3 dir)
    {
        Template? template = engine.Resources.Load<Template>(path);
        Assert.NotNull(template);
        Bullet bullet = template.Instantiate(at, Rotations.Euler(0f, 90f, 0f)).GetComponent<Bullet>()!;
        // The 90° yaw given at creation does not steer the flight; this direction does.
        bullet.SetDir(dir);
        return bullet;
    }

    /// <summary>A kinematic box (so that the bullet's trigger reports it), hurtable when <paramref name="hurtable"/>.</summary>
    private static BoxCollider Block(Vector3 at, Vector3 size, bool hurtable, string name = "Block")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().IsKinematic = true;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        if (hurtable) o.AddComponent<HurtProbe>();
        return box;
    }

    private static List<(Vector3 Point, Vector3 Normal, Vector3 BulletAt)> HurtsOf(Collider c) => c.GetComponent<HurtProbe>()!.Hurts;

    /// <summary>
    /// The zero direction must leave the bullet at its start. The row with speed 2 shows that a
    /// speed set after creation counts: along -X the bullet is at -2 m after one second and -4 m
    /// after two.
    /// </summary>
    [Theory]
    [InlineData(PathDefine.Bullet, 30, 1f, 0f, 0f, 5f)]
    [InlineData(PathDefine.Bullet, 60, 1f, 0f, 0f, 5f)]
    [InlineData(PathDefine.Bullet, 144, 1f, 0f, 0f, 5f)]
    [InlineData(PathDefine.Cannon, 30, 1f, 0f, 0f, 5f)]
    [InlineData(PathDefine.Cannon, 144, 0f, -1f, 0f, 5f)]
    [InlineData(PathDefine.Cannon, 144, 0f, 0f, 0f, 5f)]
    [InlineData(PathDefine.Cannon, 60, -1f, 0f, 0f, 2f)]
    public void ABullet_AdvancesByItsDirectionTimesItsSpeed_EachSecondWhateverTheFrameRate(
        string path, int fps, float x, float y, float z, float speed)
    {
        using var engine = GameStage.ContentEngine();
        var start = new Vector3(0f, 3f, 0f);
        var dir = new Vector3(x, y, z);
        Bullet bullet = Fire(engine, path, start, dir);
        Assert.Equal(5f, bullet.MoveSpeed); // the shipped shells fly at the default speed
        bullet.MoveSpeed = speed;
        for (int second = 1; second <= 2; second++)
        {
            for (int i = 0; i < fps; i++) engine.Frame(1f / fps);
            AssertNear(start + dir * speed * second, bullet.Transform.Position, 1e-3f, $"after {second} s at {fps} fps");
        }
    }

    [Fact]
    public void ABullet_HurtsTheFirstHurtableColliderOnce_AtThePointOfItsBoundsNearestTheBullet_ThenVanishes()
    {
        using var engine = GameStage.ContentEngine();
        Bullet bullet = Fire(engine, PathDefine.Cannon, new Vector3(0f, 1f, 0f), Directions.Right);
        // The near face is at 3 - 0.5 = 2.5. The centre lies 0.2 above and 0.1 beside the line of
        // flight, so the line from bullet to collider differs from the face's own normal, yet the
        // bullet still meets the face at y = 1, z = 0.
        BoxCollider target = Block(new Vector3(3f, 1.2f, 0.1f), new Vector3(1f, 2f, 1f), hurtable: true);
        engine.RunSeconds(0.45f); // reaches it at 2.35 m, 0.47 s
        Assert.Empty(HurtsOf(target));

        engine.RunSeconds(0.1f);
        (Vector3 point, Vector3 normal, Vector3 bulletAt) = Assert.Single(HurtsOf(target));
        // Contact at 2.35 m may be noticed up to one frame's flight later, 5 / 60 = 0.083 m, which
        // still leaves the bullet's centre outside the box.
        Assert.InRange(bulletAt.X, 2.3f, 2.5f);
        AssertNear(target.Bounds.ClosestPoint(bulletAt), point, 1e-5f, "the hurt point");
        AssertNear(new Vector3(2.5f, 1f, 0f), point, 1e-4f, "the near face, level with the bullet");
        AssertNear(target.Transform.Position - bulletAt, normal, 1e-5f, "the normal, from the bullet to the collider, not normalised");
        Assert.True(bullet.IsDestroyed);

        engine.RunSeconds(1f);
        Assert.Single(HurtsOf(target));
    }

    [Fact]
    public void ABullet_FliesThroughWhatCannotBeHurt_AndThroughACollider_WhoseHurtableIsOnAParent()
    {
        using var engine = GameStage.ContentEngine();
        Bullet bullet = Fire(engine, PathDefine.Bullet, new Vector3(0f, 1f, 0f), Directions.Right);
        BoxCollider wall = Block(new Vector3(2f, 1f, 0f), new Vector3(0.3f, 2f, 2f), hurtable: false, "Wall");
        var owner = new SceneObject("Owner");
        // A search that climbed to parents would find this probe from the limb, so it has to stay
        // empty.
        owner.AddComponent<HurtProbe>();
        BoxCollider limb = Block(new Vector3(4f, 1f, 0f), new Vector3(0.3f, 2f, 2f), hurtable: false, "Limb");
        limb.Transform.SetParent(owner.Transform, true);
        BoxCollider target = Block(new Vector3(6f, 1f, 0f), new Vector3(0.3f, 2f, 2f), hurtable: true, "Target");
        // After 0.55 s the bullet is at 2.75 m, past the wall's far face at 2.15 and short of the
        // limb at 3.85. The next run takes it to 4.75, past the limb, and the last would take it
        // to 7, beyond the target's near face at 5.85.
        engine.RunSeconds(0.55f);

        Assert.Contains(wall, bullet.triggeredCollider);
        Assert.False(bullet.IsDestroyed);
        engine.RunSeconds(0.4f);
        Assert.Contains(limb, bullet.triggeredCollider);
        Assert.Empty(owner.GetComponent<HurtProbe>()!.Hurts);
        Assert.False(bullet.IsDestroyed);

        engine.RunSeconds(0.45f);
        Assert.Single(HurtsOf(target));
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void TwoHurtableCollidersReachedInTheSameStep_OnlyTheFirstIsHurt()
    {
        using var engine = GameStage.ContentEngine();
        Fire(engine, PathDefine.Cannon, new Vector3(0f, 1f, 0f), Directions.Right);
        // The boxes span 1.02 to 1.22 and 0.78 to 0.98 in height, so a bullet at y = 1 flies along
        // the middle of the 0.04 gap and meets both near faces, at x = 1.75, together.
        BoxCollider upper = Block(new Vector3(2f, 1.12f, 0f), new Vector3(0.5f, 0.2f, 1f), hurtable: true, "Upper");
        BoxCollider lower = Block(new Vector3(2f, 0.88f, 0f), new Vector3(0.5f, 0.2f, 1f), hurtable: true, "Lower");
        engine.RunSeconds(1f);
        // Either box may come first, so only the sum is fixed.
        Assert.Equal(1, HurtsOf(upper).Count + HurtsOf(lower).Count);
    }

    [Fact]
    public void ABulletOfTheCannon_KillsACharacter_ThroughItsMainCollider()
    {
        using var engine = GameStage.ContentEngine();
        CharacterBase target = CannonTests.Target(new Vector3(3f, 0f, 0f));
        Bullet bullet = Fire(engine, PathDefine.Cannon, new Vector3(0f, 0.5f, 0f), Directions.Right);
        engine.RunSeconds(1f);

        Assert.True(target.IsDead);
        Assert.True(bullet.IsDestroyed);
        Assert.Contains(target.collider!, bullet.triggeredCollider);
        Assert.Empty(engine.Errors());
    }
}
