using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Particles;

/// <summary>
/// One particle of a <see cref="ParticleEmitter"/>, as the emitter simulates it. Positions and velocities are in the
/// emitter's simulation space: world axes for <see cref="Space.World"/>, or the emitter's own position and turn
/// (its scale left out) for <see cref="Space.Self"/>; <see cref="ParticleEmitter.ToWorld"/> gives world positions.
/// </summary>
public struct Particle
{
    /// <summary>Position in the simulation space, metres.</summary>
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Velocity in the simulation space, metres per second.</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Seconds of game time since the particle was born; negative while a spread burst still holds it back.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds of game time the particle lives; it is gone once its age reaches this.</summary>
    public float Lifetime { readonly get; internal set; }

    /// <summary>Factor of the emitter's start and end sizes this particle got at its birth (1 without size jitter).</summary>
    public float SizeFactor { readonly get; internal set; }

    /// <summary>Colour this particle got from the emitter's palette, multiplied with its colour over life (white without a palette).</summary>
    public Color Tint { readonly get; internal set; }

    /// <summary>Turn of a mesh particle in the simulation space (identity for discs).</summary>
    public Quaternion Rotation { readonly get; internal set; }

    /// <summary>Axis a mesh particle spins about, unit length, in the simulation space.</summary>
    internal Vector3 SpinAxis;

    /// <summary>True once the particle is born (its age is not negative): it moves and is drawn.</summary>
    public readonly bool IsBorn => Age >= 0f;

    /// <summary>Share of its life the particle has lived, 0 at birth to 1 at its end.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}
