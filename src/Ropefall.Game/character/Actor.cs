using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Character;

using Ropefall.Engine.Ropes;

/// <summary>
/// The character the player saves. It hangs on the cuttable ropes listed in <see cref="BindRopes"/>; each first cut of
/// one of them counts down, and the last one releases it to fall, land and walk where zones send it. Its own small
/// canvas (child "Canvas") pops a speech bubble in when play begins and out at every cut. Reaching the goal it
/// celebrates, faces the camera and wins the level; hurt, it goes limp and fails it.
/// </summary>
public partial class Actor : CharacterBase, ICut
{
    /// <summary>The animator of the direct child "Canvas" (the speech bubble).</summary>
    protected internal Animator? canvasAni;

    /// <summary>The simulated ropes of the cuttable ropes that end at this actor.</summary>
    public List<Rope>? BindRopes;

    /// <summary>The simulated ropes of the around-ropes wound around this actor.</summary>
    public List<Rope>? ArroundRoepes;

    /// <summary>Bound ropes not yet cut; the actor is released when it reaches zero.</summary>
    protected internal int bindNum;

    /// <summary>The rigid body of the head bone "rig:Head".</summary>
    protected internal RigidBody? headRig;

    /// <summary>Bound ropes not yet cut.</summary>
    public int BindNum => bindNum;

    protected override void OnCreate()
    {
        base.OnCreate();
        Transform? canvas = null;
        foreach (Transform child in Transform.Children)
            if (child.SceneObject.Name == "Canvas") { canvas = child; break; }
        if (canvas is null) throw new InvalidOperationException("The actor needs its speech bubble canvas as the child \"Canvas\".");
        canvasAni = canvas.SceneObject.GetComponent<Animator>();
        fxParent = Transform.FindDeep("rig:Hips");
        if (myRigidBody is not null)
            myRigidBody.Constraints = BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        bindNum = BindRopes?.Count ?? 0;
        moveSpeed = Constant.ActorMoveSpeed;
        rotateTime = Constant.ActorRotateTime;
        moveState = Constant.ActorMoveState;
        Transform? head = Transform.FindDeep("rig:Head");
        headRig = head?.SceneObject.GetComponent<RigidBody>();
        SetUpGrip();
    }

    /// <summary>Play begins: the speech bubble pops in.</summary>
    public void BeginPlay() => canvasAni?.SetTrigger("IsStart");

    /// <summary>One of the ropes the actor hangs on was cut for the first time.</summary>
    public virtual void Cut()
    {
        BindNumReduce();
        CanvasAniExit();
    }

    /// <summary>Names of the hand objects, below the forearm bones, that hold what is left of a cut rope.</summary>
    public static readonly string[] HandPaths = ["rig:LeftForeArm/Hand", "rig:RightForeArm/Hand"];

    /// <summary>
    /// Once the released actor has landed and stands with nowhere to go, the piece of each cut rope that stays with it
    /// hangs from its nearer hand, follows the hand and swings on its own, instead of sticking out from a point of the
    /// body. (Until then it pulls on the body as the rope did, so falls, rides and walks are the same.)
    /// </summary>
    private void TieCutRopesToHands()
    {
        if (BindRopes is null) return;
        Transform?[] hands = HandPaths.Select(FindHand).ToArray();
        foreach (Rope rope in BindRopes)
        {
            if (!rope.IsAlive() || rope.SceneObject.GetComponent<CanCutRope>() is not { isCut: true }) continue;
            foreach (RopeAttachment a in rope.SceneObject.GetComponents<RopeAttachment>())
            {
                if (a.Target != Transform || a.ParticleGroup is null) continue;
                Vector3 end = rope.SolverIndexOf(a.ParticleGroup) is int i and >= 0 ? rope.GetParticlePosition(i) : Transform.Position;
                Transform? hand = hands.Where(h => h is not null).MinBy(h => Vector3.DistanceSquared(h!.Position, end));
                if (hand is null) return;
                a.Target = hand;
                a.Kind = RopeAttachmentKind.Static;
                a.PinAtTarget = true;
            }
        }
    }

    private Transform? FindHand(string path)
    {
        string[] parts = path.Split('/');
        return Transform.FindDeep(parts[0])?.Find(parts[1]);
    }

    /// <summary>Counts a cut rope; at zero or below the actor is released.</summary>
    public void BindNumReduce()
    {
        bindNum--;
        if (bindNum <= 0)
        {
            isRelease = true;
            actorAni?.SetTrigger("Release");
            LetGoOfArroundRopes();
        }
    }

    private bool arroundRopesGone;

