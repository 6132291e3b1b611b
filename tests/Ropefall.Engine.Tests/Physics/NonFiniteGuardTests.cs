using System.Numerics;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Physics;

/// <summary>
/// A body that a step leaves with a position, rotation or velocity that is not finite goes back to where it was
/// after the last good step, at rest, with one error line naming it; it does not poison the bodies around it.
/// </summary>
public class NonFiniteGuardTests
{
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static TheoryData<string, float, float> Poisons() => new()
    {
        // which velocity, x component; a joined partner or not
        { "linear", float.NaN, 0f },
        { "linear", float.PositiveInfinity, 1f },
        { "angular", float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(Poisons))]
    public void NonFiniteBody_IsPutBackAtRest_ReportedOnce_AndSparesItsNeighbours(string which, float poison, float joined)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor();
        RigidBody bystander = PhysicsScene.Sphere("Bystander", new Vector3(3f, 0.25f, 0f), 0.25f, body: true).AttachedRigidBody!;
        RigidBody bad = PhysicsScene.Box("Bad", new Vector3(0f, 4f, 0f), Vector3.One, body: true).AttachedRigidBody!;
        RigidBody? partner = null;
        if (joined > 0f)
        {
            partner = PhysicsScene.Box("Partner", new Vector3(0f, 3f, 0f), Vector3.One, body: true).AttachedRigidBody!;
            partner.SceneObject.AddComponent<FixedJoint>().ConnectedBody = bad;
        }
        scene.Step(5);
        Vector3 before = bad.Transform.Position;
        Vector3 partnerBefore = partner?.Transform.Position ?? Vector3.Zero;

        for (int round = 0; round < 2; round++)
        {
            if (which == "linear") bad.Velocity = new Vector3(poison, 0f, 0f);
            else bad.AngularVelocity = new Vector3(poison, 0f, 0f);
            scene.Step();

            Assert.True(IsFinite(bad.Transform.Position) && IsFinite(bad.Velocity) && IsFinite(bad.AngularVelocity));
            Assert.Equal(Vector3.Zero, bad.Velocity);
            if (round == 0)
            {
                Assert.Equal(before, bad.Transform.Position);
                if (partner is not null) Assert.Equal(partnerBefore, partner.Transform.Position);
            }
        }

        string[] errors = scene.Engine.Errors().ToArray();
        Assert.Single(errors, e => e.StartsWith("error: Bad: rigid body", StringComparison.Ordinal));
        Assert.Equal(partner is null ? 1 : 2, errors.Length);
        if (partner is not null) Assert.Contains(errors, e => e.StartsWith("error: Partner: rigid body", StringComparison.Ordinal));

        // Afterwards the world goes on as usual: the pair falls to the floor, still held together.
        scene.Step(150);
        Assert.Equal(0.5f, (partner ?? bad).Transform.Position.Y, 0.05f);
        if (partner is not null) Assert.Equal(1f, bad.Transform.Position.Y - partner.Transform.Position.Y, 0.02f);
        Assert.Equal(0.25f, bystander.Transform.Position.Y, 0.01f);
        Assert.Equal(partner is null ? 1 : 2, scene.Engine.Errors().Count);
    }
}
