using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Objects;

/// <summary>
/// Spins a physical rotor about the world Z axis: every frame its rigid body's angular velocity is set to
/// <see cref="Force"/> × 20 radians per second, so whatever it hits, it is back at that rate on the next frame.
/// </summary>
public class Windmill : Component
{
    /// <summary>The rigid body on the windmill's own object, found at start.</summary>
    protected internal RigidBody? rigidbody;

    /// <summary>Spin rate factor: the rotor turns at Force × 20 rad/s about world Z. Default 2.</summary>
    public float Force = 2f;

    protected override void OnStart()
    {
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody is null) Log.Error($"{SceneObject.Path}: Windmill: no rigid body on the rotor");
    }

    protected override void OnTick()
    {
        if (rigidbody is null) return;
        rigidbody.AngularVelocity = new Vector3(0f, 0f, Force * 20f);
    }
}
