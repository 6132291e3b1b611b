using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Fracture;
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// Sandbox only: <see cref="BreakAt"/> seconds after the scene began, breaks the <see cref="Wall"/> and the
/// <see cref="Crate"/>, and a frame later gives each of the wall's fragments <see cref="Push"/> metres per second away
/// from <see cref="BlastAt"/>, as a bomb's blast does.
/// </summary>
public sealed class FractureDirector : Component
{
    /// <summary>Seconds from the scene's start to the break. Default 1.</summary>
    public float BreakAt = 1f;

    /// <summary>Speed given to the wall's fragments, metres per second. Default 5, a bomb's push.</summary>
    public float Push = 5f;

    /// <summary>Centre of the blast, metres (world).</summary>
    public Vector3 BlastAt;

    /// <summary>The piece flung by the blast.</summary>
    public MeshFracture? Wall;

    /// <summary>The piece that only breaks.</summary>
    public MeshFracture? Crate;

    private float started = -1f;
    private int step;

    protected override void OnTick()
    {
        if (started < 0f) started = Time.GameTime;
        float t = Time.GameTime - started;
        if (step == 0 && t >= BreakAt)
        {
            step++;
            Wall?.ComputeFracture();
            Crate?.ComputeFracture();
            return;
        }
        if (step == 1)
        {
            step++;
            if (Wall is null) return;
            foreach (RigidBody fragment in Wall.Fragments)
            {
                Vector3 away = fragment.Transform.Position - BlastAt;
                if (away.Length() > 1e-5f) fragment.AddForce(Push * Vector3.Normalize(away), ForceMode.VelocityChange);
            }
        }
    }
}
