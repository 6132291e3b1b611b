/*
 * Runs an engine with debug drawing switched on and examines the lines that DebugDraw.Collect
 * hands over. Those lines come from two sources: calls such as DebugDraw.Ray made during a frame,
 * and the outlines of the colliders. Each test sets up its objects, runs at least one frame and
 * only then collects. The outlines are checked by geometry (lengths, distances to the shape,
 * centre) rather than by the order of the lines.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

/// <summary>
/// Debug drawing keeps nothing unless it is on; then it holds the lines asked for in the current frame only, and
/// outlines every collider in the world where its shape really is, triggers in their own colour.
/// </summary>
public class DebugDrawTests
{
    /// <summary>
    /// Fills a fresh list on each call, so lines from an earlier collection cannot hide in the
    /// result.
    /// </summary>
    private static List<DebugLine> Collect(Engine engine)
    {
        var lines = new List<DebugLine>();
        DebugDraw.Get(engine)!.Collect(lines);
        return lines;
    }

    private static Engine DebugEngine()
    {
        // The log sink and data directory are taken over from the usual test options; DebugDraw is
        // the setting these tests need on top.
        EngineOptions o = TestEngine.Options();
        return TestEngine.Create(new EngineOptions { CaptureLog = true, LogSink = o.LogSink, DataDirectory = o.DataDirectory, DebugDraw = true });
    }

    /// <summary>Draws one line from its object along +X in each of its frame ticks, while <see cref="Draw"/> is set.</summary>
    private sealed class Pointer : Component
    {
        public bool Draw = true;

        protected internal override void OnTick()
        {
            if (Draw) DebugDraw.Ray(Transform.Position, Directions.Right, Color.Red);
        }
    }

    [Fact]
    public void Off_ByDefault_NothingIsKeptOrOutlined()
    {
        using Engine engine = TestEngine.Create();
        new SceneObject("Box").AddComponent<BoxCollider>();
        new SceneObject("Pointer").AddComponent<Pointer>();
        engine.Run(2);
        // A call from outside any frame must be dropped as well, not only those made by the
        // Pointer during its ticks.
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White);

        Assert.False(DebugDraw.IsOn);
        // Lines holds what was asked for, while Collect would also bring the box's outline; both
        // must be empty.
        Assert.Empty(DebugDraw.Get(engine)!.Lines);
        Assert.Empty(Collect(engine));
    }

    [Fact]
    public void TheLinesAskedForInAFrame_AreThatFramesOnly()
    {
        using Engine engine = DebugEngine();
        DebugDraw.Get(engine)!.OutlineColliders = false;
        var obj = new SceneObject("Pointer");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        Pointer pointer = obj.AddComponent<Pointer>();
        // Three frames, because lines piling up would show only from the second one on, as two
        // lines instead of one.
        for (int frame = 0; frame < 3; frame++)
        {
            engine.Run(1);
            DebugLine line = Assert.Single(Collect(engine));
            Assert.Equal(new DebugLine(new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 3f), Color.Red), line);
        }

        pointer.Draw = false;
        engine.Run(1);
        Assert.Empty(Collect(engine));
    }

    [Fact]
    public void ABox_IsOutlinedByItsTwelveEdges_TurnedScaledAndOffsetAsItsObject()
    {
        using Engine engine = DebugEngine();
        var obj = new SceneObject("Crate");
        obj.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 0f), Rotations.Euler(0f, 0f, 30f));
        // Scale (2, 1, 1) times the size (1, 2, 3) set below gives edges of 2, 2 and 3 m: eight
        // lines of length 2 and four of length 3.
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 3f);
        box.Center = new Vector3(0.5f, 0f, 0f);
        engine.Run(1);

        List<DebugLine> lines = Collect(engine);
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(DebugDraw.ColliderColor, l.Color));
        // Each size (scaled) four times.
        Assert.Equal([2f, 2f, 2f, 2f, 2f, 2f, 2f, 2f, 3f, 3f, 3f, 3f],
            lines.Select(l => MathF.Round(Vector3.Distance(l.From, l.To), 4)).Order());
        // Every corner lies on the box as the physics holds it: its closest point is the corner itself.
        Assert.All(lines, l => AssertNear(l.From, box.ClosestPoint(l.From), 1e-4f));
        // Three edges meet at each of the 8 corners, so the 24 line ends count every corner
        // equally and their mean is the box's centre.
        var centre = lines.Aggregate(Vector3.Zero, (sum, l) => sum + l.From + l.To) / 24f;
        // The centre's offset of 0.5 is scaled by 2 to 1 m along X, then turned by 30° with the
        // object.
        AssertNear(new Vector3(1f, 2f, 0f) + Vector3.Transform(new Vector3(1f, 0f, 0f), Rotations.Euler(0f, 0f, 30f)), centre, 1e-4f);
    }

    [Fact]
    public void SpheresAndCapsules_AreOutlinedOnTheirSurface_AndTriggersInTheirOwnColour()
    {
        using Engine engine = DebugEngine();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(-2f, 1f, 0f);
        ball.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        SphereCollider sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        var pill = new SceneObject("Pill");
        pill.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 0f), Rotations.Euler(0f, 0f, 45f));
        CapsuleCollider capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 2f;
        // 0 lays the capsule along its own X axis, which is why the axis below starts from UnitX.
        capsule.Direction = 0;
        // A disabled collider must leave no outline; its lines would join pillLines and fail the
        // distance check.
        new SceneObject("Off").AddComponent<BoxCollider>().Enabled = false;
        engine.Run(1);

        List<DebugLine> lines = Collect(engine);
        List<DebugLine> ballLines = lines.Where(l => l.Color == DebugDraw.TriggerColor).ToList();
        List<DebugLine> pillLines = lines.Where(l => l.Color == DebugDraw.ColliderColor).ToList();
        // No line may have a third colour, or both filters above would miss it.
        Assert.Equal(lines.Count, ballLines.Count + pillLines.Count);
        Assert.Equal(3 * DebugDraw.CircleSegments, ballLines.Count);
        Assert.All(ballLines, l => AssertNear(1f, Vector3.Distance(l.From, ball.Transform.Position), 1e-4f)); // 0.5 × the largest scale

        // Every point of the capsule's outline is its radius away from its axis, a 1.4 m segment along its turned X.
        Vector3 axis = Vector3.Transform(Vector3.UnitX, pill.Transform.Rotation) * 0.7f;
        // The half length of 0.7 is half the height less the radius, 1 − 0.3; a and b are the
        // centres of the two round ends.
        Vector3 a = pill.Transform.Position - axis, b = pill.Transform.Position + axis;
        Assert.True(pillLines.Count > 4 * DebugDraw.CircleSegments / 2);
        foreach (DebugLine l in pillLines)
            foreach (Vector3 p in new[] { l.From, l.To })
                AssertNear(0.3f, DistanceToSegment(p, a, b), 1e-4f, "a point of the capsule's outline");
        // It reaches both tips.
        Assert.Contains(pillLines, l => Vector3.Distance(l.From, b + Vector3.Normalize(axis) * 0.3f) < 1e-3f);
        Assert.Contains(pillLines, l => Vector3.Distance(l.From, a - Vector3.Normalize(axis) * 0.3f) < 1e-3f);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        // t is where p falls along the segment, 0 at a and 1 at b. The clamp makes points beyond
        // an end measure to that end, which suits the capsule's round caps. a and b must differ,
        // or this divides zero by zero.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