    /// <summary>True when <paramref name="a"/> ties its rope to the actor or to a part of it (a hand).</summary>
    private bool HoldsOnToMe(RopeAttachment a)
    {
        for (Transform? t = a.Target; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>
    /// Released, the actor drops out of the ropes wound around it, which then hold nothing: they fade out rather than
    /// stay hanging in the air (once; a later <see cref="ReleaseRope"/> fades them again, which changes nothing).
    /// </summary>
    private void LetGoOfArroundRopes()
    {
        if (arroundRopesGone || ArroundRoepes is null) return;
        arroundRopesGone = true;
        foreach (Rope rope in ArroundRoepes)
            if (rope.IsAlive()) HideRope(rope);
    }

    /// <summary>The speech bubble pops out.</summary>
    public void CanvasAniExit() => canvasAni?.SetTrigger("IsExit");

    /// <summary>Comes to rest after a fall: a thud.</summary>
    protected override void Landed() => AudioSvc.Instance.PlayEvent(Transform, PathDefine.LandSound);

    /// <summary>Seconds the released actor must stand still, with nowhere to go, before its rope pieces hang from its hands.</summary>
    public const float SettleSeconds = 0.5f;

    private float settled;
    private bool tiedToHands;

    /// <summary>The base physics tick; then, once the released actor has settled, its rope pieces go to its hands.</summary>
    protected override void OnPhysicsTick()
    {
        base.OnPhysicsTick();
        if (tiedToHands || !isRelease || isDead || myRigidBody is null) return;
        bool still = myRigidBody.Velocity.Length() < 0.05f && !canRotate && !isRotate && !isMove &&
                     actorAni is not null && actorAni.GetBool("Grounded");
        settled = still ? settled + Time.FixedDeltaTime : 0f;
        if (settled < SettleSeconds) return;
        tiedToHands = true;
        TieCutRopesToHands();
    }

    /// <summary>Landing with a target: lets go of every rope.</summary>
    public override void Land() => ReleaseRope();

    /// <summary>
    /// Lets go of the bound ropes (their attachments on the actor switched off; what hangs from an anchor stays there
    /// while it fades) and fades them and the around-ropes out. A missing entry stops the whole operation there.
    /// </summary>
    public void ReleaseRope()
    {
        if (BindRopes is not null)
        {
            foreach (Rope rope in BindRopes)
            {
                if (!rope.IsAlive()) return;
                foreach (RopeAttachment a in rope.SceneObject.GetComponents<RopeAttachment>())
                    if (HoldsOnToMe(a)) a.Enabled = false;
                HideRope(rope);
            }
        }
        if (ArroundRoepes is not null)
        {
            foreach (Rope rope in ArroundRoepes)
            {
                if (!rope.IsAlive()) return;
                HideRope(rope);
            }
        }
    }

    /// <summary>Ropes already reported for want of a rope component, so that a second let-go says nothing more.</summary>
    private readonly HashSet<Rope> ropesWithoutComponent = new();

    /// <summary>
    /// Fades the rope through its rope component. A rope without one (content that put another type in its place)
    /// cannot fade: it is reported once and switched off at once, so the actor is free of it all the same.
    /// </summary>
    private void HideRope(Rope rope)
    {
        RopeBase? component = rope.SceneObject.GetComponent<RopeBase>();
        if (component is not null)
        {
            component.Hide();
            return;
        }
        if (ropesWithoutComponent.Add(rope))
            Log.Error($"{rope.SceneObject.Path}: Actor: no rope component (CanCutRope or ArroundRope) to fade the rope with; it is switched off");
        rope.Enabled = false;
    }

    /// <summary>
    /// Hurt: the base death sequence, then the ropes let go (or, while still hanging, the hips and head stay pinned
    /// where they are and the limbs dangle), and the level fails. Ignored once dead.
    /// </summary>
    public override void Hurt(Vector3 point, Vector3 normal)
    {
        if (isDead) return;
        base.Hurt(point, normal);
        if (isRelease)
        {
            ReleaseRope();
        }
        else
        {
            if (allRigs.Length == 0) throw new InvalidOperationException("The actor's body model has no ragdoll bodies.");
            allRigs[0].Constraints = BodyConstraints.FreezePosition;
            if (headRig is null) throw new InvalidOperationException("The actor's head bone has no rigid body.");
            headRig.Constraints = BodyConstraints.FreezePosition;
        }
        LevelSys.Instance.Fail();
    }

    /// <summary>The walk into the goal arrived: celebrate, face the camera and win the level.</summary>
    public void Win()
    {
        actorAni?.SetTrigger("Complete");
        Quaternion facing = Rotations.Euler(0f, 180f, 0f);
        if (myRigidBody is not null) myRigidBody.Rotation = facing;
        else Transform.Rotation = facing;
        LevelSys.Instance.Win();
    }

    /// <summary>Switches the actor's main collider on or off (the level switches it on once every rope is ready).</summary>
    public void SetColliderActive(bool active)
    {
        if (collider is not null) collider.Enabled = active;
    }
}
