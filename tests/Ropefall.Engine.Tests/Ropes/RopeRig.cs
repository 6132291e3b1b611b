/*
 * Assembles ropes for the physics tests from a solver, a generated template and attachments.
 * Template turns named control points into particles and groups, Rope places a rope using that
 * template under a solver, and Attach ties one named group to a transform. Hang runs the whole
 * sequence for a load on a single rope. The order matters: the rope needs its template before
 * Attach can look up a group in it.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;

namespace Ropefall.Engine.Tests.Ropes;

/// <summary>Builds ropes the way the game does: a template from two control points, a rope, its attachments.</summary>
internal static class RopeRig
{
    public static RopeSolver Solver() => new SceneObject("Solver").AddComponent<RopeSolver>();

    public static RopeTemplate Template(params (string Name, Vector3 Position)[] points)
    {
        var template = new RopeTemplate { Thickness = 0.05f };
        // Added points are pending until Commit, and Generate works from the committed path. The
        // zero tangents keep the path straight between points.
        template.Path.Clear();
        foreach ((string name, Vector3 p) in points)
            template.Path.AddControlPoint(p, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1f, 1, Vector4.One, name);
        template.Path.Commit();
        var gen = template.Generate();
        // Generate is a routine that could be spread over frames; running it to the end here means
        // the template is complete on return.
        while (gen.MoveNext()) { }
        return template;
    }

    public static Rope Rope(RopeSolver solver, RopeTemplate template, string name = "Rope")
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(solver.Transform);
        obj.AddComponent<RopeRenderer>();
        Rope rope = obj.AddComponent<Rope>();
        rope.Template = template;
        return rope;
    }

    public static RopeAttachment Attach(Rope rope, Transform target, string group, RopeAttachmentKind kind)
    {
        RopeAttachment a = rope.SceneObject.AddComponent<RopeAttachment>();
        a.Target = target;
        // The group carries the name of its control point, so the name passed in must be one given
        // to Template.
        a.ParticleGroup = rope.Template!.FindGroup(group);
        a.Kind = kind;
        return a;
    }

    /// <summary>A rope of <paramref name="length"/> metres straight down from an anchor at <paramref name="top"/>, holding a box.</summary>
    public static (Rope Rope, RigidBody Load, RopeAttachment Top, RopeAttachment Bottom) Hang(Vector3 top, float length, float mass)
    {
        RopeSolver solver = Solver();
        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = top;
        Vector3 end = top - new Vector3(0, length, 0);
        var loadObj = new SceneObject("Load");
        // The box is 0.3 high, so its centre lies 0.15 below the rope's end and its top face meets
        // it. With top at Y = 5 and length 2, the rope ends at 3 and the box centre is at 2.85.
        loadObj.Transform.Position = end - new Vector3(0, 0.15f, 0);
        RigidBody load = loadObj.AddComponent<RigidBody>();
        load.Mass = mass;
        loadObj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        Rope rope = Rope(solver, Template(("start", top), ("end", end)));
        RopeAttachment a = Attach(rope, anchor.Transform, "start", RopeAttachmentKind.Static);
        RopeAttachment b = Attach(rope, loadObj.Transform, "end", RopeAttachmentKind.Dynamic);
        return (rope, load, a, b);
    }

    /// <summary>
    /// Takes the last particle without comparing heights, so it is the lowest just for a rope built
    /// from top to bottom and hanging down, as Hang does.
    /// </summary>
    public static Vector3 Lowest(Rope rope) => rope.GetParticlePosition(rope.ParticleIndices[^1]);
}
