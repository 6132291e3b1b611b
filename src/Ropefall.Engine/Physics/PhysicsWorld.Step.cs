using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ropefall.Engine.Ropes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> kinematicTargets = new();
    private readonly List<JBody> primeNext = new();
    private readonly List<(Vector3 Position, Quaternion Rotation, bool WriteBack)> kinematicPoses = new();

    /// <summary>One fixed step: transforms into bodies, the library step, bodies into transforms, then the reports.</summary>
    public override void PhysicsStep(float dt)
    {
        StepCount++;
        if (layersVersion != LayerTable.Version)
        {
            layersVersion = LayerTable.Version;
            foreach (JBody b in world.RigidBodies) ClearContactsAndWake(b);
        }

        SyncColliders();
        SyncBodiesIn(dt);
        PrimeSleepingBodies(dt);
        PrepareJoints();
        foreach (RopeSolver solver in ropeSolvers) solver.PreStep(dt);

        world.Step(dt, false);
        GuardNonFinite();

        SyncBodiesOut();
        CheckJointBreaks(dt);
        foreach (RopeSolver solver in ropeSolvers) solver.PostStep();
        DetectTriggers();
        CollectCollisions();
    }

    /// <summary>Delivers the trigger and collision reports of the step.</summary>
    public override void AfterPhysicsStep() => DispatchReports();

    /// <summary>
    /// The library turns gravity into velocity at the end of a step for the next one, so a body that wakes (or is
    /// created, or stops being kinematic) would hang still for one step. Bodies that may wake get their gravity now.
    /// </summary>
    private void PrimeSleepingBodies(float dt)
    {
        JVector g = world.Gravity * (dt / world.SubstepCount);
        foreach (JBody b in world.RigidBodies.Inactive) Prime(b, g);
        foreach (JBody b in primeNext) if (b.IsValid) Prime(b, g);
        primeNext.Clear();
    }

    private static void Prime(JBody b, JVector g)
    {
        if (b.MotionType != MotionType.Dynamic) return;
        ref RigidBodyData data = ref b.Data;
        if (!b.AffectedByGravity) g = JVector.Zero;
        MotionAxes allowed = b.AllowedMotion;
        if ((allowed & MotionAxes.LinearX) == 0) g.X = 0f;
        if ((allowed & MotionAxes.LinearY) == 0) g.Y = 0f;
        if ((allowed & MotionAxes.LinearZ) == 0) g.Z = 0f;
        data.DeltaVelocity = g;
        data.DeltaAngularVelocity = JVector.Zero;
    }

    /// <summary>A body that was just created or became dynamic gets gravity from its first step.</summary>
    internal void PrimeGravity(JBody body) => primeNext.Add(body);

    /// <summary>Follows code and hierarchy changes of colliders: new owners, moved statics, new layers.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            int layer = c.SceneObject.Layer;
            if (layer != c.CachedLayer)
            {
                c.CachedLayer = layer;
                if (c.Body is not null) ClearContactsAndWake(c.Body);
                c.Body?.SetActivationState(true);
            }
            if (c.Shape is null) continue; // left out for a bad size or placement
            if (ResolveOwner(c) != c.Owner)
            {
                ChangeOwner(c);
                continue;
            }
            if (c.Owner is not null) continue;

            // A static collider follows its transform by jumping.
            Transform t = c.Transform;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            Vector3 s = t.LossyScale;
            if (s != c.CachedScale)
            {
                Rebind(c);
                continue;
            }
            if (p != c.CachedPosition || q != c.CachedRotation)
            {
                c.CachedPosition = p;
                c.CachedRotation = q;
                c.Body!.Position = p.ToJ();
                c.Body.Orientation = q.ToJ();
            }
        }
    }

    private void SyncBodiesIn(float dt)
    {
        kinematicTargets.Clear();
        kinematicPoses.Clear();
        bool sorted = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            rb.Depth = DepthOf(rb.Transform);
            if (i > 0 && bodies[i - 1].Depth > rb.Depth) sorted = false;

            JBody body = rb.Body!;
            Transform t = rb.Transform;
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            bool moved = p != rb.CachedPosition || q != rb.CachedRotation;

            if (rb.IsKinematic)
            {
                bool writeBack = rb.PendingMovePosition.HasValue || rb.PendingMoveRotation.HasValue;
                Vector3 targetP = rb.PendingMovePosition ?? p;
                Quaternion targetQ = rb.PendingMoveRotation ?? q;
                rb.PendingMovePosition = null;
                rb.PendingMoveRotation = null;
                DriveKinematic(body, rb.BodyPositionFor(targetP, targetQ), targetQ, dt);
                kinematicTargets.Add(rb);
                kinematicPoses.Add((targetP, targetQ, writeBack));
                continue;
            }

            if (moved)
            {
                body.Position = rb.BodyPositionFor(p, q).ToJ();
                body.Orientation = q.ToJ();
            }
            if (rb.PendingMovePosition.HasValue || rb.PendingMoveRotation.HasValue)
            {
                ref RigidBodyData data = ref body.Data;
                Quaternion current = data.Orientation.ToN();
                Vector3 origin = rb.OriginFor(data.Position.ToN(), current);
                Vector3 mp = rb.PendingMovePosition ?? origin;
                Quaternion mq = rb.PendingMoveRotation ?? current;
                data.Position = rb.BodyPositionFor(mp, mq).ToJ();
                data.Orientation = mq.ToJ();
                rb.PendingMovePosition = null;
                rb.PendingMoveRotation = null;
                RefreshProxies(body);
                body.SetActivationState(true);
            }
            if (rb.PendingLinear != Vector3.Zero || rb.PendingAngular != Vector3.Zero)
            {
                body.Velocity += rb.PendingLinear.ToJ();
                body.AngularVelocity += rb.PendingAngular.ToJ();
                rb.PendingLinear = rb.PendingAngular = Vector3.Zero;
                body.SetActivationState(true);
            }
        }
        if (!sorted) SortByDepth();
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the target pose within one step.</summary>
    private static void DriveKinematic(JBody body, Vector3 targetP, Quaternion targetQ, float dt)
    {
        Vector3 p = body.Position.ToN();
        Quaternion q = body.Orientation.ToN();
        Vector3 v = (targetP - p) / dt;
        Quaternion dq = Quaternion.Normalize(targetQ * Quaternion.Conjugate(q));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        Vector3 w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = axis / sinHalf * (angle / dt);
        }
        bool still = v == Vector3.Zero && w == Vector3.Zero;
        if (still && !body.IsActive) return; // a resting kinematic body may sleep
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
    }

    private void SortByDepth()
    {
        for (int i = 1; i < bodies.Count; i++)
        {
            RigidBody x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > x.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = x;
        }
    }

    private void SyncBodiesOut()
    {
        // Kinematic bodies end exactly on their targets.
        for (int i = 0; i < kinematicTargets.Count; i++)
        {
            RigidBody rb = kinematicTargets[i];
            JBody? body = rb.Body;
            if (body is null) continue;
            (Vector3 p, Quaternion q, bool writeBack) = kinematicPoses[i];
            ref RigidBodyData data = ref body.Data;
            Vector3 bodyP = rb.BodyPositionFor(p, q);
            if (data.Position.ToN() != bodyP || data.Orientation.ToN() != q)
            {
                data.Position = bodyP.ToJ();
                data.Orientation = q.ToJ();
                RefreshMovedProxies(body);
            }
            if (writeBack) rb.Transform.SetPositionAndRotation(p, q);
            rb.CachedPosition = rb.Transform.Position;
            rb.CachedRotation = rb.Transform.Rotation;
        }

        // Dynamic bodies drive their transforms, parents before children.
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            if (rb.IsKinematic) continue;
            JBody body = rb.Body!;
            Quaternion q = body.Orientation.ToN();
            Vector3 p = rb.OriginFor(body.Position.ToN(), q);
            Transform t = rb.Transform;
            if (!body.IsActive && t.Position == rb.CachedPosition && t.Rotation == rb.CachedRotation) continue;
            t.SetPositionAndRotation(p, q);
            rb.CachedPosition = t.Position;
            rb.CachedRotation = t.Rotation;
        }
    }

    /// <summary>After a direct placement, the body's shapes get their new boxes in the broad phase.</summary>
    private void RefreshProxies(JBody body)
    {
        foreach (RigidBodyShape s in body.Shapes)
        {
            s.UpdateWorldBoundingBox();
            world.DynamicTree.Update(s);
        }
    }

    /// <summary>
    /// After a kinematic body was put on its exact target (a rounding error from where the step left it), its shapes
    /// get their exact boxes; the broad phase gets a new entry only for a shape whose box left the margin of the
    /// entry it has, as the library's own step decides for every moving body. A new entry every step would rebuild
    /// that part of the tree and search it for pairs again each time, for bones that only sway within their margin.
    /// </summary>
    private void RefreshMovedProxies(JBody body)
    {
        DynamicTree tree = world.DynamicTree;
        foreach (RigidBodyShape s in body.Shapes)
        {
            s.UpdateWorldBoundingBox();
            JBoundingBox box = s.WorldBoundingBox;
            if (!tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(in box)) tree.Update(s);
        }
    }

    private void Subscribe(JBody body) => body.BeginCollide += arbiter => OnBeginCollide(body, arbiter);
}
