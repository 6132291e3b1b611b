using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Character;

/// <summary>
/// Base of every character (the actor, the enemies). The character's own object carries the main rigid body and
/// collider that carry it through the level; child 0 is the body model, a ragdoll of bone bodies that the animator
/// poses while the character lives (kinematic bodies, trigger colliders) and that falls limp under physics once it is
/// hurt. The bones of one character never collide with each other (one collision group), but they do with other
/// characters' bones and the level. Given a target, a released character waits until it is not rising, turns on the
/// spot towards it, walks there in a straight horizontal line and calls back whoever set the target.
/// </summary>
public partial class CharacterBase : Component, IHurt, ITriggerBomb
{
    /// <summary>Every rigid body of the body model (child 0 and below), in hierarchy order: the ragdoll bones.</summary>
    protected internal RigidBody[] allRigs = [];

    /// <summary>Every collider of the body model, in hierarchy order.</summary>
    protected internal Collider[] allRigColliders = [];

    /// <summary>The main rigid body, on the character's own object.</summary>
    protected internal RigidBody? myRigidBody;

    /// <summary>The main collider, on the character's own object; zones recognise characters by it.</summary>
    protected internal Collider? collider;

    /// <summary>The first animator of the body model.</summary>
    protected internal Animator? actorAni;

    /// <summary>Maps turn progress (0 to 1 over <see cref="rotateTime"/>) to the turn's interpolation factor.</summary>
    public AnimationCurve? RotateCurve;

    /// <summary>Where blood effects are attached (the hip bone); set by the subclass.</summary>
    protected internal Transform? fxParent;

    protected internal bool isDead;

    /// <summary>Walking speed in metres per second.</summary>
    protected internal float moveSpeed;

    /// <summary>Nominal seconds of a turn.</summary>
    protected internal float rotateTime;

    /// <summary>True when the character is free to land, turn and walk.</summary>
    protected internal bool isRelease;

    /// <summary>Animator state (layer 0) in which a fall clears "Grounded".</summary>
    protected internal string moveState = "";

    protected internal bool isJump;

    /// <summary>Callers to notify when the current walk arrives, in order of adding.</summary>
    protected internal readonly List<Action> MoveCompleted = new();

    protected internal bool isRotate;
    protected internal bool canRotate;
    protected internal bool isMove;
    protected internal Quaternion startQua = Quaternion.Identity;
    protected internal Quaternion targetQua = Quaternion.Identity;

    /// <summary>The walk target (world); its height becomes the character's own when the turn starts.</summary>
    protected internal Vector3 targetPos;

    /// <summary>Turn progress; reset only when a turn completes.</summary>
    protected internal float x;

    /// <summary>True once all the character's ropes are gone and it may land, turn and walk.</summary>
    public bool IsRealease => isRelease;

    /// <summary>True once the character has been hurt.</summary>
    public bool IsDead => isDead;

    /// <summary>The main collider (zones recognise characters by it).</summary>
    public Collider? MainCollider => collider;

    /// <summary>The main rigid body.</summary>
    public RigidBody? MainBody => myRigidBody;

    /// <summary>The body model's animator.</summary>
    public Animator? BodyAnimator => actorAni;

    /// <summary>Adds a callback for the next arrival of a walk.</summary>
    public void AddMoveCompleted(Action callback) => MoveCompleted.Add(callback);

    /// <summary>Removes the most recently added occurrence of <paramref name="callback"/>; nothing if absent.</summary>
    public void RemoveMoveCompleted(Action callback)
    {
        int i = MoveCompleted.LastIndexOf(callback);
        if (i >= 0) MoveCompleted.RemoveAt(i);
    }

    /// <summary>Finds the ragdoll, the main body and collider and the animator, and makes the ragdoll passive.</summary>
    protected override void OnCreate()
    {
        if (Transform.ChildCount == 0) throw new InvalidOperationException("A character needs its body model as child 0.");
        SceneObject body = Transform.GetChild(0).SceneObject;
        allRigs = body.GetComponentsInChildren<RigidBody>(true).ToArray();
        allRigColliders = body.GetComponentsInChildren<Collider>(true).ToArray();
        Tools.SetRigidbodysIsKinematic(allRigs, true);
        Tools.SetCollidersTrigger(allRigColliders, true);
        // The bones overlap where they meet: limp, they would push each other apart for ever.
        int group = PhysicsWorld.Get(Engine).NewCollisionGroup();
        foreach (RigidBody bone in allRigs) bone.CollisionGroup = group;
        myRigidBody = GetComponent<RigidBody>();
        collider = GetComponent<Collider>();
        actorAni = body.GetComponentInChildren<Animator>(true);
    }

    // True from leaving the ground (a fall cleared "Grounded", or a jump) until the character rests again.
    private bool airborne;

    /// <summary>
    /// Called when the released character comes to rest after a fall or a jump ("Grounded" set again); not when it
    /// is merely let go of while at rest. Nothing in the base.
    /// </summary>
    protected virtual void Landed() { }

