using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Character;

/// <summary>
/// An armed ragdoll standing in the level. It patrols the segment an enemy movement zone gives it, pausing 2 s at
/// each end facing the camera; every frame it looks sideways (world +X and −X) from its eye, and when a living actor
/// is in sight it stops patrolling for good, faces the camera, takes the gun in the hand on that side and plays an
/// attack whose shoot event fires a bullet towards the actor. Hurt, it goes limp like any character.
/// </summary>
/// <remarks>
/// Template: child 0 the body model (ragdoll, animator and the <see cref="AnimationEvent"/> relay, a bone
/// "rig:Hips"), child 1 the eye, child 2 the gun with a child "Muzzle", and a direct child "BodyDead", hidden once
/// the enemy is hurt. <see cref="leftTf"/> and <see cref="rightTf"/> are the gun's mounts on the hands.
/// </remarks>
public class Enemy : CharacterBase, IPatrol
{
    /// <summary>How far the enemy sees along each side, in metres.</summary>
    public const float SightDistance = 100f;

    /// <summary>Seconds the enemy stands at each end of its patrol before walking on.</summary>
    public const float PatrolPause = 2f;

    // The engine's vector equality: the squared difference below this.
    private const float SameSquared = 9.9999994e-11f;

    /// <summary>The gun's child "Muzzle": bullets start at its position.</summary>
    protected internal Transform? muzzleTf;

    /// <summary>Child 1: where the sight rays start.</summary>
    protected internal Transform? eyeTF;

    /// <summary>The gun's mount on the left hand (world +X when the enemy faces the camera).</summary>
    public Transform? leftTf;

    /// <summary>The gun's mount on the right hand (world −X when the enemy faces the camera).</summary>
    public Transform? rightTf;

    /// <summary>Set at the first attack and never cleared: from then on the enemy neither walks nor turns.</summary>
    protected internal bool isAttack;

    /// <summary>Child 2: the gun.</summary>
    protected internal Transform? gunTf;

    /// <summary>The direct child "BodyDead", hidden when the enemy is hurt.</summary>
    protected internal Transform? bodyDeadTF;

    /// <summary>One end of the patrol (world); <see cref="Constant.ErroVector"/> until a patrol is given.</summary>
    protected internal Vector3 startPos = Constant.ErroVector;

    /// <summary>The other end of the patrol (world); <see cref="Constant.ErroVector"/> until a patrol is given.</summary>
    protected internal Vector3 endPos = Constant.ErroVector;

    // The pause at a patrol end, and the end to walk to once it is over.
    private GameTimer patrolPause;
    private Vector3 afterPause;

    /// <summary>True once the enemy has attacked.</summary>
    public bool IsAttack => isAttack;

    /// <summary>The gun (child 2 of the template, on one of the hand mounts once created).</summary>
    public Transform? Gun => gunTf;

    /// <summary>The gun's muzzle.</summary>
    public Transform? Muzzle => muzzleTf;

    /// <summary>Where the sight rays start.</summary>
    public Transform? Eye => eyeTF;

    /// <summary>One end of the patrol (world); <see cref="Constant.ErroVector"/> when none was given.</summary>
    public Vector3 StartPos => startPos;

    /// <summary>The other end of the patrol (world); <see cref="Constant.ErroVector"/> when none was given.</summary>
    public Vector3 EndPos => endPos;

