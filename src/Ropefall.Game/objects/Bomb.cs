using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Objects;

/// <summary>
/// A bomb: a physical object that explodes when its trigger touches anything not tagged "Wall". Its body vanishes,
/// the flash and the smoke show and the fuse stops sparking; everything within <see cref="Constant.BombExplodeRadius"/>
/// on the layers "Obstacle", "Human" and "Enemy" that reacts to bombs is told so, once for each of its colliders in
/// reach; a frame later every rigid body in the same sphere is flung outwards, and a second after the explosion the
/// bomb is gone. It explodes once.
/// </summary>
public class Bomb : ZoneBase
{
    /// <summary>Tag of what a bomb touches without going off.</summary>
    public const string WallTag = "Wall";

    /// <summary>Layers whose colliders are told of the blast.</summary>
    public static readonly string[] BlastLayers = ["Obstacle", "Human", "Enemy"];

    /// <summary>Velocity change of the push, in metres per second, away from the bomb's centre.</summary>
    public const float PushSpeed = 5f;

    /// <summary>Seconds from the explosion to the bomb's destruction.</summary>
    public const float LifeAfterExplosion = 1f;

    /// <summary>The smoke, at "Bomb/Effect/Smoke": hidden at start, shown at the explosion.</summary>
    protected internal SceneObject? smoke;

    /// <summary>The flash, at "Bomb/Effect/Flash": hidden at start, shown at the explosion.</summary>
    protected internal SceneObject? flash;

    /// <summary>The burning fuse, at "Bomb/Effect/Spark": as the content has it at start, hidden at the explosion.</summary>
    protected internal SceneObject? spark;

    /// <summary>The bomb's own rigid body, made kinematic at the explosion.</summary>
    protected internal RigidBody? rigidbody;

    /// <summary>The visible body, at "Bomb/Body": hidden at the explosion.</summary>
    protected internal SceneObject? body;

    /// <summary>True once the bomb has exploded.</summary>
    protected internal bool isExplode;

    private bool ready;

    /// <summary>True once the bomb has exploded.</summary>
    public bool IsExplode => isExplode;

    protected override void OnStart()
    {
        base.OnStart();
        if (!IsWired) return;
        smoke = Child("Bomb/Effect/Smoke");
        flash = Child("Bomb/Effect/Flash");
        spark = Child("Bomb/Effect/Spark");
        if (smoke is null || flash is null || spark is null) return;
        flash.SetActive(false);
        smoke.SetActive(false);
        body = Child("Bomb/Body");
        if (body is null) return;
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody is null)
        {
            Log.Error($"{SceneObject.Path}: Bomb: no rigid body on the bomb");
            return;
        }
        ready = true;
    }

    private SceneObject? Child(string path)
    {
        SceneObject? found = Transform.Find(path)?.SceneObject;
        if (found is null) Log.Error($"{SceneObject.Path}: Bomb: no child \"{path}\"");
        return found;
    }

    protected internal override void TriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == WallTag) return;
        if (isExplode) return;
        Explode();
    }

    /// <summary>
    /// Sets the bomb off: it stops where it is, shows its flash and smoke in place of its body and fuse, tells what is
    /// in reach and pushes it a frame later; the bomb is destroyed a second later. Nothing happens after the first time.
    /// </summary>
    public void Explode()
    {
        if (!ready || isExplode) return;
        isExplode = true;
        rigidbody!.IsKinematic = true;
        body!.SetActive(false);
        flash!.SetActive(true);
        spark!.SetActive(false);
        smoke!.SetActive(true);
        Tools.WaitSecondsDoFunc(this, LifeAfterExplosion, () => SceneObject.Destroy(SceneObject));

        PhysicsWorld world = PhysicsWorld.Get(Engine);
        Vector3 centre = Transform.Position;
        float radius = Constant.BombExplodeRadius;
        foreach (Collider reached in world.OverlapSphere(centre, radius, LayerMask.GetMask(BlastLayers)))
        {
            ITriggerBomb? target = reached.SceneObject.GetComponentInParent<ITriggerBomb>();
            if (target is null) continue;
            Vector3 point = reached.ClosestPoint(centre);
            Vector3 normal = reached.Transform.Position - centre;
            target.TriggerBomb(point, normal);
        }

        // A frame later the hurt have let their ragdolls go and the broken have their fragments: fling them all.
        Tools.WaitSecondsDoFunc(this, 0f, () => Push(world, centre, radius));
    }

    private static void Push(PhysicsWorld world, Vector3 centre, float radius)
    {
        foreach (Collider reached in world.OverlapSphere(centre, radius, Physics.AllLayers))
        {
            if (!reached.IsAlive()) continue;
            RigidBody? rb = reached.SceneObject.GetComponent<RigidBody>();
            if (rb is null) continue;
            Vector3 d = reached.Transform.Position - centre;
            d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
            rb.AddForce(PushSpeed * d, ForceMode.VelocityChange);
        }
    }
}
