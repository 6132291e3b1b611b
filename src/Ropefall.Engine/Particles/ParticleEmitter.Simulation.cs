using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Particles;

public sealed partial class ParticleEmitter
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private Particle[]? pool;
    private int count;
    private bool playing, burstPending, destroyRequested;
    // Kept in double: the rate's count over its duration must not lose a particle to rounding.
    private double playTime, rateDebt;
    private int paletteIndex;

    /// <summary>True while <see cref="Rate"/> still has seconds to emit in.</summary>
    private bool RateGoesOn => Rate > 0f && (Duration <= 0f || playTime < Duration);

    /// <summary>
    /// Advances the emitter by <paramref name="seconds"/> of game time: the particles age, move and die, then the
    /// pending burst and the rate emit. The frame tick calls it with the frame's scaled time.
    /// </summary>
    public void Simulate(float seconds)
    {
        float dt = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        EnsurePool();
        Particle[] particles = pool!;
        Vector3 gravity = Gravity();

        // Backwards, so that the last particle moved into a dead one's slot has already had its step.
        for (int i = count - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            if (p.Age < 0f)
            {
                p.Age += dt;
                if (p.Age < 0f) continue;
                Birth(ref p);
                Advance(ref p, p.Age, gravity);
            }
            else
            {
                p.Age += dt;
                Advance(ref p, dt, gravity);
            }
            if (p.Age >= p.Lifetime) particles[i] = particles[--count];
        }

        if (playing && burstPending)
        {
            burstPending = false;
            for (int k = 0; k < Burst; k++) Emit(BurstSpread > 0f ? -GameRandom.Range(0f, BurstSpread) : 0f, gravity);
        }

        if (playing && RateGoesOn && dt > 0f)
        {
            // The seconds of this step that still lie within the emission's duration.
            double window = Duration > 0f ? Math.Min(dt, Duration - playTime) : dt;
            rateDebt += Rate * window;
            int due = (int)(rateDebt + 1e-9);
            rateDebt = Math.Max(0.0, rateDebt - due);
            // Oldest first: the k-th newest was due (remainder + k) / Rate seconds before the window's end.
            for (int k = due - 1; k >= 0; k--) Emit((float)(dt - window + (rateDebt + k) / Rate), gravity);
        }
        playTime += dt;

        if (DestroyWhenDone && !destroyRequested && !IsAlive)
        {
            destroyRequested = true;
            SceneObject.Destroy(SceneObject);
        }
    }

    private Vector3 Gravity()
    {
        if (GravityScale == 0f) return Vector3.Zero;
        Vector3 g = (Engine.GetSystem<PhysicsWorld>()?.Gravity ?? DefaultGravity) * GravityScale;
        return SimulationSpace == Space.Self ? Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation)) : g;
    }

    private void EnsurePool()
    {
        if (pool is not null && pool.Length == maxParticles) return;
        var fresh = new Particle[maxParticles];
        count = Math.Min(count, maxParticles);
        if (pool is not null) Array.Copy(pool, fresh, count);
        pool = fresh;
    }

    /// <summary>
    /// Emits one particle whose birth lies <paramref name="age"/> seconds in the past (it is moved on by that much),
    /// or, when negative, that far in the future. Nothing when the pool is full or the particle would live no time.
    /// </summary>
    private void Emit(float age, Vector3 gravity)
    {
        Particle[] particles = pool!;
        if (count >= particles.Length) return;
        float life = Lifetime * (1f + GameRandom.Range(-LifetimeJitter, LifetimeJitter));
        if (!(life > 0f) || age >= life) return;

        float speed = Speed * (1f + GameRandom.Range(-SpeedJitter, SpeedJitter));
        Vector3 offset = Radius > 0f ? GameRandom.InsideUnitSphere * Radius : Vector3.Zero;
        var p = new Particle
        {
            // Local to the emitter until its birth: a held-back particle starts from where the emitter is then.
            Position = offset,
            Velocity = ConeDirection(Direction, Spread) * speed,
            Age = age,
            Lifetime = life,
            SizeFactor = 1f + GameRandom.Range(-SizeJitter, SizeJitter),
            Tint = Colors is { Count: > 0 } palette ? palette[paletteIndex++ % palette.Count] : Color.White,
            Rotation = Quaternion.Identity,
        };
        if (Mesh is not null)
        {
            p.Rotation = Rotations.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
            p.SpinAxis = GameRandom.OnUnitSphere;
        }
        EmittedCount++;
        if (age >= 0f)
        {
            Birth(ref p);
            Advance(ref p, age, gravity);
        }
        particles[count++] = p;
    }

    /// <summary>Moves a particle from the emitter's local axes into the simulation space, at the emitter's pose of now.</summary>
    private void Birth(ref Particle p)
    {
        if (SimulationSpace == Space.Self) return;
        Quaternion turn = Transform.Rotation;
        p.Position = Transform.Position + Vector3.Transform(p.Position, turn);
        p.Velocity = Vector3.Transform(p.Velocity, turn);
        p.Rotation = turn * p.Rotation;
        p.SpinAxis = Vector3.Transform(p.SpinAxis, turn);
    }

    private void Advance(ref Particle p, float dt, Vector3 gravity)
    {
        if (dt <= 0f) return;
        Vector3 v = p.Velocity;
        if (Drag > 0f) v *= MathF.Exp(-Drag * dt);
        v += gravity * dt;
        p.Velocity = v;
        p.Position += v * dt;
        if (Spin != 0f && Mesh is not null) p.Rotation = Rotations.AngleAxis(Spin * dt, p.SpinAxis) * p.Rotation;
    }

    /// <summary>A random unit direction within <paramref name="halfAngle"/> degrees of <paramref name="axis"/> (up when zero).</summary>
    private static Vector3 ConeDirection(Vector3 axis, float halfAngle)
    {
        axis = MathUtil.NormalizedOrZero(axis);
        if (axis == Vector3.Zero) axis = Directions.Up;
        // Uniform over the cap: the cosine of the angle off the axis is uniform between cos(halfAngle) and 1.
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * Rotations.Deg2Rad);
        float cos = GameRandom.Range(cosMax, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = GameRandom.Range(0f, MathF.PI * 2f);
        Vector3 helper = MathF.Abs(axis.Y) < 0.9f ? Directions.Up : Directions.Right;
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, helper));
        Vector3 w = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sin;
    }

    /// <summary>Size of a particle now, metres across.</summary>
    internal float SizeOf(in Particle p) => MathF.Max(0f, MathUtil.LerpUnclamped(StartSize, EndSize, Held(p.LifeFraction, SizeHold)) * p.SizeFactor);

    /// <summary>Colour of a particle now: its colour over life times its palette tint, faded in over <see cref="FadeIn"/>.</summary>
    internal Color ColorOf(in Particle p)
    {
        Color c = Color.Lerp(StartColor, EndColor, Held(p.LifeFraction, ColorHold)) * p.Tint;
        return FadeIn > 0f ? c.WithAlpha(c.A * MathUtil.Clamp01(p.LifeFraction / FadeIn)) : c;
    }

    /// <summary>Progress from start to end value: 0 until <paramref name="hold"/> of the life, then linear to 1.</summary>
    private static float Held(float life, float hold)
    {
        hold = MathUtil.Clamp01(hold);
        return hold >= 1f ? 0f : MathUtil.Clamp01((life - hold) / (1f - hold));
    }
}
