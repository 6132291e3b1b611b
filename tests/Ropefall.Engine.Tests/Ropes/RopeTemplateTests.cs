/*
 * Checks how a rope template turns a path of control points into particles, rest lengths and named
 * groups. A path is edited, committed and then generated; the tests follow that order either
 * through RopeRig.Template or by hand with Drain. Generate is a routine, so one test lets the
 * engine run it while the others exhaust it at once. Paths that are too long or not finite end
 * with no particles and a message in Problem instead of an exception.
 */
using System.Numerics;
using Ropefall.Engine.Ropes;
using Ropefall.Engine.Tests.Physics;

namespace Ropefall.Engine.Tests.Ropes;

public class RopeTemplateTests
{
    [Fact]
    public void AStraightPath_GetsAboutTenParticlesPerMetre_AndOneNamedGroupPerControlPoint()
    {
        RopeTemplate t = RopeRig.Template(("start", new Vector3(0, 3, 0)), ("end", Vector3.Zero));

        // 3 m at 0.1 m spacing gives 30 segments, and one more particle than segments.
        Assert.Equal(31, t.Particles.Count);
        Assert.Equal(30, t.RestLengths.Count);
        Assert.All(t.RestLengths, l => Assert.Equal(0.1f, l, 1e-4f));
        Assert.Equal(new[] { "start", "end" }, t.Groups.Select(g => g.Name));
        Assert.Equal(new[] { 0 }, t.FindGroup("start")!.Particles);
        // Particles are numbered along the path, so the last control point owns index 30.
        Assert.Equal(new[] { 30 }, t.FindGroup("end")!.Particles);
        Assert.Equal(Vector3.Zero, t.Particles[30].Position);
        Assert.Equal(0.05f, t.Particles[0].Radius, 1e-6f);
        Assert.Equal(0.1f, t.Particles[7].Mass, 1e-6f);
    }

    [Fact]
    public void Tangents_BendThePath_SoItIsLongerThanTheChord()
    {
        var t = new RopeTemplate();
        t.Path.AddControlPoint(Vector3.Zero, Vector3.Zero, new Vector3(0, 1, 0), Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "a");
        t.Path.AddControlPoint(new Vector3(2, 0, 0), new Vector3(0, 1, 0), Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "b");
        t.Path.Commit();
        Drain(t);

        // The points are 2 m apart, so a path that ignored the tangents would measure 2 and fail.
        // The outgoing tangent of the first point and the incoming one of the second both lift the
        // curve in +Y.
        Assert.True(t.Length > 2.3f, $"length {t.Length}");
        Assert.True(t.Particles.Max(p => p.Position.Y) > 0.5f);
        // Spacing cannot divide a curved length exactly, so the count has some slack: a length of
        // 2.55 m would allow 24 to 27.
        Assert.InRange(t.Particles.Count, (int)(t.Length * 10) - 1, (int)(t.Length * 10) + 2);
    }

