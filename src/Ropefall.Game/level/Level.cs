using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Input;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Rope;
using Ropefall.Game.UI;

namespace Ropefall.Game.Level;

/// <summary>
/// The root of every level template. It wires the level up (finds the actor and the tutorial hand, builds every rope
/// and counts the ropes that report ready), starts the actor and the hand when play begins, and during play turns
/// the pointer into cuts: every frame the pointer is held, the screen segment from its previous position to the
/// current one goes to every cuttable rope that is still switched on. It also draws the swipe trail.
/// <para>
/// Content: the root carries this component; a direct child of the root carries the <see cref="RopeSolver"/>, with
/// the actor (an object named "Actor" with the <see cref="Actor"/> component) directly below it; the rope components
/// lie anywhere below the root; an optional active <see cref="Tutorial"/>. Optional field <c>Trail</c>: the
/// <see cref="TrailRenderer"/> to draw the swipe with (one is made below the root when it is empty).
/// </para>
/// </summary>
public class Level : Component
{
    /// <summary>The pointer position that means "no previous position in this press", in screen pixels.</summary>
    public static readonly Vector2 NoClickPos = new(10000f, 10000f);

    /// <summary>The level's cuttable ropes, in the order <see cref="InitLevel"/> found them.</summary>
    public readonly List<CanCutRope> canCutRopes = new();

    /// <summary>The pointer's position at the previous frame of the current press (pixels), or <see cref="NoClickPos"/>.</summary>
    public Vector2 laterClickPos = NoClickPos;

    /// <summary>The level's actor, found by <see cref="InitLevel"/>.</summary>
    public Actor? actor;

    /// <summary>How many ropes have reported ready.</summary>
    public int initDoneNum;

    /// <summary>How many rope components <see cref="InitLevel"/> found.</summary>
    public int allRopeNum;

    /// <summary>The level's tutorial hand, or null.</summary>
    public Tutorial? tutorial;

    /// <summary>Draws the swipe while the pointer is held; made below the level root on first use when not set.</summary>
    public TrailRenderer? Trail;

    /// <summary>Seconds a dead end lasts before the in-level window suggests trying again.</summary>
    public const float DeadEndSeconds = 3f;

    /// <summary>Speed in metres per second below which a body counts as at rest.</summary>
    public const float RestSpeed = 0.05f;

    /// <summary>
    /// Distance in metres a walking actor must get from where it was to count as getting somewhere: one that walks on
    /// the spot (into a wall it cannot pass) for <see cref="DeadEndSeconds"/> is at a dead end too.
    /// </summary>
    public const float WalkProgress = 0.1f;

    private Vector3 walkedFrom;
    private bool walking;

    /// <summary>Seconds the level has been at a dead end without a pause; 0 while it is not at one.</summary>
    public float deadEndTime;

    /// <summary>
    /// True once the level has come to a dead end that it cannot leave by itself (the released actor at rest outside
    /// the goal, or every rope gone and nothing moving, for <see cref="DeadEndSeconds"/>), and the in-level window
    /// shows "TRY AGAIN" with a pulsing Restart. No rule of the level changes: the player may still do what is left.
    /// </summary>
    public bool IsDeadEnd { get; private set; }

    private StageWind? hintShownOn;

    /// <summary>
    /// Prepares the freshly built level: finds the actor below the rope solver and the tutorial hand, and starts
    /// building every rope. The actor's collider is switched on when the last rope reports ready.
    /// </summary>
    public void InitLevel()
    {
        actor = FindActor();
        tutorial = GetComponentInChildren<Tutorial>();

        List<RopeBase> ropes = GetComponentsInChildren<RopeBase>();
        allRopeNum = ropes.Count;
        if (allRopeNum == 0)
        {
            Application.HoldsPicture = false;
            return;
        }
        // The actor falls until its ropes take hold of it: in frames of the same length everywhere, so that it hangs
        // where it does in every run, however long a window's frames take while the level loads.
        Application.SteadyFrames = true;
        foreach (RopeBase r in ropes)
        {
            r.Init(OneRopeInitDone);
            if (r is CanCutRope cuttable) canCutRopes.Add(cuttable);
        }
    }

