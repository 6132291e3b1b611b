using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Sandbox;

/// <summary>
/// The "stack" scene, for contacts and friction: a gentle slope (<see cref="GentleSlope"/>°) on which two boxes hold
/// and a ball rolls off; a steep one (<see cref="SteepSlope"/>°) down which a box slides; a tower of three boxes on
/// the ground; and a <see cref="Windmill"/> rotor that knocks down two balls dropped onto it. Every body has the
/// engine's friction of 0.5, so boxes hold on slopes up to about 26.6° and slide on steeper ones.
/// </summary>
public static class StackSandbox
{
    /// <summary>Angle of the left slope, in degrees: gentler than friction allows, so boxes hold.</summary>
    public const float GentleSlope = 20f;

    /// <summary>Angle of the right slope, in degrees: steeper than friction allows, so boxes slide.</summary>
    public const float SteepSlope = 35f;

    /// <summary>Edge of the boxes, in metres.</summary>
    public const float BoxSize = 0.5f;

    /// <summary>Radius of the balls, in metres.</summary>
    public const float BallRadius = 0.25f;

    /// <summary>The rotor's hub, in metres (world).</summary>
    public static readonly Vector3 RotorAt = new(1.5f, 5.6f, 0f);

    /// <summary>The rotor's <see cref="Windmill.Force"/>: it turns at 20 times that, in radians per second.</summary>
    public const float RotorForce = -0.15f;

    private const float SlopeThickness = 0.3f;

    private static readonly Color SlopeColor = Color.FromHex("#C9A27A");
    private static readonly Color BoxColor = Color.FromHex("#F2B134");
    private static readonly Color BallColor = Color.FromHex("#4F8FE8");
    private static readonly Color RotorColor = Color.FromHex("#E2574C");

    public static void Build(SandboxStage stage)
    {
        // Upper left, the gentle slope; below it the steep one; both fall to the right.
        SceneObject gentle = Slope(stage, "GentleSlope", new Vector3(-1.5f, 5.2f, 0f), 3f, -GentleSlope);
        SceneObject steep = Slope(stage, "SteepSlope", new Vector3(-1.6f, 2.2f, 0f), 2.4f, -SteepSlope);
        stage.Box("HeldBox1", OnSlope(gentle, -0.9f, BoxSize / 2f), new Vector3(BoxSize), 1f, BoxColor, gentle.Transform.Rotation);
        stage.Box("HeldBox2", OnSlope(gentle, 0f, BoxSize / 2f), new Vector3(BoxSize), 1f, BoxColor, gentle.Transform.Rotation);
        stage.Ball("RollingBall", OnSlope(gentle, 0.9f, BallRadius), BallRadius, 1f, BallColor);
        stage.Box("SlidingBox", OnSlope(steep, -0.6f, BoxSize / 2f), new Vector3(BoxSize), 1f, BoxColor, steep.Transform.Rotation);

        // The tower stands a little back, clear of whatever rolls along the front.
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(0.9f, SandboxStage.GroundTop + BoxSize * (i + 0.5f), 1.2f);
            stage.Box("TowerBox" + (i + 1), at, new Vector3(BoxSize), 1f, BoxColor);
        }

        // Upper right, the rotor; both balls fall on its descending arm, which knocks them down to the right.
        Rotor(stage);
        stage.Ball("DroppedBall1", RotorAt + new Vector3(0.6f, 2.2f, 0f), BallRadius, 1f, BallColor);
        stage.Ball("DroppedBall2", RotorAt + new Vector3(0.9f, 2.8f, 0f), BallRadius, 1f, BallColor);

        // Balls roll on for ever (nothing brakes a rolling ball); walls just beyond the picture keep them in play.
        foreach (float side in new[] { -1f, 1f })
            stage.Block(side < 0f ? "WallLeft" : "WallRight", new Vector3(side * WallX, SandboxStage.GroundTop + 2.5f, 2.5f),
                new Vector3(0.4f, 5f, 8f), SlopeColor);
        // And a low curb along the grass's front edge, at the bottom of the picture.
        stage.Block("Curb", new Vector3(0f, SandboxStage.GroundTop + 0.15f, -1.35f), new Vector3(2f * WallX, 0.3f, 0.3f), SlopeColor);
    }

    /// <summary>Distance of the side walls' middles from x = 0, in metres; their inner faces are 0.2 m nearer.</summary>
    public const float WallX = 3.4f;

    /// <summary>
    /// The world position of a body resting on <paramref name="slope"/>: <paramref name="along"/> metres from its
    /// middle along its surface (to its right), with its centre <paramref name="above"/> metres off the surface.
    /// </summary>
    public static Vector3 OnSlope(SceneObject slope, float along, float above) =>
        slope.Transform.Position + slope.Transform.Right * along + slope.Transform.Up * (SlopeThickness / 2f + above);

    private static SceneObject Slope(SandboxStage stage, string name, Vector3 at, float length, float degrees) =>
        stage.Block(name, at, new Vector3(length, SlopeThickness, 1.6f), SlopeColor, Rotations.Euler(0f, 0f, degrees));

    // Two crossed arms on a hub that turns about world Z only, spun by the game's windmill component.
    private static void Rotor(SandboxStage stage)
    {
        var rotor = new SceneObject("Rotor");
        rotor.Transform.Position = RotorAt;
        RigidBody body = rotor.AddComponent<RigidBody>();
        body.Mass = 5f;
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationY;
        foreach ((string name, float turn) in new[] { ("ArmA", 0f), ("ArmB", 90f) })
        {
            SceneObject arm = stage.Block(name, RotorAt, new Vector3(2.2f, 0.22f, 0.5f), RotorColor, Rotations.Euler(0f, 0f, turn));
            arm.Transform.SetParent(rotor.Transform, true);
        }
        rotor.AddComponent<Windmill>().Force = RotorForce;
    }
}
