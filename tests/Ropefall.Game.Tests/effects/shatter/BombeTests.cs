/*
 * Tests a bomb from its first tick to its blast, and the driver that brings bombs into a
 * demonstration and arms them. Bomb, Target and Ball build the objects in code, and each test then
 * runs a fresh engine for a set time or frame by frame. A bomb takes its starting moment on its
 * first tick, blinks faster as its fuse burns, and on exploding shatters tagged objects, pushes
 * bodies and sets off other bombs. The expected values are worked out from the formulas for blink,
 * pulse and force, so a change to one of those constants has to be made here too.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Effects.Shatter;
using static Ropefall.Game.Tests.Effects.Shatter.ShatterFixture;

namespace Ropefall.Game.Tests.Effects.Shatter;

/// <summary>The demonstration bomb: its fuse and blink, its blast on bombs, shatterable objects and bodies; the driver's timeline.</summary>
public class BombeTests
{
    /// <summary>
    /// Radius of the blast trigger before scaling. Pushes reach three times as far, 4.5 m, which is
    /// why the cases below use 4 m and 5 m.
    /// </summary>
    private const float Reach = 1.5f;

    /// <summary>
    /// A bomb tagged "Explosif": a solid ball of 0.3 m and a blast trigger of <see cref="Reach"/> m, its model (child 0)
    /// holding a fuse that holds a spark (the child the driver hides), and a flash child after it.
    /// </summary>
    private static Bombe Bomb(string name, Vector3 at, float timer = 3f, float scale = 1f, bool enabled = true)
    {
        var o = new SceneObject(name) { Tag = Bombe.ExplosiveTag };
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        // The order of the two colliders matters: the blast test reads the solid ball as the first
        // sphere and this trigger as the second.
        SphereCollider blast = o.AddComponent<SphereCollider>();
        blast.Radius = Reach;
        blast.IsTrigger = true;
        SceneObject model = Source("Model", Mesh.CreateSphere(0.3f, 8, 5), Vector3.Zero, o.Transform);
        var fuse = new SceneObject("Fuse");
        fuse.Transform.SetParent(model.Transform, false);
        new SceneObject("Spark").Transform.SetParent(fuse.Transform, false);
        new SceneObject("Flash").Transform.SetParent(o.Transform, false);
        Bombe b = o.AddComponent<Bombe>();
        // Timer and Enabled are set before any frame runs; the fuse counts from the bomb's first
        // tick, so neither comes too late.
        b.nTimer = timer;
        b.Enabled = enabled;
        return b;
    }

    /// <summary>An object of four children with a trigger of 0.4 m; tagged "Player" and shatterable when asked.</summary>
    private static SceneObject Target(string name, Vector3 at, string tag = Bombe.ShatteredTag, bool shatterable = true)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = 0.4f;
        c.IsTrigger = true;
        SceneObject[] parts = Enumerable.Range(0, 4).Select(i => Source("Part" + i, Triangles(20), new Vector3(0f, 0.3f * i, 0f), o.Transform)).ToArray();
        // Only the first three parts are handed over; the fourth shows that a blast leaves other
        // children visible.
        if (shatterable) AddShattering(o, parts[0], parts[1], parts[2]);
        return o;
    }

    /// <summary>A gravity-free ball of 1 kg with <paramref name="colliders"/> sphere colliders of 0.2 m.</summary>
    private static RigidBody Ball(Vector3 at, int colliders = 1)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = at;
        // Several colliders on one body show that the push is applied once for each collider.
        for (int i = 0; i < colliders; i++) o.AddComponent<SphereCollider>().Radius = 0.2f;
        RigidBody body = o.AddComponent<RigidBody>();
        // Without gravity the speed measured after the blast comes from the blast alone.
        body.UseGravity = false;
        return body;
    }

    private static float EmissionOf(Bombe b) => b.hBombeMat!.GetColor(Material.EmissionColorProperty).R;

    [Fact]
    public void TheFuse_BlinksRedFasterAndFaster_AndPulsesTheModel_ThenExplodesOnTime()
    {
        using var engine = NewEngine();
        Bombe b = Bomb("Bomb", Vector3.Zero);
        MeshRenderer model = b.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        // Read before the first frame, because the bomb then puts its own copy in the renderer.
        Material shared = model.Material!;
        engine.Run(1);
        Assert.Equal(engine.GameTime, b.nMomentActivation);
        Assert.Same(model.Transform, b.hBombeModel);
        Assert.Same(b.hBombeMat, model.Material);
        Assert.NotSame(shared, b.hBombeMat); // its own copy blinks

        var rates = new List<float>();
        float brightest = 0f;
        float last = b.nTimeCustom;
        // The blink clock runs at 0.8 per second when the fuse is lit, so one frame adds 0.8 / 60.
        AssertNear(0.8f / 60f, last, 1e-5f, "the first tick, at p = 0");
        for (int f = 2; b.bActiveTime; f++)
        {
            engine.Run(1);
            // The frame of the explosion gives no sample, so the last rate in the list belongs to
            // the last blinking tick.
            if (!b.bActiveTime) break;
            rates.Add((b.nTimeCustom - last) * 60f);
            last = b.nTimeCustom;
            // PingPong climbs from 0 to 0.6 and back: a clock at 0.9 gives a red of 0.3.
            AssertNear(MathUtil.PingPong(b.nTimeCustom, 0.6f), EmissionOf(b), 1e-5f);
            Assert.Equal(new Color(EmissionOf(b), 0f, 0f, 1f), b.hBombeMat!.EmissionColor);
            brightest = MathF.Max(brightest, EmissionOf(b));
            // The model swells to at most 1.1 times its size: at a clock of 0.5 the inner value is
            // 0.15, which folds back to 0.05 and gives a scale of 1.05.
            AssertNear(new Vector3(1f + MathUtil.PingPong(0.3f * b.nTimeCustom, 0.1f)), b.hBombeModel!.LocalScale, 1e-5f);
        }

        Assert.InRange(engine.GameTime - b.nMomentActivation, 3f - 1e-4f, 3f + 1f / 60f);
        // The rate is 0.8 + 6.2p, with p the burnt share of the 3 s fuse. The first sample is one
        // frame in, p = 1/180, about 0.834; the last is one frame before the end, p = 179/180,
        // about 6.966.
        AssertNear(0.8f + 6.2f / 180f, rates[0], 1e-3f);
        AssertNear(7f - 6.2f / 180f, rates[^1], 1e-3f, "just before the blast");
        Assert.True(rates.Zip(rates.Skip(1)).All(p => p.Second > p.First), "the blink only quickens");
        Assert.InRange(brightest, 0.55f, 0.6f);
        // The material shared with other renderers has to stay black, or they would blink along
        // with the bomb.
        Assert.Equal(Color.Black, shared.EmissionColor);
        Assert.False(b.hBombeModel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBlast_ShattersPlayersWithShatteringInReach_HidesTheirFirstThreeChildren_AndLeavesTheRestWhole()
    {
        using var engine = NewEngine();
        Bombe bomb = Bomb("Bomb", Vector3.Zero, timer: 0.5f);
        SceneObject near = Target("Near", new Vector3(1.2f, 0f, 0f));
        // In reach and tagged, but with no Shattering: it must keep its children and still be
        // pushed.
        SceneObject plain = Target("Plain", new Vector3(-1.2f, 0f, 0f), shatterable: false);
        RigidBody plainBody = plain.AddComponent<RigidBody>();
        plainBody.UseGravity = false;
        SceneObject untagged = Target("Untagged", new Vector3(0f, 1.2f, 0f), tag: "Untagged");
        // Its trigger begins at 2.5 - 0.4 = 2.1 m, beyond the blast's 1.5 m.
        SceneObject far = Target("Far", new Vector3(0f, 0f, 2.5f));

        engine.RunSeconds(0.6f);

        Assert.False(bomb.bActiveTime);
        Assert.False(bomb.hBombeModel!.SceneObject.ActiveSelf);
        SphereCollider[] spheres = [.. bomb.GetComponents<SphereCollider>()];
        Assert.False(spheres[0].Enabled, "the solid ball is switched off");
        Assert.True(spheres[1].Enabled, "the blast trigger stays");

        Shattering shattered = near.GetComponent<Shattering>()!;
        Assert.True(shattered.bExplosionEnCours && shattered.bPhys_Active && shattered.bRenduInvisible);
        Assert.Equal([false, false, false, true], near.Transform.Children.Select(c => c.SceneObject.ActiveSelf));
        foreach (SceneObject whole in new[] { plain, untagged, far })
        {
            Assert.All(whole.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf, $"{whole.Name} keeps its children"));
            // An object without Shattering gives null, which counts as not shattered.
            Assert.False(whole.GetComponent<Shattering>()?.bExplosionEnCours ?? false, $"{whole.Name} is not shattered");
        }
        Assert.True(plainBody.Velocity.X < -1f, $"a Player without Shattering is still pushed: {plainBody.Velocity}");
        // The pieces the blast set free were pushed away from the bomb too.
        Vector3 outward = shattered.tPhys_elts.Select(p => Body(p).Velocity).Aggregate(Vector3.Zero, (a, v) => a + v);
        // Single pieces may fly any way, so only the sum of their velocities is checked; the
        // target stands at +X of the bomb.
        Assert.True(outward.X > 0f, $"the pieces fly {outward}");
        Assert.Empty(engine.Errors());
    }

    /// <summary>
    /// With 3 * 1.5 = 4.5 m as the limit, 4 m is inside, and at 5 m the ball's near side is still
    /// 4.8 m away. The rows with scale 2 show that a larger bomb does not move this limit.
    /// </summary>
    public static TheoryData<float, float, int, bool> Pushes => new()
    {
        // bomb scale, distance of a 1 kg ball, its colliders, pushed (within 3r, r unscaled)
        { 1f, 1f, 1, true },
        { 1f, 4f, 1, true },
        { 1f, 1f, 2, true },
        { 2f, 4f, 1, true },
        { 2f, 5f, 1, false },
        { 1f, 5f, 1, false },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void TheBlastForce_GrowsWithTheBombsScale_ButReachesOnlyThreeTimesItsRadius(float scale, float distance, int colliders, bool pushed)
    {
        using var engine = NewEngine();
        Bomb("Bomb", Vector3.Zero, timer: 0.1f, scale: scale);
        RigidBody ball = Ball(new Vector3(distance, 0f, 0f), colliders);

        engine.RunSeconds(0.3f);

        // The length of the scale vector, not one of its components: a scale of 1 gives the root
        // of 3, about 1.73.
        float k = scale * MathF.Sqrt(3f);
        // The force falls linearly to zero at 3 * Reach * k, which is farther out than the 4.5 m
        // where pushes stop. At scale 1 and 1 m: 80 * 1.73 * (1 - 1 / 7.79), about 121; at 4 m
        // about 67.
        float force = 80f * k * (1f - distance / (3f * Reach * k));
        // The force acts for one fixed step, so the speed is force times step over mass, once per
        // collider; two colliders double it.
        float expected = pushed ? colliders * force * Time.FixedDeltaTime / ball.Mass : 0f;
        AssertNear(expected, ball.Velocity.Length(), 1e-3f);
        if (pushed) Assert.True(ball.Velocity.X > 0f && ball.Velocity.Y > 0f, $"outward and a little up: {ball.Velocity}");
    }

    [Fact]
    public void ABlastSetsOffTheExplosiveBombsInReach_AtTheirNextTick_WhateverTheirFuse()
    {
        using var engine = NewEngine();
        Bombe first = Bomb("First", Vector3.Zero, timer: 0.5f);
        Bombe second = Bomb("Second", new Vector3(1.4f, 0f, 0f), timer: 10f);
        Bombe third = Bomb("Third", new Vector3(2.8f, 0f, 0f), timer: 10f); // out of the first's reach, in the second's
        // Nearer to the first bomb than the second is, so only its missing tag can keep it from
        // going off.
        Bombe quiet = Bomb("Quiet", new Vector3(-1f, 0f, 0f), timer: 10f);
        quiet.SceneObject.Tag = "Untagged";
        var exploded = new Dictionary<Bombe, long>();

        // 60 frames are 1 s: the 10 s fuses cannot burn down by then, so a bomb among them that
        // explodes was set off by another.
        for (int f = 0; f < 60; f++)
        {
            engine.Run(1);
            // Keeps the first frame in which a bomb is seen to be out; later frames must not
            // overwrite it.
            foreach (Bombe b in new[] { first, second, third, quiet })
                if (!b.bActiveTime && !exploded.ContainsKey(b)) exploded[b] = engine.FrameCount;
        }

        // On its next tick: later in the same frame when it ticks after the bomb that set it off, else the frame after.
        Assert.InRange(exploded[second], exploded[first], exploded[first] + 1);
        Assert.InRange(exploded[third], exploded[second], exploded[second] + 1);
        Assert.False(exploded.ContainsKey(quiet), "a bomb not tagged Explosif waits for its own fuse");
        Assert.False(quiet.bExploseAnticipe);
    }

    [Fact]
    public void Suppression_LogsAndRemovesTheBomb()
    {
        using var engine = NewEngine();
        Bombe b = Bomb("Bomb", Vector3.Zero);
        engine.Run(1);

        b.Suppression();
        // The object is looked up only after one more frame, which gives the removal time to take
        // effect.
        engine.Run(1);

        Assert.Contains("Suppression de la bombe", engine.LogLines);
        Assert.Null(engine.FindObject("Bomb"));
    }

    [Fact]
    public void TheDriver_StartsTheAnimations_BringsTheBombsInAt7_5s_AndArmsThem2sLater()
    {
        using var engine = NewEngine();
        var controller = new AnimatorController("States");
        controller.Parameters.Add(new AnimatorParameter(DemonstrationShattering.StateParameter, AnimatorParameterType.Int, 0f));
        controller.States.Add(new AnimatorState("Idle"));
        Animator[] animators = Enumerable.Range(0, 3).Select(i =>
        {
            Animator a = new SceneObject("Thing" + i).AddComponent<Animator>();
            a.Controller = controller;
            return a;
        }).ToArray();
        // The bombs start both disabled and inactive because the driver undoes these in two steps:
        // it first shows the objects and 2 s later starts the fuses.
        Bombe[] bombs = [Bomb("B1", new Vector3(-5f, 0f, 0f), enabled: false), Bomb("B2", new Vector3(5f, 0f, 0f), enabled: false)];
        foreach (Bombe b in bombs) b.SceneObject.SetActive(false);
        DemonstrationShattering demo = new SceneObject("Demo").AddComponent<DemonstrationShattering>();
        demo.tBombes = bombs.Select(b => b.SceneObject).ToArray();
        demo.tObjectsToShatter = animators.Select(a => a.SceneObject).ToArray();
        int[] States() => animators.Select(a => a.GetInteger(DemonstrationShattering.StateParameter)).ToArray();
        SceneObject Spark(Bombe b) => b.Transform.Find("Model/Fuse/Spark")!.SceneObject;

        engine.Run(1);
        Assert.Equal([1, 2, 4], States());

        // The runs of 7.4 s and 0.2 s bracket the entry at 7.5 s: still hidden at about 7.4 s,
        // shown at about 7.6 s. The next pair does the same for the arming at 9.5 s.
        engine.RunSeconds(7.4f);
        Assert.All(bombs, b => Assert.False(b.SceneObject.ActiveSelf));
        engine.RunSeconds(0.2f);
        Assert.All(bombs, b =>
        {
            Assert.True(b.SceneObject.ActiveSelf);
            Assert.False(Spark(b).ActiveSelf, "the spark waits");
            Assert.False(b.Enabled);
        });
        Assert.Equal([1, 2, 4], States());

        engine.RunSeconds(1.8f);
        Assert.All(bombs, b => Assert.False(b.Enabled));
        engine.RunSeconds(0.2f);
        Assert.All(bombs, b =>
        {
            Assert.True(b.Enabled && b.bActiveTime);
            Assert.True(Spark(b).ActiveSelf);
            // The fuse has to count from the arming, not from the moment the bomb appeared; two
            // frames are allowed for the enabling and the first tick.
            Assert.InRange(b.nMomentActivation, 9.5f, 9.5f + 2f / 60f);
        });
        // The three animators leave their separate states for the same one only after the second
        // step; at the bombs' entry they still read 1, 2 and 4.
        Assert.Equal([3, 3, 3], States());
        Assert.Empty(engine.Errors());
    }
}
