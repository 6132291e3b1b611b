using System.Numerics;

namespace Ropefall.Engine.Particles;

public sealed partial class ParticleEmitter
{
    /// <summary>True from a start until <see cref="Stop"/>, deactivation, or the end of its emission.</summary>
    public bool IsPlaying => playing && (burstPending || RateGoesOn);

    /// <summary>True while the emitter plays or has particles left.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>Particles in the pool: alive, or held back by a spread burst.</summary>
    public int ParticleCount => count;

    /// <summary>Particles emitted since the emitter last started.</summary>
    public int EmittedCount { get; private set; }

    /// <summary>The particles in the pool (alive or held back), in no particular order. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => pool is null ? ReadOnlySpan<Particle>.Empty : pool.AsSpan(0, count);

    /// <summary>A position in the simulation space (see <see cref="Particle"/>) as a world position, metres.</summary>
    public Vector3 ToWorld(Vector3 position) =>
        SimulationSpace == Space.Self ? Transform.Position + Vector3.Transform(position, Transform.Rotation) : position;

    /// <summary>
    /// Starts over: removes every particle, and from the next simulation step emits the burst and then the rate.
    /// Activation calls it.
    /// </summary>
    public void Play()
    {
        EnsurePool();
        Clear();
        playing = true;
        burstPending = true;
        playTime = 0;
        rateDebt = 0;
        EmittedCount = 0;
        paletteIndex = 0;
        destroyRequested = false;
    }

    /// <summary>Stops emitting; the particles alive fly on to the end of their lives.</summary>
    public void Stop()
    {
        playing = false;
        burstPending = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <inheritdoc />
    protected internal override void OnEnabled() => Play();

    /// <inheritdoc />
    protected internal override void OnDisabled()
    {
        Stop();
        Clear();
    }

    /// <inheritdoc />
    protected internal override void OnTick() => Simulate(Time.DeltaTime);
}