    /// <summary>Called when a turn starts (the character has landed with a target). Nothing in the base.</summary>
    public virtual void Land() { }

    /// <summary>Plays the jump; the character leaves the ground ("Grounded" cleared until it rests again).</summary>
    public virtual void Jump()
    {
        actorAni?.SetTrigger("Jump");
        actorAni?.SetBool("Grounded", false);
        airborne = true;
        isJump = true;
    }

    /// <summary>
    /// Sets the walk target (world) and arms the turn; <paramref name="done"/> runs on arrival. An earlier walk stops
    /// at once; its callbacks stay and run at the next arrival.
    /// </summary>
    public virtual void MoveTarget(Vector3 target, Action? done)
    {
        if (done is not null) MoveCompleted.Add(done);
        targetPos = target;
        isRotate = false;
        canRotate = true;
        isMove = false;
    }

    /// <summary>Stops or resumes walking towards the current target.</summary>
    public void SetMoveActive(bool move)
    {
        isMove = move;
        actorAni?.SetFloat("MoveSpeed", move ? 1f : 0f);
    }

    /// <summary>Called after a walk arrived and its callbacks ran. Nothing in the base.</summary>
    public virtual void MoveComplete() { }

    protected override void OnPhysicsTick()
    {
        if (isDead || myRigidBody is null) return;
        float step = Time.FixedDeltaTime;

        // Fall: leaving the ground in the move state, or, once released, in any state (off a ledge while walking,
        // down from a spring's jump), so that a fall always looks like one.
        float vy = myRigidBody.Velocity.Y;
        if (vy <= -1f && actorAni is not null && (isRelease || actorAni.GetCurrentStateName(0) == moveState) && actorAni.GetBool("Grounded"))
        {
            actorAni.SetBool("Grounded", false);
            airborne = true;
        }

        // Rest: a released character at rest is on the ground.
        vy = myRigidBody.Velocity.Y;
        if (MathF.Abs(vy) < 0.01f && isRelease && actorAni is not null && !actorAni.GetBool("Grounded"))
        {
            actorAni.SetBool("Grounded", true);
            isJump = false;
            if (airborne) Landed();
            airborne = false;
        }

        // Turn start: a pending target and not rising.
        vy = myRigidBody.Velocity.Y;
        if (canRotate && vy < 0.01f && isRelease)
        {
            Land();
            isRotate = true;
            myRigidBody.Velocity = Vector3.Zero;
            myRigidBody.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
            actorAni?.SetFloat("MoveSpeed", 1f);
            targetPos.Y = Transform.Position.Y;
            targetQua = Rotations.LookRotation(targetPos - Transform.Position, Directions.Up);
            startQua = myRigidBody.Rotation;
            canRotate = false;
        }

        // Turning, only while vertically at rest.
        vy = myRigidBody.Velocity.Y;
        if (isRotate && vy > -0.01f && vy < 0.01f)
        {
            x += step / rotateTime;
            float t = RotateCurve?.Evaluate(x) ?? x;
            // It stands to turn: a spin left from a knock on landing would carry every step past the asked rotation,
            // and the turn would never come within a degree of its target.
            myRigidBody.AngularVelocity = Vector3.Zero;
            myRigidBody.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(startQua, targetQua, MathUtil.Clamp01(t))));
            float yaw = Rotations.ToEuler(myRigidBody.Rotation).Y;
            float targetYaw = Rotations.ToEuler(targetQua).Y;
            if (MathF.Abs(yaw - targetYaw) < 1f)
            {
                myRigidBody.Rotation = targetQua;
                myRigidBody.MoveRotation(targetQua); // replaces the request above, which may lag the snap
                isRotate = false;
                isMove = true;
                x = 0f;
                Log.Debug("旋转完成");
            }
        }

        // Walking.
        vy = myRigidBody.Velocity.Y;
        if (isMove && MathF.Abs(vy) < 1f)
        {
            Vector3 p = Transform.Position;
            var toward = new Vector3(targetPos.X - p.X, 0f, targetPos.Z - p.Z);
            Vector3 dir = toward.Length() > 1e-5f ? Vector3.Normalize(toward) : Vector3.Zero;
            myRigidBody.MovePosition(p + dir * moveSpeed * step);
            float d = Tools.DistanceXZ(myRigidBody.Position, targetPos);
            if (d <= moveSpeed * step)
            {
                var arrived = new Vector3(targetPos.X, Transform.Position.Y, targetPos.Z);
                myRigidBody.Position = arrived;
                myRigidBody.MovePosition(arrived); // replaces the step requested above, so nothing overshoots
                myRigidBody.Velocity = Vector3.Zero;
                isMove = false;
                actorAni?.SetFloat("MoveSpeed", 0f);
                if (MoveCompleted.Count > 0)
                {
                    Action[] callbacks = MoveCompleted.ToArray();
                    MoveCompleted.Clear();
                    foreach (Action cb in callbacks) cb();
                }
                MoveComplete();
                Log.Debug("移动完成");
            }
        }
    }
}
