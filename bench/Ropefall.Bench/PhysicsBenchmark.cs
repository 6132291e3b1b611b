/*
 * Times the physics of a ragdoll hung from three ropes, and checks how far a loaded rope
 * stretches. Run drives it all: it repeats RunScene until the code is warm, takes the measured
 * runs, then calls the parameterless HangingRope for the stretch check. Each scene gets its own
 * engine, made current before any object is created and disposed at the end. Both scenes build
 * their ropes with the same longer HangingRope overload, which needs the body it attaches to
 * beforehand.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using GameEngine = Ropefall.Engine.Engine;

namespace Ropefall.Bench;

/// <summary>
/// Cost of one fixed step of a typical level: three 3 m ropes holding an 11-body ragdoll of 3 kg that swings, among
/// 50 static colliders. Single-threaded, 10 simulated seconds per run; 4 s of warm-up runs first (the JIT), then five
/// measured runs. The last line is "physics-step-us N", N the median step time in microseconds of the quietest run.
/// </summary>
internal static class PhysicsBenchmark
{
    private const int Steps = 500; // 10 s at 50 Hz
    private const int Runs = 5;

    public static string Run()
    {
        // Warm-up: the runtime compiles hot code again, optimised, after it has run a while; measure after that.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 4) RunScene(out _, out _);
        var medians = new List<double>();
        string detail = "";
        for (int run = 0; run < Runs; run++)
        {
            List<double> us = RunScene(out float peakStretch, out string state);
            // Sorting lets an index serve as a percentile: of 500 steps, entry 250 is the median
            // and entry 450 the p90.
            us.Sort();
            double median = us[us.Count / 2];
            medians.Add(median);
            // Stretch is a ratio to the rest length, so a peak of 1.012 prints as 1.20 %.
            detail = $"p90 {us[us.Count * 9 / 10]:0.0} µs, peak rope stretch {(peakStretch - 1f) * 100f:0.00} %, {state}";
            Console.WriteLine($"physics run {run + 1}: median {median:0.0} µs per step; {detail}");
        }
        (float rest, float move) = HangingRope();
        // This check is only printed; it has no part in the timing result below.
        Console.WriteLine($"physics 2 m rope, 3 kg at rest after 5 s: stretch {(rest - 1f) * 100f:0.00} %, lowest particle moves {move * 1000f:0.000} mm per step");
        // Other work on the machine only ever adds time: the quietest run is the truest.
        double result = medians.Min();
        return $"median {result:0.0} µs per step in the quietest of {Runs} runs (budget 250 µs; run medians " +
               $"{string.Join(", ", medians.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))}), substeps {PhysicsWorld.DefaultSubstepCount}, " +
               $"iterations {PhysicsWorld.DefaultSolverIterations}\nphysics-step-us {result:0}";
    }

    /// <summary>Builds the scene in a fresh engine and times each of its fixed steps.</summary>
    private static List<double> RunScene(out float peakStretch, out string state)
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        PhysicsWorld world = PhysicsWorld.Get(engine);
        List<Rope> ropes = BuildScene();
        var us = new List<double>(Steps);
        peakStretch = 0f;
        for (int i = 0; i < Steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The time taken is that of the whole engine frame, advanced by one fixed step, not of
            // the solver alone.
            engine.Frame(GameEngine.FixedStep);
            us.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            // The first 50 steps, 1 s, are left out of the peak while the ropes take up the load
            // and the push. The check comes after the step's time is recorded, so it adds nothing
            // to it.
            if (i >= 50)
                foreach (Rope r in ropes) peakStretch = MathF.Max(peakStretch, r.CurrentLength / r.RestLength);
        }
        // Counted after the last step, so it tells whether the bodies were still moving when the
        // run ended.
        int awake = world.Bodies.Count(b => !b.IsSleeping);
        state = $"{world.Bodies.Count} rigid bodies ({awake} awake), {ropes.Sum(r => r.ParticleIndices.Count)} rope particles, " +
                $"{world.Colliders.Count} colliders";
        return us;
    }

    private static List<Rope> BuildScene()
    {
        // Ten columns by five rows, using integer division for the row: i = 27 lands at x 6.2, y
        // -7, z -1. The highest row is at y -4, below where the ragdoll starts.
        for (int i = 0; i < 50; i++)
        {
            var wall = new SceneObject("Static" + i);
            wall.Transform.Position = new Vector3(-12 + (i % 10) * 2.6f, -4f - (i / 10) * 1.5f, (i % 3) - 1);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.3f, 1f);
        }
        var solver = new SceneObject("Ropes").AddComponent<RopeSolver>();
        // The bones come before the ropes because each rope's lower end is attached to a bone's
        // transform.
        Dictionary<string, RigidBody> bones = BuildRagdoll(new Vector3(0, 0, 0));
        var ropes = new List<Rope>
        {
            HangingRope(solver, "RopeLeft", new Vector3(0.69f, -0.3f, 0), bones["LowerArmL"].Transform),
            HangingRope(solver, "RopeRight", new Vector3(-0.69f, -0.3f, 0), bones["LowerArmR"].Transform),
            HangingRope(solver, "RopeHead", new Vector3(0f, -0.02f, 0), bones["Head"].Transform),
        };
        // Every bone gets the same push, so the ragdoll sets off as a whole instead of hanging
        // still.
        foreach (RigidBody b in bones.Values) b.AddForce(new Vector3(1.5f, 0, 0.3f), ForceMode.VelocityChange);
        return ropes;
    }

    /// <summary>A rope from an anchor straight above <paramref name="end"/>, attached to a bone there.</summary>
    private static Rope HangingRope(RopeSolver solver, string name, Vector3 end, Transform bone, float length = 3f)
    {
        // The rope starts straight and vertical, with its two path points exactly the wanted
        // length apart.
        Vector3 top = end + new Vector3(0, length, 0);
        var anchor = new SceneObject(name + "Anchor");
        anchor.Transform.Position = top;
        var obj = new SceneObject(name);
        obj.Transform.SetParent(solver.Transform);
        obj.AddComponent<RopeRenderer>();
        Rope rope = obj.AddComponent<Rope>();
        var template = new RopeTemplate { Thickness = 0.05f };
        // Any points already in the path are dropped, so that it holds just the two added here.
        template.Path.Clear();
        // The names "start" and "end" given to the control points are the groups that Attach looks
        // up later.
        template.Path.AddControlPoint(top, Vector3.Zero, Vector3.Zero, top - end, 0.1f, 0.1f, 1f, 1, Vector4.One, "start");
        template.Path.AddControlPoint(end, Vector3.Zero, Vector3.Zero, end - top, 0.1f, 0.1f, 1f, 1, Vector4.One, "end");
        template.Path.Commit();
        var gen = template.Generate();
        // Generation proceeds one MoveNext at a time, so it is run to its end here before the rope
        // receives the template.
        while (gen.MoveNext()) { }
        rope.Template = template;
        // The anchor has no rigid body, while the other end hangs on a target that has one; hence
        // the two kinds of attachment.
        Attach(rope, anchor.Transform, "start", RopeAttachmentKind.Static);
        Attach(rope, bone, "end", RopeAttachmentKind.Dynamic);
        return rope;
    }

    /// <summary>
    /// Call it only once the rope has its template, because the particle group is found by name in
    /// there.
    /// </summary>
    private static void Attach(Rope rope, Transform target, string group, RopeAttachmentKind kind)
    {
        RopeAttachment a = rope.SceneObject.AddComponent<RopeAttachment>();
        a.Target = target;
        a.ParticleGroup = rope.Template!.FindGroup(group);
        a.Kind = kind;
    }

    /// <summary>
    /// An 11-bone ragdoll of 3 kg, head top at <paramref name="at"/>: each bone's origin is its joint with its parent
    /// bone and its collider hangs off it, as in character models.
    /// </summary>
    private static Dictionary<string, RigidBody> BuildRagdoll(Vector3 at)
    {
        var bones = new Dictionary<string, RigidBody>();
        var root = new SceneObject("Ragdoll");
        root.Transform.Position = at;

        // Turns the collider's own object into the bone. A named parent must already be in the
        // dictionary, or the lookup throws; a null parent puts the bone under the root without a
        // joint.
        RigidBody Bone(string name, string? parent, Vector3 joint, float mass, Collider shape)
        {
            SceneObject o = shape.SceneObject;
            o.Name = name;
            o.Transform.SetParent(parent is null ? root.Transform : bones[parent].Transform);
            // Set after parenting and in world space, so joint positions are measured from the
            // ragdoll's origin, not from the parent bone. LowerArmL at x 0.45 thus sits 0.28 from
            // UpperArmL at 0.17, the length of that capsule.
            o.Transform.Position = at + joint;
            RigidBody rb = o.AddComponent<RigidBody>();
            rb.Mass = mass;
            if (parent is not null)
            {
                RagdollJoint j = o.AddComponent<RagdollJoint>();
                j.ConnectedBody = bones[parent];
                j.SwingLimit = 50f;
            }
            bones[name] = rb;
            return rb;
        }

        // The centre is relative to the bone's origin, which is its joint; Bone renames the object
        // afterwards.
        Collider Box(Vector3 size, Vector3 center)
        {
            var b = new SceneObject("bone").AddComponent<BoxCollider>();
            b.Size = size;
            b.Center = center;
            return b;
        }

        // Direction 0 lays the capsule along x, as for the arms, and 1 along y, as for the legs
        // and head.
        Collider Capsule(float radius, float height, int direction, Vector3 center)
        {
            var c = new SceneObject("bone").AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
            c.Center = center;
            return c;
        }

        // Parents are listed before their children, as Bone requires. The eleven masses add up to
        // 3 kg, so changing one alters the load on the ropes.
        Bone("Pelvis", null, new Vector3(0, -0.8f, 0), 0.5f, Box(new Vector3(0.3f, 0.25f, 0.18f), new Vector3(0, 0.125f, 0)));
        Bone("Chest", "Pelvis", new Vector3(0, -0.55f, 0), 0.6f, Box(new Vector3(0.32f, 0.3f, 0.18f), new Vector3(0, 0.15f, 0)));
        Bone("Head", "Chest", new Vector3(0, -0.25f, 0), 0.25f, Capsule(0.12f, 0.24f, 1, new Vector3(0, 0.12f, 0)));
        Bone("UpperLegL", "Pelvis", new Vector3(0.09f, -0.8f, 0), 0.3f, Capsule(0.07f, 0.38f, 1, new Vector3(0, -0.19f, 0)));
        Bone("UpperLegR", "Pelvis", new Vector3(-0.09f, -0.8f, 0), 0.3f, Capsule(0.07f, 0.38f, 1, new Vector3(0, -0.19f, 0)));
        Bone("LowerLegL", "UpperLegL", new Vector3(0.09f, -1.18f, 0), 0.25f, Capsule(0.06f, 0.38f, 1, new Vector3(0, -0.19f, 0)));
        Bone("LowerLegR", "UpperLegR", new Vector3(-0.09f, -1.18f, 0), 0.25f, Capsule(0.06f, 0.38f, 1, new Vector3(0, -0.19f, 0)));
        Bone("UpperArmL", "Chest", new Vector3(0.17f, -0.3f, 0), 0.15f, Capsule(0.05f, 0.28f, 0, new Vector3(0.14f, 0, 0)));
        Bone("UpperArmR", "Chest", new Vector3(-0.17f, -0.3f, 0), 0.15f, Capsule(0.05f, 0.28f, 0, new Vector3(-0.14f, 0, 0)));
        // The forearm reaches from x 0.45 to 0.69, where BuildScene ends RopeLeft; move both
        // together.
        Bone("LowerArmL", "UpperArmL", new Vector3(0.45f, -0.3f, 0), 0.125f, Capsule(0.045f, 0.24f, 0, new Vector3(0.12f, 0, 0)));
        Bone("LowerArmR", "UpperArmR", new Vector3(-0.45f, -0.3f, 0), 0.125f, Capsule(0.045f, 0.24f, 0, new Vector3(-0.12f, 0, 0)));
        foreach ((string name, RigidBody rb) in bones)
        {
            RagdollJoint? j = rb.GetComponent<RagdollJoint>();
            // The axis follows the limb away from its parent: outwards for arms, up for chest and
            // head, down for legs. The choice rests on the bone names, so a renamed bone may get
            // another axis. The pelvis has no joint and is skipped.
            if (j is not null && name.Contains("Arm")) j.Axis = name.EndsWith('L') ? Directions.Right : -Directions.Right;
            if (j is not null && !name.Contains("Arm")) j.Axis = name.Contains("Head") || name.Contains("Chest") ? Directions.Up : -Directions.Up;
        }
        return bones;
    }

    /// <summary>The stretch and the step-to-step movement of a 2 m rope holding 3 kg, after 5 s.</summary>
    private static (float Stretch, float Move) HangingRope()
    {
        using var engine = GameEngine.CreateStandard(new EngineOptions { LogSink = _ => { } }).MakeCurrent();
        // A sleeping body would show no movement at all, whether or not the rope had really
        // settled.
        PhysicsWorld.Get(engine).AllowSleeping = false;
        var solver = new SceneObject("Ropes").AddComponent<RopeSolver>();
        var load = new SceneObject("Load");
        // The box is 0.3 high, so its top face lies at y 3, just where the rope ends.
        load.Transform.Position = new Vector3(0, 2.85f, 0);
        load.AddComponent<RigidBody>().Mass = 3f;
        load.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        Rope rope = HangingRope(solver, "Rope", new Vector3(0, 3, 0), load.Transform, 2f);
        // 250 steps of 1/50 s let the load settle for 5 s before the movement is watched.
        for (int i = 0; i < 250; i++) engine.Frame(GameEngine.FixedStep);
        float move = 0f;
        Vector3 last = rope.GetParticlePosition(rope.ParticleIndices[^1]);
        for (int i = 0; i < 50; i++)
        {
            engine.Frame(GameEngine.FixedStep);
            Vector3 now = rope.GetParticlePosition(rope.ParticleIndices[^1]);
            // Keeps the largest move within one step over the next 50, not the total drift. The
            // stretch is read after those steps.
            move = MathF.Max(move, Vector3.Distance(now, last));
            last = now;
        }
        return (rope.CurrentLength / rope.RestLength, move);
    }
}
