/*
 * Checks how cuttable and around-ropes are built, when they report ready, which ropes are refused
 * and how Hide fades one out. RopeScene supplies the engine, the solver and the helpers that make
 * ropes and bodies. Init starts a build and its callback comes on a later frame; the scene's Build
 * wraps this and fails if the callback stays away, so tests about timing or refusal call Init and
 * run the frames themselves. Results are read from rope.Rope, the simulated rope, through its
 * Template, particles and attachments.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Ropes;
using Ropefall.Game.Rope;

namespace Ropefall.Game.Tests.Rope;

public class RopeBuildTests
{
    /// <summary>
    /// ParticleIndices lists the solver's slots in the rope's own order, so the first entry is the
    /// start end and the last the other. Needs a built rope: before that there is no solver or
    /// particle to read.
    /// </summary>
    private static Vector3 FirstParticle(Ropefall.Engine.Ropes.Rope r) => r.Solver!.GetPosition(r.ParticleIndices[0]);

    private static Vector3 LastParticle(Ropefall.Engine.Ropes.Rope r) => r.Solver!.GetPosition(r.ParticleIndices[^1]);

    /// <summary>
    /// The four rows combine a start with or without a body of its own and an end body placed at
    /// the end point or away from it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void CuttableRope_RunsFromStartToEnd_AndTiesItsEnds(bool withStartRig, bool endRigApart)
    {
        using var scene = new RopeScene();
        SceneObject start = scene.Point("Start", new Vector3(-1f, 9f, 0f));
        SceneObject end = scene.Point("End", new Vector3(-1f, 6f, 0f));
        // The start body sits 0.3 m above the start point, so the test can tell whether the rope
        // begins at Start, as it must, or at the body it is tied to.
        var startRig = withStartRig ? scene.Body("StartRig", new Vector3(-1f, 9.3f, 0f)) : null;
        // Set apart, the end body lies 0.4 m below the end point; the rope must still finish at
        // End.
        var endRig = scene.Body("EndRig", endRigApart ? new Vector3(-1f, 5.6f, 0f) : new Vector3(-1f, 6f, 0f));
        CanCutRope rope = scene.CutRope(start.Transform, end.Transform, endRig.Transform, startRig?.Transform);
        // The rope object itself is moved and turned: the rope still lies where its transforms say.
        rope.Transform.Position = new Vector3(3f, 1f, 2f);
        rope.Transform.EulerAngles = new Vector3(0f, 40f, 10f);

        scene.Build(rope);

        Ropefall.Engine.Ropes.Rope sim = rope.Rope!;
        Assert.NotNull(sim.Template);
        AssertNear(start.Transform.Position, FirstParticle(sim), 1e-3f);
        AssertNear(end.Transform.Position, LastParticle(sim), 1e-3f);
        // The second component equals the rope's length in metres: from y = 9 to y = 6 is 3. The
        // rope with coincident ends below gives 0.
        Assert.Equal(new Vector2(1f, 3f), rope.GetComponent<RopeRenderer>()!.UvScale);
        Assert.Equal(0.05f, sim.Template!.Thickness);

        List<RopeAttachment> attachments = rope.GetComponents<RopeAttachment>();
        Assert.Equal(2, attachments.Count);
        Assert.Same(withStartRig ? startRig!.Transform : start.Transform, attachments[0].Target);
        // A start with a body is tied dynamically to that body; without one, the rope is pinned
        // statically to the plain start transform. The end is tied dynamically in both cases.
        Assert.Equal(withStartRig ? RopeAttachmentKind.Dynamic : RopeAttachmentKind.Static, attachments[0].Kind);
        Assert.Equal("start", attachments[0].ParticleGroup!.Name);
        Assert.Same(endRig.Transform, attachments[1].Target);
        Assert.Equal(RopeAttachmentKind.Dynamic, attachments[1].Kind);
        Assert.Equal("end", attachments[1].ParticleGroup!.Name);
        Assert.True(sim.Enabled, "a cuttable rope stays simulated");
    }

    [Fact]
    public void CuttableRope_PassesItsDirectionAsTheNormals()
    {
        using var scene = new RopeScene();
        SceneObject start = scene.Point("Start", new Vector3(0f, 9f, 0f));
        var body = scene.Body("Box", new Vector3(2f, 7f, 0f));
        CanCutRope rope = scene.CutRope(start.Transform, body.Transform, body.Transform);
        scene.Build(rope);

        IReadOnlyList<RopeControlPoint> points = rope.Rope!.Template!.Path.ControlPoints;
        Assert.Equal(new[] { "start", "end" }, points.Select(p => p.Name));
        // The normal is start minus end, (0, 9) - (2, 7) = (-2, 2), and is not scaled to length
        // one. The end point carries the opposite vector.
        Assert.Equal(new Vector3(-2f, 2f, 0f), points[0].Normal);
        Assert.Equal(new Vector3(2f, -2f, 0f), points[1].Normal);
        Assert.All(points, p =>
        {
            // With both tangents zero, the path between the two points is a straight line.
            Assert.Equal(Vector3.Zero, p.InTangent);
            Assert.Equal(Vector3.Zero, p.OutTangent);
            Assert.Equal(0.1f, p.Mass);
            Assert.Equal(1, p.Phase);
        });
    }

    /// <summary>
    /// Start and End are the same transform here, so the length and the direction are both zero.
    /// The build must get through without dividing by that length, and leaves zero normals and a
    /// zero texture scale along the rope.
    /// </summary>
    [Fact]
    public void CuttableRope_WithCoincidentEnds_StillBuilds()
    {
        using var scene = new RopeScene();
        var body = scene.Body("Box", new Vector3(0f, 7f, 0f));
        SceneObject point = scene.Point("Start", new Vector3(0f, 7f, 0f));
        CanCutRope rope = scene.CutRope(point.Transform, point.Transform, body.Transform);

        scene.Build(rope);

        Assert.Equal(new Vector2(1f, 0f), rope.GetComponent<RopeRenderer>()!.UvScale);
        Assert.All(rope.Rope!.Template!.Path.ControlPoints, p => Assert.Equal(Vector3.Zero, p.Normal));
    }

    [Fact]
    public void CuttableRope_ReportsReadyOnce_OnALaterFrame()
    {
        using var scene = new RopeScene();
        SceneObject start = scene.Point("Start", new Vector3(0f, 9f, 0f));
        var body = scene.Body("Box", new Vector3(0f, 7f, 0f));
        CanCutRope rope = scene.CutRope(start.Transform, body.Transform, body.Transform);
        scene.Run(1);

        int calls = 0;
        rope.Init(() => calls++);
        // The callback must not come from inside Init: callers may still be setting things up when
        // Init returns.
        Assert.Equal(0, calls);
        // Runs well past the moment of readiness, so a callback repeated on later frames would
        // raise the count above one.
        scene.Run(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CuttableRope_WithoutRopeRenderer_NeverReportsReady()
    {
        using var scene = new RopeScene();
        SceneObject start = scene.Point("Start", new Vector3(0f, 9f, 0f));
        var body = scene.Body("Box", new Vector3(0f, 7f, 0f));
        CanCutRope rope = scene.CutRope(start.Transform, body.Transform, body.Transform);
        SceneObject.Destroy(rope.GetComponent<RopeRenderer>());
        // The frame lets the removal of the renderer take effect, so Init finds the rope without
        // one.
        scene.Run(1);

        bool ready = false;
        rope.Init(() => ready = true);
        scene.Run(30);

        Assert.False(ready);
        Assert.Null(rope.Rope!.Template);
        Assert.Contains(scene.Engine.Errors(), l => l.Contains("RopeRenderer"));
    }

    /// <summary>
    /// The distance is the box's x for a cuttable rope and the second point's y for an around-rope.
    /// 1e30 is so large that its square overflows a float, and 3e9 lies beyond the range of an int.
    /// 2e4 is merely too long: 4096 particles over 20 km would sit almost 5 m apart.
    /// </summary>
    [Theory]
    [InlineData("cuttable", 1e30f)]
    [InlineData("cuttable", -3e9f)]
    [InlineData("around", 2e4f)]
    public void ARopeTooLongToSimulate_IsRefusedWithOneLine_AndNeverReportsReady(string kind, float far)
    {
        using var scene = new RopeScene();
        RopeBase rope;
        if (kind == "cuttable")
        {
            SceneObject start = scene.Point("Start", new Vector3(0f, 9f, 0f));
            var body = scene.Body("Box", new Vector3(far, 7f, 0f));
            rope = scene.CutRope(start.Transform, body.Transform, body.Transform);
        }
        else
        {
            // An around-rope takes its path from its child objects, so the two points are parented
            // to it before the component is added.
            SceneObject obj = scene.RopeObject("Rope");
            scene.Point("p0", Vector3.Zero, obj.Transform);
            scene.Point("p1", new Vector3(0f, far, 0f), obj.Transform);
            rope = obj.AddComponent<ArroundRope>();
        }
        scene.Run(1);

        bool ready = false;
        rope.Init(() => ready = true);
        scene.Run(10);

        Assert.False(ready);
        Assert.Null(rope.Rope!.Template);
        // One line in total, although ten frames run after the refusal. The length in the middle
        // of the message is left open, as only its beginning and end are compared.
        string line = Assert.Single(scene.Engine.Errors());
        Assert.StartsWith($"error: RopeSolver/Rope: {rope.GetType().Name}: the rope's path is ", line);
        Assert.EndsWith(" m long: it would need more than 4096 particles; the rope is not built", line);
    }

    [Fact]
    public void AroundRope_FollowsItsChildren_AndSwitchesOffOneFrameAfterItsTemplate()
    {
        using var scene = new RopeScene();
        SceneObject obj = scene.RopeObject("Around");
        obj.Transform.Position = new Vector3(0.5f, 6f, 0f);
        var local = new[] { new Vector3(-0.3f, 0.2f, -0.2f), new Vector3(0f, 0f, -0.3f), new Vector3(0.3f, 0.2f, -0.2f) };
        for (int i = 0; i < local.Length; i++)
        {
            var child = new SceneObject("p" + i);
            child.Transform.SetParent(obj.Transform);
            child.Transform.LocalPosition = local[i];
        }
        ArroundRope rope = obj.AddComponent<ArroundRope>();
        Ropefall.Engine.Ropes.Rope sim = obj.GetComponent<Ropefall.Engine.Ropes.Rope>()!;
        // A finished template from elsewhere is put on the rope first, to show that Init drops it
        // at once and builds a new one from the children.
        var old = new RopeTemplate();
        old.Path.AddControlPoint(new RopeControlPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1f, 1, Vector4.One, "a"));
        old.Path.AddControlPoint(new RopeControlPoint(Directions.Right, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1f, 1, Vector4.One, "b"));
        old.Path.Commit();
        sim.Template = old;
        scene.Run(1);

        // -1 stands for "not seen yet". The loop notes the first frame after which a template is
        // there and stops once the callback has noted its own, after ten frames at the latest.
        int readyFrame = -1, templateFrame = -1;
        rope.Init(() => readyFrame = (int)scene.Engine.FrameCount);
        Assert.Null(sim.Template);
        for (int i = 0; i < 10 && readyFrame < 0; i++)
        {
            scene.Run(1);
            if (templateFrame < 0 && sim.Template is not null) templateFrame = (int)scene.Engine.FrameCount;
        }

        // Ready comes exactly one frame after the template, not on the same frame.
        Assert.Equal(templateFrame + 1, readyFrame);
        Assert.NotSame(old, sim.Template);
        Assert.False(sim.Enabled);
        IReadOnlyList<RopeControlPoint> points = sim.Template!.Path.ControlPoints;
        Assert.Equal(new[] { "point0", "point1", "point2" }, points.Select(p => p.Name));
        // The path is kept in the rope object's local space, so the control points equal the
        // children's local positions. The particles live in the solver, hence the TransformPoint
        // further down before they are compared.
        Assert.Equal(local, points.Select(p => p.Position));
        Assert.All(points, p => Assert.Equal(Directions.Up, p.Normal));
        AssertNear(obj.Transform.TransformPoint(local[0]), FirstParticle(sim), 1e-3f);
        Assert.True(obj.GetComponent<RopeRenderer>()!.StrandCount > 0, "a switched-off around-rope is still drawn");
    }

    [Fact]
    public void Hide_FadesTheRopesOwnTint_ThenSwitchesTheRopeOff()
    {
        using var scene = new RopeScene();
        var (rope, _) = scene.Hang("Box", new Vector3(0f, 9f, 0f), new Vector3(0f, 7f, 0f));
        // A second rope that is never hidden, to show that the fade stays on one rope and does not
        // reach others through a shared look.
        var (other, _) = scene.Hang("Box2", new Vector3(1f, 9f, 0f), new Vector3(1f, 7f, 0f));
        RopeRenderer look = rope.GetComponent<RopeRenderer>()!;

        rope.Hide();
        // The repeated call must not hurry the fade: alpha still has to be between 0.05 and 0.95
        // after 0.5 s, and 0 by 1.05 s.
        rope.Hide();
        scene.RunSeconds(0.5f);
        Assert.InRange(look.Tint.W, 0.05f, 0.95f);
        Assert.Equal(1f, look.Tint.X);
        // The rope goes on being simulated while it fades and is switched off only once it can't
        // be seen.
        Assert.True(rope.Rope!.Enabled);
        scene.RunSeconds(0.55f);

        Assert.Equal(0f, look.Tint.W);
        Assert.False(rope.Rope!.Enabled);
        Assert.Equal(Vector4.One, other.GetComponent<RopeRenderer>()!.Tint);
        Assert.True(other.Rope!.Enabled);
        // Hiding is not cutting: both ends stay tied and isCut stays false.
        Assert.Equal(2, rope.GetComponents<RopeAttachment>().Count);
        Assert.False(rope.isCut);
    }

    /// <summary>
    /// The rope is switched off at the end of the fade, and without a renderer there is nothing to
    /// fade. It must therefore still be on after 1.5 s, longer than the fade takes in the test
    /// above.
    /// </summary>
    [Fact]
    public void Hide_WithoutARenderer_LeavesTheRopeOn()
    {
        using var scene = new RopeScene();
        var (rope, _) = scene.Hang("Box", new Vector3(0f, 9f, 0f), new Vector3(0f, 7f, 0f));
        SceneObject.Destroy(rope.GetComponent<RopeRenderer>());
        scene.Run(1);

        rope.Hide();
        scene.RunSeconds(1.5f);

        Assert.True(rope.Rope!.Enabled);
    }
}
