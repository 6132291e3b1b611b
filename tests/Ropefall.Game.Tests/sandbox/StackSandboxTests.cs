/*
 * Runs the "stack" scene for six seconds per test and checks the physics against simple mechanics.
 * The samplers gather extremes after each frame (fastest creep, best rolling match, largest hub
 * movement, whether a ball was hit), and the assertions after the run judge them together with the
 * final positions. Body finds an object by name and OnGround tells whether it has come down to the
 * grass.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "stack" sandbox scene: friction holds and lets go where it should, stacks stand, the rotor spins.</summary>
public class StackSandboxTests
{
    /// <summary>
    /// Used for the expected sliding speed below; it doesn't set the scene's friction, so the two
    /// have to agree.
    /// </summary>
    private const float Friction = 0.5f;

    private static RigidBody Body(SandboxRun run, string name) => run.Engine.FindObject(name)!.GetComponent<RigidBody>()!;

    /// <summary>
    /// Compares the height of the centre with its resting height, within 2 cm; it doesn't look at
    /// speed.
    /// </summary>
    private static bool OnGround(RigidBody body, float halfHeight) =>
        MathF.Abs(body.Position.Y - (SandboxStage.GroundTop + halfHeight)) < 0.02f;

    [Fact]
    public void BoxesHoldOnTheGentleSlope_SlideDownTheSteepOne_AndTheTowerStands_WhileTheBallRolls()
    {
        using var run = new SandboxRun("stack");
        string[] still = ["HeldBox1", "HeldBox2", "TowerBox1", "TowerBox2", "TowerBox3"];
        Dictionary<string, Vector3> start = still.ToDictionary(n => n, n => Body(run, n).Position);
        RigidBody ball = Body(run, "RollingBall"), slider = Body(run, "SlidingBox");
        Vector3 sliderStart = slider.Position;
        // The mismatch starts at infinity so that a ball that never rolls fast enough on the slope
        // fails the test.
        float creep = 0f, rollingMismatch = float.PositiveInfinity, slideSpeedAtHalfSecond = 0f;

        run.RunSeconds(6f, () =>
        {
            // The first half second is left out, so small movements while the boxes settle don't
            // count.
            if (run.Now > 0.5f) creep = MathF.Max(creep, still.Max(n => Body(run, n).Velocity.Length()));
            // On the slope the ball rolls without slipping: its spin carries its surface at its own speed.
            float v = ball.Velocity.Length();
            // Keeps the smallest relative gap between spin times radius and speed: at 2 m/s with a
            // surface speed of 1.9 m/s it is 0.05. The height limit leaves out the flat ground.
            if (v > 0.5f && ball.Position.Y > SandboxStage.GroundTop + 1f)
                rollingMismatch = MathF.Min(rollingMismatch, MathF.Abs(ball.AngularVelocity.Length() * StackSandbox.BallRadius - v) / v);
            // Frames are about 0.0167 s apart, so this window catches the frame at 0.5 s and no
            // neighbour.
            if (MathF.Abs(run.Now - 0.5f) < 0.005f) slideSpeedAtHalfSecond = slider.Velocity.Length();
        });

        Assert.Empty(run.Errors);
        foreach (string n in still)
        {
            float moved = Vector3.Distance(start[n], Body(run, n).Position);
            Assert.True(moved < 0.01f, $"{n} moved {moved * 100:0.0} cm");
        }
        Assert.True(creep < 0.01f, $"a box that should stand still moves at {creep * 100:0.0} cm/s");
        // Down 35° against a friction of 0.5 a box speeds up by g (sin 35° - 0.5 cos 35°), about 1.6 m/s², from rest.
        float theta = StackSandbox.SteepSlope * MathF.PI / 180f;
        // Speed from rest is acceleration times time: 1.6 m/s² for 0.5 s gives about 0.8 m/s, so
        // the accepted range is roughly 0.68 to 0.93 m/s.
        float expected = 9.81f * (MathF.Sin(theta) - Friction * MathF.Cos(theta)) * 0.5f;
        Assert.InRange(slideSpeedAtHalfSecond, expected * 0.85f, expected * 1.15f);
        Assert.True(OnGround(slider, StackSandbox.BoxSize / 2f) && Vector3.Distance(sliderStart, slider.Position) > 2f,
            $"the sliding box ended at {slider.Position}");
        Assert.True(rollingMismatch < 0.1f, $"the ball slipped: its spin and its speed differ by {rollingMismatch:P0} at best");
        Assert.True(OnGround(ball, StackSandbox.BallRadius), $"the rolling ball ended at {ball.Position}");
    }

    [Fact]
    public void TheRotor_SpinsAtItsRateInPlace_AndBatsBothBallsDownToTheGround()
    {
        using var run = new SandboxRun("stack");
        RigidBody rotor = Body(run, "Rotor");
        RigidBody[] balls = [Body(run, "DroppedBall1"), Body(run, "DroppedBall2")];
        bool[] hit = new bool[balls.Length];
        float wobble = 0f;

        run.RunSeconds(6f, () =>
        {
            wobble = MathF.Max(wobble, Vector3.Distance(rotor.Position, StackSandbox.RotorAt));
            // Once set, a hit stays set, since a ball may lose its sideways speed again before the
            // end.
            for (int i = 0; i < balls.Length; i++)
                if (MathF.Abs(balls[i].Velocity.X) > 1f) hit[i] = true; // they fall straight down until an arm knocks them aside
        });

        Assert.Empty(run.Errors);
        // Compared exactly: striking the balls must not have slowed the rotor or tilted its axis.
        Assert.Equal(new Vector3(0f, 0f, StackSandbox.RotorForce * 20f), rotor.AngularVelocity);
        Assert.True(wobble < 1e-3f, $"the rotor's hub moved {wobble * 1000:0.0} mm");
        Assert.Equal(StackSandbox.RotorForce, run.Engine.FindComponent<Windmill>()!.Force);
        for (int i = 0; i < balls.Length; i++)
        {
            Assert.True(hit[i], $"{balls[i].SceneObject.Name} was never knocked aside");
            Vector3 p = balls[i].Position;
            // Besides lying on the ground, each ball has to stay between the walls.
            Assert.True(OnGround(balls[i], StackSandbox.BallRadius) && MathF.Abs(p.X) < StackSandbox.WallX,
                $"{balls[i].SceneObject.Name} ended at {p}");
        }
    }
}
