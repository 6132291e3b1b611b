using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

/// <summary>A small body falling fast stops on the floor's surface when swept, and sinks into it when not.</summary>
public class ContinuousCollisionTests
{
    [Theory]
    [InlineData(true, 0.055f, 0.065f)]   // rests on the surface
    [InlineData(false, -1f, 0.03f)]      // a 6 cm ball at 12.5 m/s moves 25 cm per step: it sinks in first
    public void ASmallBallDroppedEightMetres_StopsOnTheFloor_WhenSwept(bool swept, float lowestMin, float lowestMax)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        RigidBody ball = PhysicsScene.Sphere("Ball", new Vector3(0f, 8f, 0f), 0.06f, body: true, mass: 0.2f).AttachedRigidBody!;
        ball.ContinuousCollision = swept;
        float lowest = float.MaxValue, rising = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Step();
            lowest = MathF.Min(lowest, ball.Position.Y);
            rising = MathF.Max(rising, ball.Velocity.Y);
        }
        Assert.InRange(lowest, lowestMin, lowestMax);
        Assert.True(rising < 0.5f, $"the ball bounced up at {rising:0.00} m/s");
    }
}
