using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Particles;

/// <summary>
/// Sparks, puffs, flashes and bursts of pieces: particles born at the emitter, flying out in a cone, slowed by drag,
/// pulled by gravity, growing or shrinking and changing colour over their life, drawn all together as one mesh.
/// <para>
/// Activation drives it: each time the component becomes active (created on an active object, its object activated,
/// or enabled) it starts over: the next frame tick emits <see cref="Burst"/> particles at once and then
/// <see cref="Rate"/> particles per second. Deactivating or disabling it hides every particle and stops it, so an
/// effect is shown, hidden and shown again by activating its object. It moves on the game clock in its frame tick,
/// with the engine's shared random generator, so the same seed gives the same particles.
/// </para>
/// <para>
/// Particles live in a pool of <see cref="MaxParticles"/> made when the emitter first plays; a particle that finds
/// the pool full is not emitted. Each particle is drawn as a round disc facing the main camera (soft towards its rim,
/// optionally stretched along its motion), or as a copy of <see cref="Mesh"/> when one is set. Once the pool and the
/// mesh are made, simulating and drawing allocate nothing.
/// </para>
/// </summary>
public sealed partial class ParticleEmitter : Renderer
{
    /// <summary>The most particles an emitter may hold.</summary>
    public const int MaxParticlesLimit = 10_000;

    private int maxParticles = 100;

    /// <summary>A plain emitter: unlit, double-sided, drawn blended.</summary>
    public ParticleEmitter() => Material = new Material("Particles") { Unlit = true, DoubleSided = true, Blend = MaterialBlend.Transparent };

    /// <summary>Particles emitted at once each time the emitter starts playing. Default 0.</summary>
    public int Burst { get; set; }

    /// <summary>
    /// Seconds over which the particles of a burst are born, each at its own random moment after the start; 0 bears
    /// them all at once. Default 0.
    /// </summary>
    public float BurstSpread { get; set; }

    /// <summary>Particles emitted per second of game time while the emitter plays. Default 10.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Seconds after the start during which <see cref="Rate"/> emits; 0 emits for as long as the emitter plays. Default 0.</summary>
    public float Duration { get; set; }

    /// <summary>
    /// Size of the pool: the most particles alive at once, between 0 and <see cref="MaxParticlesLimit"/>. Changing it
    /// remakes the pool, keeping the particles that fit. Default 100.
    /// </summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0 || value > MaxParticlesLimit)
                throw new ArgumentOutOfRangeException(nameof(value), $"An emitter holds between 0 and {MaxParticlesLimit} particles; {value} was asked for.");
            maxParticles = value;
        }
    }

    /// <summary>
    /// Whether the emitter removes its scene object once it has nothing left to emit and its last particle is gone
    /// (a one-shot effect cleaning up after itself). Default false.
    /// </summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Seconds of game time a particle lives. Default 1.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Each particle's lifetime varies by up to this fraction either way. Default 0.</summary>
    public float LifetimeJitter { get; set; }

    /// <summary>Starting speed of a particle, metres per second. Default 2.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Each particle's starting speed varies by up to this fraction either way. Default 0.</summary>
    public float SpeedJitter { get; set; }

    /// <summary>Axis of the cone particles start along, in the emitter's local axes; a zero vector means up. Default up (+Y).</summary>
    public Vector3 Direction { get; set; } = Directions.Up;

    /// <summary>Half angle of the cone in degrees: 0 sends every particle along <see cref="Direction"/>, 180 every way. Default 20.</summary>
    public float Spread { get; set; } = 20f;

    /// <summary>Particles start at random points inside a ball of this radius around the emitter, metres. Default 0.</summary>
    public float Radius { get; set; }

    /// <summary>
    /// Multiple of the physics world's gravity (metres per second squared, default (0, −9.81, 0)) that pulls the
    /// particles; negative values lift them, as warm smoke rises. Default 0.
    /// </summary>
    public float GravityScale { get; set; }

    /// <summary>Air drag per second: a particle's velocity shrinks by the factor e^(−Drag·t) over t seconds. Default 0.</summary>
    public float Drag { get; set; }

    /// <summary>Turning rate of mesh particles about their own random axis, degrees per second. Default 0.</summary>
    public float Spin { get; set; }

    /// <summary>
    /// Which axes particles live in: <see cref="Space.World"/> leaves them where they were born when the emitter
    /// moves; <see cref="Space.Self"/> carries them with the emitter's position and turn. Default world.
    /// </summary>
    public Space SimulationSpace { get; set; } = Space.World;

    /// <summary>Size of a particle at its birth, metres across (a disc's diameter; a mesh's scale). Default 0.2.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size of a particle at the end of its life, metres across. Default 0.2.</summary>
    public float EndSize { get; set; } = 0.2f;

    /// <summary>Each particle's sizes vary by up to this fraction either way. Default 0.</summary>
    public float SizeJitter { get; set; }

    /// <summary>Share of its life (0..1) a particle keeps its start size before moving linearly to the end size. Default 0.</summary>
    public float SizeHold { get; set; }

    /// <summary>Colour of a particle at its birth; its alpha fades it. Default white.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour of a particle at the end of its life. Default white, fully transparent.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Share of its life (0..1) a particle keeps its start colour before moving linearly to the end colour. Default 0.</summary>
    public float ColorHold { get; set; }

    /// <summary>
    /// Share of its life (0..1) over which a particle fades in from clear at its birth, on top of its colour over
    /// life (smoke that rises out of a flash rather than covering it). Default 0.
    /// </summary>
    public float FadeIn { get; set; }

    /// <summary>
    /// Colours the particles take in turn, each multiplied with the colour over life (blood drops of three reds,
    /// confetti of six colours); none leaves them white. Default none.
    /// </summary>
    public List<Color>? Colors { get; set; }

    /// <summary>Adds the particles' light to what lies behind them (glows, sparks, flashes) instead of covering it. Default false.</summary>
    public bool Additive { get; set; }

    /// <summary>Share of a disc's radius (0..1) over which it fades out to a clear rim: 0 is a hard disc, 1 a soft glow. Default 0.6.</summary>
    public float Softness { get; set; } = 0.6f;

    /// <summary>
    /// Seconds of motion a disc is stretched over: it grows along its on-screen motion by its speed times this
    /// (streaking sparks). Default 0.
    /// </summary>
    public float Stretch { get; set; }

    /// <summary>
    /// The mesh each particle is drawn as (about 1 m across; scaled to the particle's size, turned at random), lit
    /// by the emitter's material; none draws camera-facing discs. Default none.
    /// </summary>
    public Mesh? Mesh { get; set; }
}
