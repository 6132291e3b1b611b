/*
 * Records trigger and collision events around a fixed step and hands them to component hooks
 * afterwards. While the library steps, OnBeginCollide only stores shape ids and contact numbers in
 * contactBegins. CollectCollisions then turns these into entries of the reports list, behind the
 * trigger entries that DetectTriggers has queued there through QueueTrigger. AfterPhysicsStep
 * calls DispatchReports, which walks the list in order and passes entries through Deliver and
 * DeliverTo, side A before side B. Handlers therefore run outside the library step, where they may
 * switch colliders off.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ropefall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum ReportKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>
    /// The owners' objects are stored when the report is queued, because a collider may have lost
    /// or changed its owner by the time of delivery. Normal and RelativeVelocity are as side A sees
    /// them; trigger reports leave them and Point at zero.
    /// </summary>
    private readonly record struct Report(
        ReportKind Kind, Collider A, SceneObject? AOwner, Collider B, SceneObject? BOwner,
        Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly record struct ContactBegin(ulong ShapeA, ulong ShapeB, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    private readonly List<Report> reports = new();
    private readonly List<ContactBegin> contactBegins = new();
    /// <summary>
    /// Scratch list shared by the DeliverTo calls; each removes what it added.
    /// </summary>
    private readonly List<Component> receivers = new();
    private bool dispatching;

    private void QueueTrigger(ReportKind kind, Collider a, Collider b) =>
        reports.Add(new Report(kind, a, a.Owner?.SceneObject, b, b.Owner?.SceneObject, default, default, default));

    /// <summary>Library callback for a new contact between two shapes; it only records it.</summary>
    private void OnBeginCollide(JBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self) return; // each contact once
        ref ContactData cd = ref arbiter.Handle.Data;
        ContactData.Contact contact;
        // Takes the first slot in use, so an arbiter with several contact points still gives one
        // record, and one with none gives nothing.
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) contact = cd.Contact0;
        else if ((cd.UsageMask & ContactData.MaskContact1) != 0) contact = cd.Contact1;
        else if ((cd.UsageMask & ContactData.MaskContact2) != 0) contact = cd.Contact2;
        else if ((cd.UsageMask & ContactData.MaskContact3) != 0) contact = cd.Contact3;
        else return;
        JBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        // The contact offset is relative to body 1, so the arm of body 2 has to be found by way of
        // the world-space point.
        JVector point = b1.Position + contact.RelativePosition1;
        JVector r1 = contact.RelativePosition1;
        JVector r2 = point - b2.Position;
        // Speed of the surface at the contact, spin included: a body at rest turning at (0, 0, 2)
        // rad/s adds (0, 2, 0) at an arm of (1, 0, 0).
        JVector v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, r1);
        JVector v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, r2);
        contactBegins.Add(new ContactBegin(cd.Key.Key1, cd.Key.Key2, point.ToN(), contact.Normal.ToN(), v1.ToN(), v2.ToN()));
    }

    private void CollectCollisions()
    {
        foreach (ContactBegin c in contactBegins)
        {
            Collider? a = ColliderOf(c.ShapeA), b = ColliderOf(c.ShapeB);
            // A shape id that no longer leads to a collider is dropped, and triggers are left to
            // DetectTriggers.
            if (a is null || b is null || a.IsTrigger || b.IsTrigger) continue;
            // The library's normal points from the first shape towards the second.
            reports.Add(new Report(ReportKind.CollisionEnter, a, a.Owner?.SceneObject, b, b.Owner?.SceneObject,
                c.Point, -Vector3.Normalize(c.Normal), c.VelocityA - c.VelocityB));
        }
        contactBegins.Clear();
    }

    private void DispatchReports()
    {
        // A call from inside a handler returns at once; the running loop checks Count again on
        // each turn and reaches whatever was added.
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Handlers may add reports (a collider switched off inside one ends its pairs); they go out in this pass.
            for (int i = 0; i < reports.Count; i++)
            {
                Report r = reports[i];
                switch (r.Kind)
                {
                    // An exit is sent even when a collider has left the world, since
                    // EndTriggerPairsOf queues exits for just that case.
                    case ReportKind.CollisionEnter:
                    case ReportKind.TriggerExit:
                        Deliver(in r, seenFromB: false);
                        Deliver(in r, seenFromB: true);
                        break;
                    default:
                        // Enter and stay only while both colliders are still in the world.
                        if (r.A.World != this || r.B.World != this) break;
                        Deliver(in r, seenFromB: false);
                        Deliver(in r, seenFromB: true);
                        break;
                }
            }
        }
        finally
        {
            // Runs even if delivery throws: undelivered reports are dropped, and the flag cannot
            // stay set and block later steps.
            reports.Clear();
            dispatching = false;
        }
    }

    /// <summary>
    /// Whether a type overrides a hook cannot change, so entries are kept for good and shared by
    /// all worlds.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, ReportKind), bool> overrideCache = new();

    /// <summary>True when the component type overrides the hook of the report (others are not called at all).</summary>
    private static bool OverridesReport(Type type, ReportKind kind) =>
        overrideCache.GetOrAdd((type, kind), static key =>
        {
            (string name, Type arg) = key.Item2 switch
            {
                ReportKind.TriggerEnter => (nameof(Component.OnTriggerEnter), typeof(Collider)),
                ReportKind.TriggerStay => (nameof(Component.OnTriggerStay), typeof(Collider)),
                ReportKind.TriggerExit => (nameof(Component.OnTriggerExit), typeof(Collider)),
                _ => (nameof(Component.OnCollisionEnter), typeof(Collision)),
            };
            var m = key.Item1.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic, [arg]);
            // For an overridden method, reflection gives the overriding class as declaring type;
            // Component itself means the hook was left alone.
            return m is not null && m.DeclaringType != typeof(Component);
        });

    /// <summary>
    /// Sends one report to the components of one side's collider object and of its rigid body's object. A collision
    /// is made only when a component there listens (most contacts that begin have no listener), and both objects
    /// get the same one.
    /// </summary>
    private void Deliver(in Report r, bool seenFromB)
    {
        // A destroyed collider still passes the report on to its object and its body's object while they live.
        Collider self = seenFromB ? r.B : r.A;
        SceneObject? ownerObject = seenFromB ? r.BOwner : r.AOwner;
        SceneObject own = self.SceneObject;
        Collision? collision = null;
        DeliverTo(own, in r, seenFromB, ref collision);
        // When collider and body share one object, its components hear the report once, not twice.
        if (ownerObject is not null && ownerObject != own) DeliverTo(ownerObject, in r, seenFromB, ref collision);
    }

    private void DeliverTo(SceneObject target, in Report r, bool seenFromB, ref Collision? collision)
    {
        if (target.IsDestroyed) return;
        ReportKind kind = r.Kind;
        Collider other = seenFromB ? r.A : r.B;
        // Receivers are copied before the first call, so a handler that adds or removes components
        // does not disturb the walk over target.Components.
        int start = receivers.Count;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (OverridesReport(components[i].GetType(), kind)) receivers.Add(components[i]);
        for (int i = start; i < receivers.Count; i++)
        {
            Component c = receivers[i];
            // Checked right before the call, so a component disabled by an earlier handler is
            // skipped.
            if (!c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case ReportKind.TriggerEnter:
                    Engine.Call(c, other, static (x, o) => x.OnTriggerEnter(o), "trigger enter");
                    break;
                case ReportKind.TriggerStay:
                    Engine.Call(c, other, static (x, o) => x.OnTriggerStay(o), "trigger stay");
                    break;
                case ReportKind.TriggerExit:
                    Engine.Call(c, other, static (x, o) => x.OnTriggerExit(o), "trigger exit");
                    break;
                default:
                    // Side B gets both vectors negated. If A falls at (0, -5, 0) onto a resting B,
                    // A sees normal (0, 1, 0) and velocity (0, -5, 0), while B sees (0, -1, 0) and
                    // (0, 5, 0).
                    collision ??= seenFromB
                        ? new Collision(r.A, r.Point, -r.Normal, -r.RelativeVelocity)
                        : new Collision(r.B, r.Point, r.Normal, r.RelativeVelocity);
                    Engine.Call(c, collision, static (x, o) => x.OnCollisionEnter(o), "collision enter");
                    break;
            }
        }
        receivers.RemoveRange(start, receivers.Count - start);
    }
}