    /// <summary>
    /// Hurt: the base death sequence, then the main collider off, the main body kinematic and "BodyDead" hidden.
    /// Every call repeats all of it, a blood effect each time.
    /// </summary>
    public override void Hurt(Vector3 point, Vector3 normal)
    {
        base.Hurt(point, normal);
        if (collider is not null) collider.Enabled = false;
        if (myRigidBody is not null) myRigidBody.IsKinematic = true;
        bodyDeadTF?.SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        AnimationEvent? relay = GetComponentInChildren<AnimationEvent>(true);
        if (relay is null) throw new InvalidOperationException("An enemy needs an AnimationEvent relay beside its animator.");
        relay.ShootHandler += Shoot;
        if (Transform.ChildCount < 3) throw new InvalidOperationException("An enemy needs its eye as child 1 and its gun as child 2.");
        eyeTF = Transform.GetChild(1);
        gunTf = Transform.GetChild(2);
        muzzleTf = gunTf.Find("Muzzle");
        if (muzzleTf is null) throw new InvalidOperationException("An enemy's gun needs its child \"Muzzle\".");
        if (leftTf is null || rightTf is null) throw new InvalidOperationException("An enemy needs both hand mounts, leftTf and rightTf.");
        MountGun(leftTf);
        moveSpeed = Constant.EnemyMoveSpeed;
        rotateTime = Constant.EnemyRotateTime;
        moveState = Constant.EnemyMoveState;
        isRelease = true; // an enemy never hangs on ropes
        fxParent = Transform.FindDeep("rig:Hips");
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.Name == "BodyDead") { bodyDeadTF = child; break; }
        if (bodyDeadTF is null) throw new InvalidOperationException("An enemy needs its direct child \"BodyDead\".");
    }

    /// <summary>Lands with a target: nothing to do (an enemy holds no ropes).</summary>
    public override void Land() { }

    /// <summary>The look-out (sideways along world +X, then −X, unless the body is floating), then the patrol's pause.</summary>
    protected override void OnTick()
    {
        LookOut();
        if (patrolPause.JustEnded(Engine)) MoveTarget(afterPause, null);
    }

    private void LookOut()
    {
        if (eyeTF is null || actorAni is null) return;
        if (actorAni.GetCurrentStateName(0) == "float") return;
        RaycastActor(Directions.Right);
        RaycastActor(-Directions.Right);
    }

    /// <summary>Deactivated, the enemy forgets a pause in progress, as a routine would end.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        patrolPause.Stop();
    }

    protected override void OnPhysicsTick()
    {
        if (!isAttack) base.OnPhysicsTick();
    }

    /// <summary>A walk arrived: at a patrol end, the pause and the next leg.</summary>
    public override void MoveComplete() => ToggleTargetPos();

    /// <summary>
    /// Looks from the eye along <paramref name="dir"/> (world) up to <see cref="SightDistance"/>, at the actor and at
    /// what blocks sight; attacks when the first thing seen is a living actor.
    /// </summary>
    public void RaycastActor(Vector3 dir)
    {
        if (eyeTF is null) return;
        int mask = LayerMask.GetMask("Human", "Obstacle");
        if (!Physics.Raycast(eyeTF.Position, dir, SightDistance, mask, out RaycastHit hit)) return;
        Actor? actor = hit.Collider.SceneObject.GetComponent<Actor>();
        if (actor is not null && !actor.isDead) Attack(dir);
    }

    /// <summary>
    /// Turns to face the camera, takes the gun in the hand on the side of <paramref name="dir"/> and starts the attack
    /// on that side, unless an attack is already playing. The first attack ends the patrol for good.
    /// </summary>
    public void Attack(Vector3 dir)
    {
        if (actorAni is not null)
        {
            string? state = actorAni.GetCurrentStateName(0);
            if (state is "Attack" or "Attack Mirror") return;
        }
        isAttack = true;
        Quaternion facing = Rotations.Euler(0f, 180f, 0f);
        if (myRigidBody is not null) myRigidBody.Rotation = facing;
        else Transform.Rotation = facing;
        bool left = (dir - Directions.Right).LengthSquared() < SameSquared;
        actorAni?.SetTrigger(left ? "Attack_L" : "Attack_R");
        Transform? mount = left ? leftTf : rightTf;
        if (mount is not null) MountGun(mount);
    }

    /// <summary>
    /// Fires a bullet from the muzzle: towards world +X when <paramref name="isLeft"/> is 1, towards −X otherwise.
    /// </summary>
    public void Shoot(int isLeft)
    {
        if (muzzleTf is null) return;
        Template? template = ResSvc.Instance.LoadPrefab(PathDefine.Bullet, true);
        if (template is null)
        {
            Log.Error($"{SceneObject.Path}: Enemy: no bullet \"{PathDefine.Bullet}\"");
            return;
        }
        SceneObject shot = template.Instantiate(muzzleTf.Position, Rotations.Euler(0f, 90f, 0f));
        Bullet? bullet = shot.GetComponentInChildren<Bullet>(true);
        if (bullet is null)
        {
            Log.Error($"{SceneObject.Path}: Enemy: the bullet \"{PathDefine.Bullet}\" has no Bullet component");
            return;
        }
        bullet.moveDir = isLeft == 1 ? Directions.Right : -Directions.Right;
    }

    /// <summary>Starts the patrol between two world points, walking to <paramref name="start"/> first.</summary>
    public void LoopMove(Vector3 start, Vector3 end)
    {
        startPos = start;
        endPos = end;
        MoveTarget(start, null);
    }

    /// <summary>
    /// At a patrol end: face the camera, stand still and walk to the other end 2 s later. Nothing when no patrol was
    /// given.
    /// </summary>
    public void ToggleTargetPos()
    {
        if (Same(startPos, Constant.ErroVector) || Same(endPos, Constant.ErroVector)) return;
        Vector3 p = Transform.Position;
        if (Same(p, new Vector3(startPos.X, p.Y, startPos.Z)))
        {
            PauseThenWalkTo(endPos);
        }
        if (Same(p, new Vector3(endPos.X, p.Y, endPos.Z)))
        {
            PauseThenWalkTo(startPos);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Log.Debug(collision.SceneObject.Name);

    private void PauseThenWalkTo(Vector3 next)
    {
        Quaternion facing = Rotations.Euler(0f, 180f, 0f);
        if (myRigidBody is not null) myRigidBody.Rotation = facing;
        else Transform.Rotation = facing;
        actorAni?.SetFloat("MoveSpeed", 0f);
        // A timer of its own rather than a routine: a guard turns every few seconds, and each routine is garbage.
        afterPause = next;
        patrolPause.Start(Engine, PatrolPause);
    }

    private void MountGun(Transform mount)
    {
        if (gunTf is null) return;
        gunTf.SetParent(mount, false);
        gunTf.LocalPosition = Vector3.Zero;
        gunTf.LocalRotation = Quaternion.Identity;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameSquared;
}