    [Fact]
    public void PathChanges_WaitForCommit_AndClearStartsAFreshPath()
    {
        var t = new RopeTemplate();
        t.Path.AddControlPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "a");
        Assert.Empty(t.Path.ControlPoints);
        t.Path.Commit();
        t.Path.Clear();
        t.Path.AddControlPoint(Vector3.One, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "b");
        // Clear is deferred like the additions: the committed path still shows "a" until the next
        // Commit swaps in "b". Single also fails if both points were present.
        Assert.Equal("a", t.Path.ControlPoints.Single().Name);
        t.Path.Commit();
        Assert.Equal("b", t.Path.ControlPoints.Single().Name);
    }

    [Fact]
    public void AChainOfPoints_MakesGroupsInPathOrder_AtThePoints()
    {
        RopeTemplate t = RopeRig.Template(("point0", Vector3.Zero), ("point1", new Vector3(1, 0, 0)), ("point2", new Vector3(1, 1, 0)));

        Assert.Equal(new[] { "point0", "point1", "point2" }, t.Groups.Select(g => g.Name));
        // The corner must be hit exactly, not merely passed within one spacing.
        Assert.Equal(new Vector3(1, 0, 0), t.Particles[t.FindGroup("point1")!.Particles[0]].Position);
        // Two 1 m spans give 20 segments and 21 particles, so the corner is shared and not
        // doubled.
        Assert.Equal(21, t.Particles.Count);
    }

    [Fact]
    public void AZeroLengthPath_StillGeneratesTwoParticles()
    {
        RopeTemplate t = RopeRig.Template(("start", Vector3.One), ("end", Vector3.One));
        // Length divided by spacing is zero here, but a rope needs a particle at each end for its
        // two groups.
        Assert.Equal(2, t.Particles.Count);
        Assert.Equal(0f, t.Length);
    }

    [Fact]
    public void Generation_IsATimedRoutine_ThatACallerCanWaitFor()
    {
        using var scene = new PhysicsScene();
        var t = new RopeTemplate();
        t.Path.AddControlPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "start");
        t.Path.AddControlPoint(new Vector3(0, -1, 0), Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "end");
        t.Path.Commit();
        var host = new SceneObject("Host").AddComponent<Core.Probe>();
        bool done = false;

        // Wait starts Generate as a nested routine and resumes when that has finished.
        host.StartRoutine(Wait());
        scene.Step(3);

        Assert.True(done);
        Assert.True(t.IsGenerated);

        System.Collections.IEnumerator Wait()
        {
            yield return host.StartRoutine(t.Generate());
            // 1 m gives 11 particles. The flag turns true only if they are already there when the
            // wait ends.
            done = t.Particles.Count == 11;
        }
    }

    /// <summary>Paths whose particles would not fit in memory, or whose points are not numbers at all.</summary>
    public static TheoryData<string, Vector3, string> UnbuildablePaths => new()
    {
        { "an end at 1e30", new Vector3(0, 1e30f, 0), "the rope's path is 1E+30 m long: it would need more than 4096 particles" },
        { "an end past 2^31", new Vector3(3e9f, 0, 0), "the rope's path is 3E+09 m long: it would need more than 4096 particles" },
        { "an end a kilometre off", new Vector3(0, -1000, 0), "the rope's path is 1000 m long: it would need more than 4096 particles" },
        { "an infinite end", new Vector3(float.PositiveInfinity, 0, 0), "the rope's path has a point that is not a finite position" },
        { "a NaN end", new Vector3(0, float.NaN, 0), "the rope's path has a point that is not a finite position" },
    };

    /// <summary>
    /// At ten particles per metre, 1 km needs about 10,000, over the limit of 4096. For 3e9 m and
    /// 1e30 m the count does not even fit in an int, so the length has to be judged before any
    /// conversion. NaN needs its own check because every ordering comparison with it is false.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnbuildablePaths))]
    public void APathTooLongOrNotFinite_GeneratesNoParticles_AndSaysWhy(string what, Vector3 end, string problem)
    {
        RopeTemplate t = RopeRig.Template(("start", Vector3.Zero), ("end", end));

        // IsGenerated says that the routine has ended, not that a rope exists; Problem tells the
        // two outcomes apart.
        Assert.True(t.IsGenerated, what);
        Assert.Empty(t.Particles);
        Assert.Empty(t.Groups);
        Assert.Equal(problem, t.Problem);
    }

    [Fact]
    public void ALongRopeWithinTheBound_IsBuilt_AndANewPathClearsTheProblem()
    {
        var t = new RopeTemplate();
        void Straight(float length)
        {
            // The same template is used twice, so without Clear the second path would be appended
            // to the first.
            t.Path.Clear();
            t.Path.AddControlPoint(Vector3.Zero, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "a");
            t.Path.AddControlPoint(new Vector3(length, 0, 0), Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1, 1, Vector4.One, "b");
            t.Path.Commit();
            Drain(t);
        }

        // 10,000 m would need about 100,001 particles and is refused. 400 m needs 4001, just
        // inside the limit, and must also erase the earlier message.
        Straight(1e4f);
        Assert.NotNull(t.Problem);
        Straight(400f);

        Assert.Null(t.Problem);
        Assert.Equal(4001, t.Particles.Count);
    }

    private static void Drain(RopeTemplate t)
    {
        // The yielded values are ignored, so no engine or frame is needed. The path must have been
        // committed beforehand.
        var gen = t.Generate();
        while (gen.MoveNext()) { }
    }
}
