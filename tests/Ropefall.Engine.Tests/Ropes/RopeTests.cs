/*
 * Runs the rope simulation end to end and checks how ropes stretch, tear, attach, collide, sleep
 * and feed their renderer. A typical test creates a PhysicsScene, hangs a load from an anchor at
 * height 5 with RopeRig.Hang, advances the scene, and compares particle and body positions with
 * plain geometry. The scene comes first in each test, and the rope and bodies are made while it is
 * alive. Tearing takes two calls in order: Tear marks an element, then RebuildConstraints takes
 * the marked ones out of the rope. A 2 m rope here has 20 elements joining 21 particles, which is
 * where the counts and indices come from.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using Ropefall.Engine.Tests.Physics;

namespace Ropefall.Engine.Tests.Ropes;

public class RopeTests
{
    /// <summary>
    /// Two phases share one scene: 250 steps that record the worst stretch while the load settles,
    /// then 50 that record the largest single-step movement of the rope's lowest particle.
    /// </summary>
    [Fact]
    public void ATwoMetreRope_HoldsAThreeKilogramBody_WithLittleStretchAndNoJitter()
    {
        using var scene = new PhysicsScene();
        scene.World.AllowSleeping = false; // measure the rope awake
        (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);

        float peak = 0f;
        for (int i = 0; i < 250; i++)
        {
            scene.Step();
            // The ratio is 1 at rest length, so the 1.03 limit below allows this 2 m rope to reach
            // 2.06 m at its worst moment, including the first jolt of the load.
            peak = MathF.Max(peak, rope.CurrentLength / rope.RestLength);
        }
        float maxMove = 0f;
        Vector3 last = RopeRig.Lowest(rope);
        for (int i = 0; i < 50; i++)
        {
            scene.Step();
            Vector3 now = RopeRig.Lowest(rope);
            maxMove = MathF.Max(maxMove, Vector3.Distance(now, last));
            last = now;
        }

        float stretch = rope.CurrentLength / rope.RestLength - 1f;
        Assert.True(stretch < 0.03f, $"stretch at rest {stretch:P2}");
        Assert.True(peak < 1.03f, $"peak stretch {peak:F4}");
        Assert.True(maxMove < 0.001f, $"lowest particle moved {maxMove * 1000:F3} mm in a step");
        // The anchor at 5 less 2 m of rope puts the rope's end at 3, and the body's centre hangs
        // 0.15 below that, at 2.85. The 0.08 tolerance leaves room for the 0.06 m that a 3%
        // stretch would add.
        Assert.Equal(3f - 0.15f, load.Transform.Position.Y, 0.08f);
    }

    /// <summary>
    /// Covers the first element, one in the middle and the last, because a tear at either end
    /// leaves a single loose particle instead of a second piece of rope.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(19)]
    public void TearingAnyElement_LetsTheBodyFallWithinTheNextStep(int element)
    {
        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        scene.StepSeconds(2f);
        // The load must hang still before the tear; otherwise the downward speed measured after
        // one step could be left over from settling.
        Assert.Equal(0f, load.Velocity.Y, 0.05f);
        RopeRenderer renderer = rope.GetComponent<RopeRenderer>()!;
        Assert.Equal(1, renderer.StrandCount);

        RopeElement torn = rope.Elements[element];
        float y = load.Transform.Position.Y;
        rope.Tear(torn);
        // Tear by itself leaves the element in the list. The rebuild has to come before the step
        // for the load to be released within that step.
        rope.RebuildConstraints();
        scene.Step();

        // Torn at the top, the stretched rope still pulls a little on the falling body; it falls all the same.
        Assert.True(load.Velocity.Y < -0.02f, $"velocity after one step {load.Velocity}");
        Assert.True(load.Transform.Position.Y < y);
        Assert.Equal(19, rope.Elements.Count);
        Assert.DoesNotContain(torn, rope.Elements);
        // A strand needs at least one element. Tearing element 0 parts particle 0 from the other
        // 20, which form the one strand; tearing element 10 leaves particles 0 to 10 and 11 to 20,
        // so two strands.
        Assert.Equal(element == 0 || element == 19 ? 1 : 2, renderer.StrandCount);
        scene.StepSeconds(1f);
        Assert.True(load.Transform.Position.Y < 2f);
    }

    /// <summary>
    /// A sleeping body is not moved by the simulation, so a tear has to wake the load or keep it
    /// awake. The cases tear exactly at the step where it falls asleep and 1, 2 and 10 steps
    /// earlier.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void TearingARope_AroundTheMomentItsLoadGoesToSleep_StillLetsTheLoadFall(int stepsBeforeSleep)
    {
        // The same scene twice: the first finds the step at which the hanging load goes to sleep, the second tears
        // the rope that many steps before it (0: just asleep). One step before is the moment that used to leave the
        // load hanging in the air.
        int sleepsAt;
        using (var probe = new PhysicsScene())
        {
            (_, RigidBody l, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
            sleepsAt = 0;
            // The cap of 1000 steps turns a load that never sleeps into a failed assertion instead
            // of an endless loop.
            while (!l.IsSleeping && sleepsAt < 1000) { probe.Step(); sleepsAt++; }
            Assert.True(l.IsSleeping, "the hanging load goes to sleep");
        }

        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        // The step count carries over from the probe scene because identical scenes run
        // identically, which TheSameRopeScene_RunTwice_EndsIdentically checks. If that broke, this
        // test would tear at the wrong moment and could pass without testing anything.
        for (int i = 0; i < sleepsAt - stepsBeforeSleep; i++) scene.Step();
        float y = load.Transform.Position.Y;

        rope.Tear(rope.Elements[10]);
        rope.RebuildConstraints();
        scene.StepSeconds(0.5f);

        // The load must drop by more than half a metre, far beyond what settling or stretch could
        // explain, so a load left hanging in the air cannot pass.
        Assert.True(load.Transform.Position.Y < y - 0.5f, $"the load stayed at {load.Transform.Position.Y} (was {y})");
    }

    [Fact]
    public void Tears_StayListedUntilTheRebuild_SoEveryElementOfAPassCanBeTested()
    {
        using var scene = new PhysicsScene();
        (Rope rope, _, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 1f);
        scene.Step();
        RopeElement a = rope.Elements[3], b = rope.Elements[4];

        rope.Tear(a);
        rope.Tear(b);
        // Tearing the same element a second time must not count twice: two distinct elements are
        // torn, so the rebuild takes 20 down to 18, not 17.
        rope.Tear(a);

        // The list keeps its length between Tear and the rebuild, so code that walks Elements and
        // tears as it goes does not have entries shift under it.
        Assert.Equal(20, rope.Elements.Count);
        Assert.True(a.IsTorn && b.IsTorn);
        rope.RebuildConstraints();
        Assert.Equal(18, rope.Elements.Count);
        // A torn element still names its two neighbouring particles after it has left the rope, so
        // a caller holding it can tell where the break was.
        Assert.Equal(a.Particle1 + 1, a.Particle2);
    }

    [Fact]
    public void SwitchingOffTheBodysAttachment_DropsTheBody_WhileTheRopeStillHangsFromItsAnchor()
    {
        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, RopeAttachment top, RopeAttachment bottom) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        scene.StepSeconds(1f);
        Assert.True(top.IsAttached && bottom.IsAttached);

        // The change is made between steps, and IsAttached is checked after the scene has run on.
        bottom.Enabled = false;
        scene.StepSeconds(1f);

        Assert.False(bottom.IsAttached);
        Assert.True(load.Transform.Position.Y < 0f);
        Assert.Equal(5f, rope.GetParticlePosition(rope.ParticleIndices[0]).Y, 1e-3f);
        // Without the load, the rope's free end stays at about 5 - 2 = 3, while the load has
        // fallen from 2.85 to below 0.
        Assert.Equal(3f, RopeRig.Lowest(rope).Y, 0.1f);
    }

    [Fact]
    public void SwitchingOffTheAnchorAttachment_DropsRopeAndBodyTogether()
    {
        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, RopeAttachment top, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        scene.StepSeconds(1f);

        top.Enabled = false;
        scene.StepSeconds(0.5f);

        Assert.True(rope.GetParticlePosition(rope.ParticleIndices[0]).Y < 4f);
        Assert.True(load.Transform.Position.Y < 2f);
        // The bottom attachment still works during the fall, so the 0.15 offset between the rope's
        // end and the body's centre is kept.
        Assert.Equal(load.Transform.Position.Y + 0.15f, RopeRig.Lowest(rope).Y, 0.05f);
    }

    [Fact]
    public void ASwitchedOffRope_TakesNoPartAndStaysWhereItLay()
    {
        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        scene.StepSeconds(1f);
        // ToArray takes the snapshot now. Select is lazy, so without it the positions would be
        // read only at the comparison, after the rope had been switched off and the scene stepped.
        Vector3[] before = rope.ParticleIndices.Select(rope.GetParticlePosition).ToArray();

        rope.Enabled = false;
        scene.StepSeconds(1f);

        Assert.False(rope.IsSimulated);
        // The comparison is exact: a disabled rope must not drift by even a rounding error.
        Assert.Equal(before, rope.ParticleIndices.Select(rope.GetParticlePosition).ToArray());
        Assert.True(load.Transform.Position.Y < 0f, "nothing holds the body any more");
        Assert.Equal(1, rope.GetComponent<RopeRenderer>()!.StrandCount);

        rope.Enabled = true;
        scene.Step();
        Assert.True(rope.IsSimulated);
    }

    [Fact]
    public void AStaticAttachment_FollowsItsMovingTarget()
    {
        using var scene = new PhysicsScene();
        (Rope rope, _, RopeAttachment top, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 1f);
        scene.Step();

        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.02 m add up to 1 m. The 0.01 m tolerance below is smaller than one
            // move, so a particle trailing its target by a whole step would fail.
            top.Target!.Position += new Vector3(0.02f, 0, 0);
            scene.Step();
        }

        Vector3 first = rope.GetParticlePosition(rope.ParticleIndices[0]);
        Assert.Equal(1f, first.X, 0.01f);
        Assert.Equal(5f, first.Y, 0.01f);
    }

    [Fact]
    public void ADynamicAttachment_PullsOnItsBody_AndTheBodyPullsOnTheRope()
    {
        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        scene.StepSeconds(1f);

        // This adds 30 m/s sideways at once, whatever the body's mass, so the rope has to turn a
        // straight flight into a swing.
        load.AddForce(new Vector3(30, 0, 0), ForceMode.VelocityChange);
        scene.StepSeconds(0.3f);

        Assert.True(RopeRig.Lowest(rope).X > 0.3f, "the rope's end went with the body");
        // The load started at about 2.85 and gravity can only lower it, so a height above 3 can
        // come only from the rope pulling it round its arc.
        Assert.True(load.Transform.Position.Y > 3f, "the rope swung the body up instead of letting it fly off");
        AssertNear(load.Transform.Position + new Vector3(0, 0.15f, 0), RopeRig.Lowest(rope), 0.3f);
    }

    [Fact]
    public void RopeParticles_LieOnLevelColliders_ButPassThroughOtherRopes()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("Beam", new Vector3(0, 1, 0), new Vector3(0.4f, 0.4f, 4f));
        RopeSolver solver = RopeRig.Solver();
        Rope draped = RopeRig.Rope(solver, RopeRig.Template(("start", new Vector3(-1, 2, 0)), ("end", new Vector3(1, 2, 0))), "Draped");
        Rope crossing = RopeRig.Rope(solver, RopeRig.Template(("start", new Vector3(0, 2.6f, -1)), ("end", new Vector3(0, 2.6f, 1))), "Crossing");
        RopeRig.Attach(crossing, new SceneObject("A").Transform, "start", RopeAttachmentKind.Static).Target!.Position = new Vector3(0, 2.6f, -1);
        RopeRig.Attach(crossing, new SceneObject("B").Transform, "end", RopeAttachmentKind.Static).Target!.Position = new Vector3(0, 2.6f, 1);

        scene.StepSeconds(2f);

        Vector3 middle = draped.GetParticlePosition(draped.ParticleIndices[10]);
        // The beam is centred at height 1 and is 0.4 high, so its top is at 1.2; a resting
        // particle's centre lies 0.05 above that.
        Assert.Equal(1.2f + 0.05f, middle.Y, 0.03f);
        // Half the rope is 1 m long. About 0.2 m lies on the beam from its middle to its edge and
        // the other 0.8 m hangs from 1.2, ending near 0.4, so a particle below 0 means the rope
        // slipped off or went through.
        Assert.All(draped.ParticleIndices.Select(draped.GetParticlePosition), p => Assert.True(p.Y > 0f));
        Assert.True(crossing.GetParticlePosition(crossing.ParticleIndices[10]).Y < 2.6f);
    }

    [Fact]
    public void ARopeAsleepOnACollider_Falls_WhenItsLayerStopsMeetingThatCollider()
    {
        using var scene = new PhysicsScene();
        // Layer numbers follow the order of the names, so Ghost is layer 1, and the pair switches
        // off contact between Ghost and Default.
        Layers.Configure(new[] { "Default", "Ghost" }, Array.Empty<string>(), new[] { ("Ghost", "Default") });
        PhysicsScene.Box("Beam", new Vector3(0, 1, 0), new Vector3(4f, 0.4f, 4f));
        Rope rope = RopeRig.Rope(RopeRig.Solver(), RopeRig.Template(("start", new Vector3(-1, 1.3f, 0)), ("end", new Vector3(1, 1.3f, 0))));
        scene.StepSeconds(4f);
        float lying = rope.GetParticlePosition(rope.ParticleIndices[10]).Y;
        Assert.True(lying > 1.2f);

        // Nothing touches or pushes the rope here; the layer change alone has to wake it, or it
        // would go on resting on a collider it no longer meets.
        rope.SceneObject.Layer = 1;
        scene.StepSeconds(0.5f);

        Assert.True(rope.GetParticlePosition(rope.ParticleIndices[10]).Y < lying - 0.5f);
    }

    [Fact]
    public void ARope_IgnoresTheLimbsBelowTheBodyItHangsOn_ButNotOtherBodies()
    {
        using var scene = new PhysicsScene();
        (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
        // A kinematic load holds the rope's lower end still, so the rope stays on its line through
        // x = 0, from height 5 to 3.
        load.IsKinematic = true;
        RigidBody Limb(string name, Transform? parent)
        {
            // The sphere spans heights 3.1 to 3.5, right across the rope. With gravity switched
            // off below, any speed it gains must come from contact with the rope.
            SphereCollider s = PhysicsScene.Sphere(name, new Vector3(0, 3.3f, 0), 0.2f, body: true);
            if (parent is not null) s.Transform.SetParent(parent);
            s.AttachedRigidBody!.UseGravity = false;
            return s.AttachedRigidBody;
        }
        RigidBody arm = Limb("Arm", load.Transform);
        scene.Step(5);
        Assert.Equal(Vector3.Zero, arm.Velocity);

        // The arm is taken out first, because the stranger appears in the same place and would
        // otherwise be pushed by the arm as well as by the rope.
        arm.SceneObject.SetActive(false);
        RigidBody stranger = Limb("Stranger", null);
        scene.Step(5);
        Assert.NotEqual(Vector3.Zero, stranger.Velocity);
    }

    [Fact]
    public void ControlPoints_AreReadInTheRopeObjectsSpace()
    {
        using var scene = new PhysicsScene();
        RopeSolver solver = RopeRig.Solver();
        var obj = new SceneObject("Around");
        obj.Transform.SetParent(solver.Transform);
        obj.Transform.Position = new Vector3(10, 0, 0);
        Rope rope = obj.AddComponent<Rope>();

        // Assigning the template builds the particles at once, so no step is needed before reading
        // them. The point (0, 1, 0) in an object at (10, 0, 0) must come out at (10, 1, 0).
        rope.Template = RopeRig.Template(("point0", Vector3.Zero), ("point1", new Vector3(0, 1, 0)));

        Assert.Equal(new Vector3(10, 1, 0), rope.GetParticlePosition(rope.ParticleIndices[^1]));
        // The rope was never handed a solver: it finds the one on the object above it in the
        // hierarchy.
        Assert.Same(solver, rope.Solver);
    }

    [Fact]
    public void GivingNoTemplate_TakesTheParticlesAway_AndTheirSlotsAreReused()
    {
        using var scene = new PhysicsScene();
        RopeSolver solver = RopeRig.Solver();
        Rope rope = RopeRig.Rope(solver, RopeRig.Template(("start", Vector3.Zero), ("end", new Vector3(1, 0, 0))));
        int count = solver.ParticleCount;

        rope.Template = null;
        Assert.Empty(rope.Elements);
        Assert.False(rope.IsSimulated);
        rope.Template = RopeRig.Template(("start", Vector3.Zero), ("end", new Vector3(1, 0, 0)));

        // An unchanged count shows that the second build did not add its particles on top of the
        // first set.
        Assert.Equal(count, solver.ParticleCount);
        Assert.True(rope.IsSimulated);
    }

    [Fact]
    public void TheRopeRenderer_KeepsTheWorldPositionsOfEachUnbrokenStrand()
    {
        using var scene = new PhysicsScene();
        (Rope rope, _, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 1f);
        RopeRenderer look = rope.GetComponent<RopeRenderer>()!;
        scene.Step();
        Assert.Equal(1, look.StrandCount);
        Assert.Equal(21, look.GetStrand(0).Count);
        int version = look.Version;

        rope.Tear(rope.Elements[5]);
        rope.RebuildConstraints();
        scene.Step();

        Assert.True(look.Version > version);
        Assert.Equal(2, look.StrandCount);
        // Element 5 joins particles 5 and 6, so the strands hold particles 0 to 5 and 6 to 20: 6
        // and 15 points, together the original 21.
        Assert.Equal(6, look.GetStrand(0).Count);
        Assert.Equal(15, look.GetStrand(1).Count);
        Assert.Equal(rope.GetParticlePosition(rope.ParticleIndices[^1]), look.GetStrand(1)[^1]);
    }

    [Fact]
    public void TheSameRopeScene_RunTwice_EndsIdentically()
    {
        Vector3[] Run()
        {
            using var scene = new PhysicsScene();
            (Rope rope, RigidBody load, _, _) = RopeRig.Hang(new Vector3(0, 5, 0), 2f, 3f);
            load.AddForce(new Vector3(2, 0, 1), ForceMode.VelocityChange);
            scene.StepSeconds(3f);
            return rope.ParticleIndices.Select(rope.GetParticlePosition).Append(load.Transform.Position).ToArray();
        }

        // Positions are compared exactly, so anything that varies between runs, such as an
        // unordered collection in the solver, would show up after 3 seconds of swinging.
        Assert.Equal(Run(), Run());
    }
}
