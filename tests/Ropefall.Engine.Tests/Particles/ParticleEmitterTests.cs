/*
 * Tests ParticleEmitter from activation to the mesh it draws, mostly by running a real engine. A
 * test creates its engine first, then builds emitters through the Emitter helper, which applies
 * the settings before the first frame, because a burst fires in that frame. Time then advances
 * through engine frames, or through Simulate where a test needs exact or unusual step lengths. The
 * results are read back as counts, particle states, collected draws or the mesh itself. The
 * drawing tests rely on the mesh layout: one equal block of vertices per pool slot, live or empty,
 * with a disc's centre as its first vertex.
 */
using System.Numerics;
using Ropefall.Engine.Particles;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>An emitter on its own object at <paramref name="at"/>, set up by <paramref name="setup"/>.</summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup, Vector3 at = default, Transform? parent = null)
    {
        var obj = new SceneObject("Fx");
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = at;
        ParticleEmitter e = obj.AddComponent<ParticleEmitter>();
        // Runs after the component is attached but before any frame, so the first frame already
        // sees the burst, rate and pool size set here.
        setup(e);
        return e;
    }

    /// <summary>
    /// With Rate at 0 the burst is the sole source of particles, so a test can expect an exact
    /// count; a Spread of 180 lets them fly in every direction.
    /// </summary>
    private static ParticleEmitter BurstOf(int count, float lifetime = 2f) => Emitter(e =>
    {
        e.Burst = count;
        e.Rate = 0f;
        e.Lifetime = lifetime;
        e.Spread = 180f;
    });

    private static Camera MainCamera(Vector3 at, Vector3 lookAt)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        return cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Collects into a fresh list on each call, so an empty result means that nothing is drawn now,
    /// not that an earlier list was reused.
    /// </summary>
    private static List<MeshDraw> Draws(Engine engine)
    {
        var draws = new List<MeshDraw>();
        SceneDrawList.Collect(engine, draws);
        return draws;
    }

    // ---- activation --------------------------------------------------------------------------------------------

    public static TheoryData<string> Hidings => new() { "object", "parent", "component" };

    /// <summary>
    /// Hides or shows the emitter by one of the three routes in Hidings. The "parent" route needs
    /// an emitter that has a parent; "component" falls to the default branch and leaves the object
    /// itself active.
    /// </summary>
    private static void Show(ParticleEmitter e, string how, bool shown)
    {
        switch (how)
        {
            case "object": e.SceneObject.SetActive(shown); break;
            case "parent": e.Transform.Parent!.SceneObject.SetActive(shown); break;
            default: e.Enabled = shown; break;
        }
    }

    /// <summary>
    /// Whichever way the emitter is hidden, its particles go at once, and showing it again starts a
    /// new activation with its own burst and its own count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hidings))]
    public void ABurst_FiresItsCountOncePerActivation_AndAgainWhenShownAgain(string how)
    {
        using Engine engine = TestEngine.Create();
        // The emitter gets a parent in all three cases, so that the "parent" case has something to
        // switch off.
        var parent = new SceneObject("Bomb");
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 12;
            x.Rate = 0f;
            x.Lifetime = 3f;
        }, parent: parent.Transform);

        engine.Run(1);
        Assert.Equal(12, e.ParticleCount);
        // One second is well inside the 3 s lifetime, so the count can change here only if the
        // burst fired again.
        engine.RunSeconds(1f);
        Assert.Equal(12, e.EmittedCount);
        Assert.Equal(12, e.ParticleCount);
        Assert.NotEmpty(Draws(engine));

        // No frame runs between hiding and the next two checks: the particles must be dropped by
        // the deactivation itself, not by a later tick.
        Show(e, how, false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
        engine.RunSeconds(0.5f);
        Assert.Empty(Draws(engine));

        Show(e, how, true);
        engine.Run(1);
        // Still 12 and not 24: EmittedCount starts over with each activation.
        Assert.Equal(12, e.EmittedCount);
        Assert.Equal(12, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Age < 0.02f, "the second burst is new, not the old particles kept"));
        engine.RunSeconds(1f);
        Assert.Equal(12, e.EmittedCount);
    }

    [Fact]
    public void AHiddenEmitter_NeitherSimulatesNorDraws_AndEmitsAfreshWhenShown()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            // At 30 per second for 1 s about 30 particles are born, and with a 5 s lifetime none
            // has died yet, so the live count equals the emitted one. The range allows one either
            // way for frame rounding.
            x.Rate = 30f;
            x.Lifetime = 5f;
        });
        engine.RunSeconds(1f);
        Assert.InRange(e.ParticleCount, 29, 31);
        Assert.Single(Draws(engine));

        e.SceneObject.SetActive(false);
        // At 30 per second these two seconds would owe 60 particles if the emitter kept counting
        // time while hidden.
        engine.RunSeconds(2f);
        Assert.Empty(Draws(engine));
        Assert.Equal(0, e.ParticleCount);

        // Two hidden seconds did not pile up emission debt: the first frame back emits at most a frame's worth.
        e.SceneObject.SetActive(true);
        engine.Run(1);
        Assert.InRange(e.ParticleCount, 0, 1);
        engine.RunSeconds(1f);
        Assert.InRange(e.ParticleCount, 29, 31);
    }

    [Fact]
    public void AnEmitterMadeInactive_EmitsNothingUntilItsObjectIsActivated()
    {
        using Engine engine = TestEngine.Create();
        var obj = new SceneObject("Flash");
        // Deactivated before the component is added, so the emitter has never been active when its
        // burst is set.
        obj.SetActive(false);
        ParticleEmitter e = obj.AddComponent<ParticleEmitter>();
        e.Burst = 5;
        e.Rate = 0f;
        engine.RunSeconds(1f);
        Assert.Equal(0, e.EmittedCount);

        obj.SetActive(true);
        engine.Run(1);
        Assert.Equal(5, e.EmittedCount);
    }

    [Fact]
    public void Stop_EndsTheEmission_WhileTheLiveParticlesFlyOut()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Rate = 60f;
            x.Lifetime = 0.5f;
        });
        // After 1 s the emitter is in balance, with about 60 × 0.5 = 30 particles alive and births
        // matching deaths.
        engine.RunSeconds(1f);
        int emitted = e.EmittedCount;
        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        // Half a lifetime after the stop, roughly the younger half of the 30 is left; the wide
        // range just asks that some still live and none were added.
        engine.RunSeconds(0.25f);
        Assert.Equal(emitted, e.EmittedCount);
        Assert.InRange(e.ParticleCount, 1, 30);
        // Now 0.55 s after the stop, longer than the 0.5 s lifetime, so even the last particle
        // born must be gone.
        engine.RunSeconds(0.3f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// The object may go only when nothing is alive and nothing more is to come. In the third case
    /// the rate still emits, so the object must stay.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0f)]
    public void DestroyWhenDone_RemovesAOneShotEffect_AfterItsLastParticle(bool burstOnly, float spread)
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 8;
            x.BurstSpread = spread;
            x.Rate = burstOnly ? 0f : 20f;
            x.Lifetime = 0.5f;
            x.DestroyWhenDone = true;
        });
        // The last particle is born at the end of the spread and lives 0.5 s more. With a spread
        // of 0.3 that is 0.8 s, so the checks fall at 0.75 s, before the end, and at 0.85 s, after
        // it.
        engine.RunSeconds(0.5f + spread - 0.05f);
        Assert.False(e.SceneObject.IsDestroyed);
        engine.RunSeconds(0.1f);
        Assert.Equal(burstOnly, e.SceneObject.IsDestroyed);
    }

    // ---- pool and lifetime ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData("a burst bigger than the pool", 50, 0f, 20)]
    [InlineData("a rate that outruns the lifetime", 0, 600f, 30)]
    [InlineData("both", 40, 600f, 25)]
    [InlineData("no pool", 10, 100f, 0)]
    public void TheLiveCount_NeverExceedsTheMax(string why, int burst, float rate, int max)
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = burst;
            x.Rate = rate;
            x.Lifetime = 3f;
            x.MaxParticles = max;
        });
        // Remembers the peak, because the pool must also be used to the full: an emitter that
        // stopped short of the limit would pass the check inside the loop.
        int most = 0;
        for (int f = 0; f < 120; f++)
        {
            engine.Run(1);
            most = Math.Max(most, e.ParticleCount);
            Assert.True(e.ParticleCount <= max, $"{why}: {e.ParticleCount} particles in a pool of {max}");
        }
        Assert.Equal(max, most);

        // A smaller pool keeps the particles that fit.
        e.MaxParticles = max / 2;
        // The halving is in whole numbers: 25 becomes 12, and 0 stays 0. The frame gives the
        // emitter a chance to emit again, which must not push it past the new limit.
        engine.Run(1);
        Assert.Equal(max / 2, e.ParticleCount);
        // Zero is a valid pool size, as the "no pool" case shows; a negative one is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => e.MaxParticles = -1);
    }

    [Fact]
    public void Particles_DieAtTheirLifetime()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = BurstOf(6, lifetime: 0.5f);
        engine.Run(1);
        Assert.Equal(6, e.ParticleCount);

        // Steps the emitter directly, so the ages are exact. The steps add up to 0.4999 s, and the
        // ages checked below equal that sum, so the frame that fired the burst added no age of its
        // own.
        e.Simulate(0.25f);
        e.Simulate(0.2499f);
        Assert.Equal(6, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(0.4999f, p.Age, 4));
        // Takes the age to 0.5001 s, just past the lifetime.
        e.Simulate(0.0002f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    [InlineData(0.35f)]
    public void TheRate_EmitsItsCountPerSecond_WhateverTheFrameTime(float frame)
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Rate = 20f;
            x.Duration = 1.5f;
            x.Lifetime = 0.8f;
            x.LifetimeJitter = 0.5f;
        });
        engine.Run(1);
        // Whatever the activation frame emitted is subtracted later, so the expected 30 covers
        // just the time passed to Simulate.
        int emittedBefore = e.EmittedCount;
        float t = 0f, oldest = 0f;
        // Runs past the last possible death: emission ends at 1.5 s and the longest life is 1.2 s,
        // which makes 2.7 s.
        while (t < 3f)
        {
            // A step of 0.35 s owes 20 × 0.35 = 7 particles at once, and one step crosses the 1.5
            // s end of emission; the total must come out the same as with short frames.
            e.Simulate(frame);
            t += frame;
            foreach (Particle p in e.Particles) oldest = Math.Max(oldest, p.Age);
        }
        // 1.5 s at 20 per second; a particle born inside a long frame is aged by its share of that frame.
        Assert.Equal(30, e.EmittedCount - emittedBefore);
        // The jitter is a fraction of the lifetime, so the longest life is 0.8 × (1 + 0.5) = 1.2
        // s. A particle aged beyond that but still listed would show here.
        Assert.True(oldest < 1.2f + 1e-4f, $"a particle lived {oldest} s, past its longest lifetime 1.2 s");
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void ASteadyRate_KeepsRateTimesLifetimeAlive()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Rate = 60f;
            x.Lifetime = 0.5f;
        });
        // Four lifetimes are enough for births and deaths to balance at 60 × 0.5 = 30.
        engine.RunSeconds(2f);
        Assert.InRange(e.ParticleCount, 29, 31);
    }

    [Fact]
    public void ASpreadBurst_IsBornOverItsSpread_WhereTheEmitterIsAtEachBirth()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 40;
            x.BurstSpread = 0.5f;
            x.Rate = 0f;
            // Without speed a particle keeps the X at which it was born, so its position tells
            // where the emitter was at that moment.
            x.Speed = 0f;
        });
        engine.Run(1);
        // ParticleCount includes particles that wait for their birth: all 40 are counted after one
        // frame, while IsBorn tells which have appeared.
        Assert.Equal(40, e.ParticleCount);
        int bornEarly = e.Particles.ToArray().Count(p => p.IsBorn);
        Assert.InRange(bornEarly, 0, 10);

        // Moved while most of the burst is still unborn, so that early and late births can be told
        // apart by X.
        e.Transform.Position = new Vector3(5f, 0f, 0f);
        engine.RunSeconds(0.6f);
        Particle[] all = e.Particles.ToArray();
        Assert.All(all, p => Assert.True(p.IsBorn));
        int bornThere = all.Count(p => p.Position.X == 5f);
        // At most 10 were born before the move, so at least 30 must be at X = 5. The upper bound
        // makes sure that the early ones were not carried along.
        Assert.InRange(bornThere, 30, 40 - bornEarly);
    }

    // ---- motion ------------------------------------------------------------------------------------------------

    [Fact]
    public void GravityAndDrag_PullAndSlowTheParticles()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter falling = Emitter(x =>
        {
            x.Burst = 1;
            x.Rate = 0f;
            x.Speed = 0f;
            x.GravityScale = 1f;
            x.Lifetime = 5f;
        });
        ParticleEmitter rising = Emitter(x =>
        {
            x.Burst = 1;
            x.Rate = 0f;
            x.Speed = 0f;
            // A negative scale lifts: −0.5 × −9.81 gives about 4.9 m/s upward after one second.
            x.GravityScale = -0.5f;
            x.Lifetime = 5f;
        });
        ParticleEmitter dragged = Emitter(x =>
        {
            x.Burst = 1;
            x.Rate = 0f;
            x.Speed = 4f;
            x.Spread = 0f;
            x.Direction = Directions.Right;
            x.Drag = 2f;
            x.Lifetime = 5f;
        });
        // This frame fires the bursts, so that the second that follows is the particles' whole
        // age.
        engine.Run(1);
        engine.RunSeconds(1f);

        Assert.Equal(-9.81f, falling.Particles[0].Velocity.Y, 1);
        // Half of 9.81 × 1² is 4.9 m of fall; the tolerance of 0.25 m leaves room for integrating
        // in frame-sized steps.
        Assert.Equal(-4.9f, falling.Particles[0].Position.Y, 0.25f);
        Assert.Equal(4.9f, rising.Particles[0].Velocity.Y, 1);
        Particle d = dragged.Particles[0];
        // Drag shrinks the speed exponentially: 4 m/s at a drag of 2 leaves 4e^(−2), about 0.54
        // m/s, after one second.
        Assert.Equal(4f * MathF.Exp(-2f), d.Velocity.X, 2);
        Assert.Equal(0f, d.Velocity.Y, 4);
        // Travelled ∫4e^(−2t)dt = 2(1 − e^(−2)) metres along +X.
        Assert.Equal(2f * (1f - MathF.Exp(-2f)), d.Position.X, 1);
    }

    [Fact]
    public void TheCone_SendsParticlesWithinItsAngleOfTheTurnedDirection()
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 200;
            x.Rate = 0f;
            // The pool must hold the whole burst, since a smaller one would cut down the sample
            // that the angle check depends on.
            x.MaxParticles = 200;
            x.Speed = 3f;
            x.SpeedJitter = 0.2f;
            x.Direction = Directions.Up;
            x.Spread = 30f;
        });
        // Turned so that its local up points along world −Z.
        e.Transform.Rotation = Rotations.FromToRotation(Directions.Up, Directions.Back);
        engine.Run(1);
        float widest = 0f;
        foreach (Particle p in e.Particles)
        {
            float speed = p.Velocity.Length();
            // The jitter is a fraction of the speed: 3 × 0.8 = 2.4 and 3 × 1.2 = 3.6 are the
            // limits, widened a little for rounding.
            Assert.InRange(speed, 2.4f - 1e-4f, 3.6f + 1e-4f);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN, hence the clamp.
            widest = Math.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(p.Velocity / speed, Directions.Back), -1f, 1f)) / Rotations.Deg2Rad);
        }
        // The lower bound matters too: among 200 particles some must fly near the rim, which a
        // beam much narrower than 30° would fail.
        Assert.InRange(widest, 20f, 30.01f);
    }

    [Theory]
    [InlineData(Space.World)]
    [InlineData(Space.Self)]
    public void InWorldSpace_ParticlesStayWhereTheyWereBorn_InSelfSpace_TheyFollowTheEmitter(Space space)
    {
        using Engine engine = TestEngine.Create();
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 3;
            x.Rate = 0f;
            x.Speed = 0f;
            x.SimulationSpace = space;
        }, at: new Vector3(1f, 2f, 0f));
        engine.Run(1);
        // Particles without speed sit at the emitter's origin, so the turn must not shift them in
        // either space; only the move tells the two spaces apart.
        e.Transform.SetPositionAndRotation(new Vector3(4f, 2f, 0f), Rotations.Euler(0f, 90f, 0f));
        engine.Run(1);
        Vector3 expected = space == Space.World ? new Vector3(1f, 2f, 0f) : new Vector3(4f, 2f, 0f);
        foreach (Particle p in e.Particles)
        {
            // Particle positions are kept in the simulation space, and ToWorld brings both cases
            // to world coordinates for one comparison.
            Vector3 world = e.ToWorld(p.Position);
            Assert.Equal(expected.X, world.X, 4);
            Assert.Equal(expected.Y, world.Y, 4);
        }
    }

    // ---- determinism -----------------------------------------------------------------------------------------

    private static Vector3[] Run(int seed)
    {
        using Engine engine = TestEngine.Create(TestEngine.Options(randomSeed: seed));
        // Turns on spread, jitter and radius together, so that a random draw that ignores the
        // engine's seed would show in the positions.
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 10;
            x.BurstSpread = 0.2f;
            x.Rate = 25f;
            x.Spread = 60f;
            x.SpeedJitter = 0.5f;
            x.LifetimeJitter = 0.3f;
            x.Radius = 0.2f;
            x.GravityScale = 0.5f;
            x.Drag = 1f;
        });
        for (int f = 0; f < 45; f++) engine.Frame(1f / 60f);
        // Copies the positions into an array before the engine is disposed on return.
        return e.Particles.ToArray().Select(p => p.Position).ToArray();
    }

    [Fact]
    public void TheSameSeed_GivesTheSameParticles()
    {
        Vector3[] a = Run(7), b = Run(7), c = Run(8);
        // Two empty arrays would be equal as well, so the comparison below needs at least one
        // particle.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    // ---- drawing -----------------------------------------------------------------------------------------------

    [Fact]
    public void AllParticlesOfAnEmitter_AreOneDraw_OfDiscsFacingTheCamera()
    {
        using Engine engine = TestEngine.Create();
        // Looking down at an angle, so that discs lying in a fixed plane would show it.
        Camera camera = MainCamera(new Vector3(3f, 6f, -8f), Vector3.Zero);
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 5;
            x.Rate = 0f;
            x.Spread = 180f;
            x.StartSize = x.EndSize = 0.4f;
            // Five live particles in eight slots leave three empty ones, whose part of the mesh is
            // checked as well.
            x.MaxParticles = 8;
        });
        engine.Run(2);

        MeshDraw draw = Assert.Single(Draws(engine));
        Assert.Same(e, draw.Source);
        // The vertices are already in world space, which is why they can be compared with the
        // particles' positions below.
        Assert.Equal(Matrix4x4.Identity, draw.World);
        Assert.True(draw.Material.NeedsBlending);
        Mesh mesh = draw.Mesh;
        Assert.True(mesh.VertexCount % 8 == 0, "the pool's slots are all in the mesh, so its shape never changes");
        int perParticle = mesh.VertexCount / 8;
        Vector3 forward = camera.Transform.Forward;
        Vector3[] v = mesh.Vertices;
        Color[] colors = mesh.Colors;
        var centres = new List<Vector3>();
        for (int slot = 0; slot < 5; slot++)
        {
            Vector3 centre = v[slot * perParticle];
            centres.Add(centre);
            float widest = 0f;
            for (int k = 1; k < perParticle; k++)
            {
                Vector3 d = v[slot * perParticle + k] - centre;
                // A zero dot product means that the rim point lies in the plane through the
                // centre, square to the camera's view.
                Assert.Equal(0f, Vector3.Dot(d, forward), 4);
                widest = Math.Max(widest, d.Length());
            }
            // Size is the full width of a disc: 0.4 gives a radius of 0.2.
            Assert.Equal(0.2f, widest, 3);
            Assert.True(colors[slot * perParticle].A > 0.9f, "a fresh disc is opaque at its centre");
        }
        // Their front faces the camera, so a one-sided material shows them too.
        int[] tris = mesh.Triangles;
        // Each slot owns an eighth of the indices; the loop covers the five live slots and leaves
        // out the empty ones.
        for (int t = 0; t < 5 * (tris.Length / 8); t += 3)
        {
            Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), forward) < 0f, $"triangle {t / 3} faces away from the camera");
        }
        // Every particle is drawn, at its own place, and the empty slots draw nothing.
        foreach (Particle p in e.Particles)
            Assert.Contains(centres, c => Vector3.Distance(c, p.Position) < 1e-4f);
        Assert.All(colors[(5 * perParticle)..], c => Assert.Equal(0f, c.A));
        // Blended discs go farthest first, so nearer ones cover them.
        float[] depth = centres.Select(c => Vector3.Dot(c - camera.Transform.Position, forward)).ToArray();
        Assert.Equal(depth.OrderByDescending(d => d), depth);
    }

    [Fact]
    public void ADisc_FadesInAndOutAndResizesOverItsLife_AndStretchesAlongItsMotion()
    {
        using Engine engine = TestEngine.Create();
        // Looks straight along Z, so world X and Y are the screen's axes, as Extent needs.
        MainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 1;
            x.Rate = 0f;
            x.Lifetime = 1f;
            x.Speed = 2f;
            x.Spread = 0f;
            x.Direction = Directions.Right;
            x.StartSize = 0.2f;
            x.EndSize = 1f;
            x.SizeHold = 0.5f;
            x.StartColor = Color.Yellow;
            x.EndColor = Color.Red.WithAlpha(0f);
            x.Stretch = 0.5f;
            x.FadeIn = 0.5f;
            x.Additive = true;
        });
        engine.Run(1);
        engine.RunSeconds(0.25f);
        Mesh mesh = e.GetMesh()!;
        Assert.Equal(MaterialBlend.Additive, e.Material!.Blend);
        (float along, float across) = Extent(mesh, e.MaxParticles);
        // Held at its start size for half its life; stretched by speed × 0.5 s along its motion (+X on screen).
        Assert.Equal(0.2f, across, 3);
        // At 2 m/s the streak adds 2 × 0.5 = 1 m to the 0.2 m disc, making 1.2 m along X.
        Assert.Equal(0.2f + 2f * 0.5f, along, 2);
        // A quarter of the way to clear red, and halfway through fading in.
        Color c = mesh.Colors[0];
        // At a quarter of its life the alpha has gone from 1 to 0.75, and the fade-in, 0.25 of
        // 0.5, halves it to 0.375. The fade touches alpha alone: green below carries just the
        // colour blend, 0.92 × 0.75.
        Assert.Equal(0.75f * 0.5f, c.A, 3);
        Assert.Equal(0.92f * 0.75f, c.G, 2);

        engine.RunSeconds(0.5f);
        mesh = e.GetMesh()!;
        (_, across) = Extent(mesh, e.MaxParticles);
        // At age 0.75 the growth that began at 0.5 is halfway done: 0.2 + 0.8 × 0.5 = 0.6 m.
        Assert.Equal(0.2f + 0.8f * 0.5f, across, 2); // halfway from the hold to the end
        c = mesh.Colors[0];
        Assert.Equal(0.25f, c.A, 2);
        Assert.True(c.G < 0.3f, $"nearly red by now: {c}");
    }

    /// <summary>Width of the first disc along world X and Y.</summary>
    private static (float X, float Y) Extent(Mesh mesh, int slots)
    {
        Vector3[] v = mesh.Vertices;
        // The mesh has a block for every slot, so slots must be the emitter's MaxParticles and not
        // its live count.
        int disc = mesh.VertexCount / slots;
        float minX = v[..disc].Min(p => p.X), maxX = v[..disc].Max(p => p.X);
        float minY = v[..disc].Min(p => p.Y), maxY = v[..disc].Max(p => p.Y);
        return (maxX - minX, maxY - minY);
    }

    [Fact]
    public void MeshParticles_AreCopiesOfTheMesh_ScaledToTheirSize_LitByTheMaterial()
    {
        using Engine engine = TestEngine.Create();
        Mesh cube = Mesh.CreateCube();
        var lit = new Material("Piece", Color.White) { Gloss = 0.5f };
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 3;
            x.Rate = 0f;
            x.Mesh = cube;
            x.Material = lit;
            x.StartSize = x.EndSize = 0.1f;
            x.Spin = 360f;
            x.Colors = [Color.Red, Color.Green];
        });
        engine.Run(3);
        Mesh mesh = e.GetMesh()!;
        Assert.Equal(e.MaxParticles * cube.VertexCount, mesh.VertexCount);
        Assert.Equal(e.MaxParticles * cube.IndexCount, mesh.IndexCount);
        Vector3[] v = mesh.Vertices;
        // The corners lie evenly around the middle, so their average is the particle's centre.
        Vector3 centre = v[..cube.VertexCount].Aggregate(Vector3.Zero, (a, b) => a + b) / cube.VertexCount;
        // A unit cube's corners lie √3/2 from its middle: scaled by 0.1, whatever its turn.
        Assert.All(v[..cube.VertexCount], p => Assert.Equal(0.1f * MathF.Sqrt(3f) / 2f, Vector3.Distance(p, centre), 3));
        // Its own copy of the lit material, left lit, blended so that the pieces can fade.
        Assert.NotSame(lit, e.Material);
        Assert.False(e.Material!.Unlit);
        Assert.Equal(0.5f, e.Material.Gloss);
        Assert.Equal(MaterialBlend.Transparent, e.Material.Blend);
        Assert.Equal(MaterialBlend.Opaque, lit.Blend);
        // The palette in turn.
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Red }, e.Particles.ToArray().Select(p => p.Tint));
    }

    // ---- detail on screen --------------------------------------------------------------------------------------

    /// <summary>Pixels a metre covers at the fixture's particle, 10 m in front of the camera: pixelsAtOneMetre / 10.</summary>
    private const float PixelsAtOneMetre = 1000f, PixelsPerMetre = PixelsAtOneMetre / 10f, Tolerance = 2f;

    /// <summary>
    /// Discs by their radius on screen (pixels, before any streak), their soft rim and their streak (the speed they fly
    /// sideways at, stretched over 0.05 s per m/s), whether they are small enough to be drawn with less, and
    /// whether their soft edge is still wider than the tolerance somewhere.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> DiscsOnScreen => new()
    {
        { "a speck, hard", 1.5f, 0f, 0f, true, false },
        { "a spark, faintly soft", 3f, 0.2f, 0f, true, false },
        { "a spark, soft", 4f, 0.6f, 0f, true, true },
        { "a spark with a short streak", 4f, 0.2f, 120f, true, false },
        { "a streaking spark", 4f, 0.2f, 320f, true, true },
        { "a wide spark, hard", 9f, 0f, 0f, true, false },
        { "a soft blob", 9.9f, 1f, 0f, true, true },
        { "a glow", 12f, 1f, 0f, false, true },
        { "a puff of smoke", 60f, 0.8f, 0f, false, true },
        { "a flash", 300f, 0.85f, 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(DiscsOnScreen))]
    public void ADiscSmallOnScreen_SendsFewerTriangles_ItsRingsWithinThePixelTolerance_AndABigOneIsUnchanged(
        string disc, float radiusPixels, float softness, float speed, bool small, bool softEdgeKept)
    {
        using Engine engine = TestEngine.Create();
        Camera camera = MainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        ParticleEmitter e = Emitter(x =>
        {
            x.Burst = 1;
            x.Rate = 0f;
            x.Spread = 0f;
            x.Direction = Directions.Right;
            // The table gives speeds in pixels per second. 320 becomes 3.2 m/s, and stretched over
            // 0.05 s that is 0.16 m, a streak of 16 pixels.
            x.Speed = speed / PixelsPerMetre;
            x.Stretch = 0.05f;
            x.StartSize = x.EndSize = 2f * radiusPixels / PixelsPerMetre;
            x.Softness = softness;
            x.MaxParticles = 1;
        });
        engine.Run(1);

        // Cloned so that the comparison holds even if the next call fills the same mesh again.
        Mesh full = e.GetMesh()!.Clone();
        Mesh sized = e.GetMesh(camera, PixelsAtOneMetre, Tolerance)!;
        int fullTriangles = TrianglesDrawn(full, e.Material!), sizedTriangles = TrianglesDrawn(sized, e.Material!);
        // A disc too big to be simplified must come out identical, vertex by vertex, and has
        // nothing more to check.
        if (!small)
        {
            Assert.Equal(full.Vertices, sized.Vertices);
            Assert.Equal(full.Colors, sized.Colors);
            Assert.Equal(full.Uvs, sized.Uvs);
            return;
        }
        Assert.True(sizedTriangles < fullTriangles, $"{disc}: {sizedTriangles} triangles drawn, as many as the full disc's {fullTriangles}");
        // Each ring (the solid inside, the middle of the soft rim, the outline) strays at most the tolerance, on screen.
        Vector3[] fv = full.Vertices, sv = sized.Vertices;
        for (int ring = 0; ring < 3; ring++)
        {
            // Vertex 0 is the centre, followed by three rings of eight: 1 to 8, 9 to 16 and 17 to
            // 24. Reduced discs keep this layout, so both meshes are cut at the same places.
            Vector3[] want = fv[(1 + 8 * ring)..(9 + 8 * ring)], got = sv[(1 + 8 * ring)..(9 + 8 * ring)];
            float apart = OutlineDistance(want, got) * PixelsPerMetre;
            Assert.True(apart <= Tolerance + 1e-3f, $"{disc}: ring {ring} strays {apart:0.00} pixels");
        }
        // The soft rim fades in two steps while it is wide enough to show them.
        Color[] fc = full.Colors, sc = sized.Colors;
        // Requires a difference as well: where the soft edge is not kept, the middle ring's
        // colours must have changed. The inner and outer rings keep theirs in both cases.
        Assert.Equal(softEdgeKept, fc.AsSpan(9, 8).SequenceEqual(sc.AsSpan(9, 8)));
        Assert.Equal(fc[1..9], sc[1..9]);
        Assert.Equal(fc[17..25], sc[17..25]);
    }

    [Fact]
    public void SeenThroughTheCamera_FarSparksAreDrawnWithFewerTriangles_ThanAtFullDetail()
    {
        using Engine engine = TestEngine.Create();
        Camera camera = MainCamera(new Vector3(0f, 0f, -30f), Vector3.Zero);
        Emitter(x =>
        {
            x.Burst = 20;
            x.Rate = 0f;
            x.Spread = 180f;
            x.StartSize = x.EndSize = 0.05f;
            x.Softness = 0.3f;
        });
        engine.Run(2);

        // Counts what the batcher would draw. Both calls sort from the same camera position, so
        // the counts differ just by the detail chosen; null asks for full detail.
        int Triangles(Camera? through)
        {
            var draws = new List<MeshDraw>();
            SceneDrawList.Collect(engine, draws, through, 960f);
            var batcher = new DrawBatcher();
            batcher.Build(draws, camera.Transform.Position);
            return batcher.TriangleCount;
        }
        int fullDetail = Triangles(null), seen = Triangles(camera);
        // At least one triangle must remain, since saving by dropping the sparks altogether would
        // be wrong.
        Assert.InRange(seen, 1, fullDetail / 2);
    }

    /// <summary>Triangles of <paramref name="mesh"/> the batcher draws.</summary>
    private static int TrianglesDrawn(Mesh mesh, Material material)
    {
        var batcher = new DrawBatcher();
        // Counts through the batcher rather than from the index list, so the number is what gets
        // drawn. The viewpoint matches the camera of the disc test.
        batcher.Build([new MeshDraw(null!, mesh, 0, material, Matrix4x4.Identity)], new Vector3(0f, 0f, -10f));
        return batcher.TriangleCount;
    }

    /// <summary>How far apart two closed outlines (corner lists, repeated corners allowed) lie at most: each edge sampled finely.</summary>
    private static float OutlineDistance(Vector3[] a, Vector3[] b)
    {
        static float ToOutline(Vector3 p, Vector3[] corners)
        {
            float best = float.MaxValue;
            for (int i = 0; i < corners.Length; i++)
            {
                // The modulo joins the last corner to the first and so closes the outline.
                Vector3 s = corners[i], d = corners[(i + 1) % corners.Length] - s;
                // Finds the nearest point on the edge, held between its ends. A repeated corner
                // makes an edge of no length, which would divide by zero, so its start point is
                // used.
                float t = d.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - s, d) / d.LengthSquared(), 0f, 1f) : 0f;
                best = Math.Min(best, Vector3.Distance(p, s + t * d));
            }
            return best;
        }
        static float Farthest(Vector3[] from, Vector3[] to)
        {
            float worst = 0f;
            // Walks every edge in 64 steps with both ends included, since the farthest point may
            // lie between corners.
            for (int i = 0; i < from.Length; i++)
                for (int k = 0; k <= 64; k++)
                    worst = Math.Max(worst, ToOutline(Vector3.Lerp(from[i], from[(i + 1) % from.Length], k / 64f), to));
            return worst;
        }
        // Measured both ways, because one direction can miss a bulge: a shape collapsed onto part
        // of the other outline lies at distance 0 from it, while the rest of that outline is far
        // away.
        return Math.Max(Farthest(a, b), Farthest(b, a));
    }
}
