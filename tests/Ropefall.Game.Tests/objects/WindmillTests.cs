/*
 * Checks that Windmill keeps its rotor at Force * 20 radians per second about Z, so a force of
 * -0.5 gives -10, a turn the other way. The speed is set anew while running, not just once at
 * start.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Tests.Objects;

public class WindmillTests
{
    [Theory]
    [InlineData(2f, 40f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, -10f)]
    public void Windmill_HoldsItsRotorAtForceTimes20RadiansPerSecond_WhateverHitsIt(float force, float expected)
    {
        using var engine = TestEngine.Create();
        var rotor = new SceneObject("Rotor");
        var rb = rotor.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationY;
        rotor.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 0.2f);
        rotor.AddComponent<Windmill>().Force = force;
        engine.Run(3);
        Assert.Equal(expected, rb.AngularVelocity.Z, 3);

        rb.AngularVelocity = new Vector3(0f, 0f, 99f); // a knock
        // A single frame is enough to replace the 99 outright; a motor that eased back towards its
        // speed would fail here.
        engine.Run(1);
        Assert.Equal(expected, rb.AngularVelocity.Z, 3);
        Assert.Equal(0f, rb.AngularVelocity.X);
    }
}