    /// <summary>
    /// The actor: the object "Actor" directly below the root's child that carries the rope solver (the first such
    /// child); null, with an error line, when the level has none.
    /// </summary>
    private Actor? FindActor()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            if (child.SceneObject.GetComponent<RopeSolver>() is null) continue;
            Transform? actorObject = Transform.Find(child.SceneObject.Name + "/" + CanCutRope.ActorObjectName);
            Actor? found = actorObject?.SceneObject.GetComponent<Actor>();
            if (found is not null) return found;
            break;
        }
        Log.Error($"{SceneObject.Path}: Level: no Actor below the rope solver");
        return null;
    }

    /// <summary>One rope is ready; after the last one the actor's collider goes on.</summary>
    public void OneRopeInitDone()
    {
        initDoneNum++;
        if (initDoneNum < allRopeNum) return;
        // Built: the picture may show, and frames take their own time again.
        Application.HoldsPicture = false;
        Application.SteadyFrames = false;
        if (actor.IsAlive()) actor.SetColliderActive(true);
        else Log.Error($"{SceneObject.Path}: Level: no actor to switch the collider on");
    }

    /// <summary>Play begins: the actor plays its start and the tutorial hand shows.</summary>
    public void BeginPlay()
    {
        if (!actor.IsAlive())
        {
            Log.Error($"{SceneObject.Path}: Level: no actor to begin");
            return;
        }
        actor.BeginPlay();
        if (tutorial.IsAlive()) tutorial.Show();
    }

    /// <summary>
    /// Swipe input: while play runs, the frame's stroke is followed point by point, and every piece of it from the
    /// previous point of the same press (the press point, a point of an earlier frame, or where the pointer came up)
    /// is tested, so a flick that goes down, crosses a rope and comes up inside one frame still cuts.
    /// </summary>
    protected override void OnTick()
    {
        // A rope that never gets built (broken content) must not keep the game's clock steady for good.
        if (initDoneNum < allRopeNum && Engine.SteadyFrames && ++steadyFrames >= MaxSteadyFrames) Engine.SteadyFrames = false;
        if (!LevelSys.Instance.IsBegin) return;
        WatchForDeadEnd();
        foreach (PointerEvent e in Pointer.Events)
        {
            bool hasPrevious = !IsNoClickPos(laterClickPos);
            if (e.Kind == PointerEventKind.Down || !hasPrevious)
            {
                if (e.Kind == PointerEventKind.Up) continue;
                GetTrail().BeginStroke(e.Position);
                laterClickPos = e.Position;
                continue;
            }
            CheckCutRope(laterClickPos, e.Position);
            GetTrail().AddPoint(e.Position);
            laterClickPos = e.Kind == PointerEventKind.Up ? NoClickPos : e.Position;
        }
    }

    private void WatchForDeadEnd()
    {
        if (IsDeadEnd || LevelSys.Instance.IsEnd) return;
        deadEndTime = IsStuck() ? deadEndTime + Time.DeltaTime : 0f;
        if (deadEndTime < DeadEndSeconds) return;
        IsDeadEnd = true;
        Log.Debug($"{SceneObject.Name}: a dead end; the player is asked to try again");
        hintShownOn = WindMgr.Instance.GetWind<StageWind>(WindType.StageWind);
        hintShownOn?.ShowTryAgain(true);
    }

    /// <summary>
    /// True while nothing can happen any more by itself: the released actor rests (not walking, turning or about to
    /// turn) or walks on the spot, or every cuttable rope is cut or gone and no body of the level moves.
    /// </summary>
    private bool IsStuck()
    {
        if (!actor.IsAlive() || actor.isDead) return false;
        if (actor.isRelease && actor.isMove) return IsWalkingOnTheSpot(actor.Transform.Position);
        walking = false;
        if (actor.isRelease) return IsAtRest(actor.MainBody) && !actor.isRotate && !actor.canRotate;
        foreach (CanCutRope r in canCutRopes)
        {
            Ropefall.Engine.Ropes.Rope? sim = r.IsAlive() ? r.Rope : null;
            if (!r.isCut && sim.IsAlive() && sim.Enabled) return false;
        }
        foreach (RigidBody body in GetComponentsInChildren<RigidBody>())
            if (!body.IsKinematic && !IsAtRest(body)) return false;
        return true;
    }

    /// <summary>True while the walking actor stays within <see cref="WalkProgress"/> of where it was; once it gets
    /// further, that place becomes the new mark.</summary>
    private bool IsWalkingOnTheSpot(Vector3 at)
    {
        if (walking && Vector3.Distance(at, walkedFrom) <= WalkProgress) return true;
        walking = true;
        walkedFrom = at;
        return false;
    }

    private static bool IsAtRest(RigidBody? body) => body is null || body.Velocity.Length() < RestSpeed;

    /// <summary>Most frames a level keeps asking for steady frames while its ropes are built: three seconds' worth.</summary>
    public const int MaxSteadyFrames = 180;

    private int steadyFrames;

    /// <summary>The level goes (a reload): its "TRY AGAIN" goes with it, and so do steady frames if it was still being built.</summary>
    protected override void OnDestroyed()
    {
        if (initDoneNum < allRopeNum) Engine.SteadyFrames = false;
        if (hintShownOn.IsAlive()) hintShownOn.ShowTryAgain(false);
    }

    /// <summary>Hands the screen segment (pixels) to every cuttable rope whose simulated rope is still switched on.</summary>
    public virtual void CheckCutRope(Vector2 start, Vector2 end)
    {
        foreach (CanCutRope r in canCutRopes)
        {
            Ropefall.Engine.Ropes.Rope? sim = r.IsAlive() ? r.Rope : null;
            if (sim.IsAlive() && sim.Enabled) r.ScreenSpaceCut(start, end);
        }
    }

    /// <summary>True when <paramref name="pos"/> equals <see cref="NoClickPos"/> within the engine's vector tolerance.</summary>
    private static bool IsNoClickPos(Vector2 pos) => Vector2.DistanceSquared(pos, NoClickPos) < 9.99999944e-11f;

    private TrailRenderer GetTrail()
    {
        if (Trail.IsAlive()) return Trail;
        var obj = new SceneObject("SwipeTrail");
        obj.Transform.SetParent(Transform, false);
        Trail = obj.AddComponent<TrailRenderer>();
        return Trail;
    }
}
