/*
 * Checks that three effect templates spawn their pieces in the first frame, throw them along the
 * effect's turned direction and remove themselves once their lifetime is over.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Game.Objects;

namespace Ropefall.Game.Tests.Objects;

public class BurstEffectTests
{
    [Theory]
    [InlineData("Effect/DeadBlood")]
    [InlineData("Effect/GoalGround")]
    [InlineData("Effect/Spray")]
    public void Effect_BurstsFromWhereItIsPlaced_ThenRemovesItself(string path)
    {
        using var engine = TestEngine.Create();
        engine.Resources = new ResourceStore(ContentPaths.FindContentRoot());
        Template template = engine.Resources.Load<Template>(path)!;
        Assert.NotNull(template);
        var at = new Vector3(1f, 4f, 0f);
        SceneObject fx = template.Instantiate(at, Quaternion.Identity);
        BurstEffect burst = fx.GetComponent<BurstEffect>()!;
        // Turned after creation, as a character turns its blood along the hit: the burst follows the turn.
        fx.Transform.Rotation = Rotations.FromToRotation(burst.Direction, new Vector3(0f, 0f, -1f));
        // The turn has to come before this frame, which makes the pieces as children of the
        // effect.
        engine.Run(1);
        Assert.Equal(burst.Count, fx.Transform.ChildCount);

        engine.RunSeconds(0.3f);
        // Only the centre of the pieces is judged, so one may stray without failing the test.
        Vector3 mean = Vector3.Zero;
        foreach (Transform piece in fx.Transform.Children) mean += piece.Position;
        mean /= fx.Transform.ChildCount;
        Assert.True(mean.Z < at.Z - 0.2f, $"pieces fly towards -Z, their centre is at {mean}");

        // About 0.32 s has run already, so this passes Lifetime whether it counts from creation or
        // from the first frame.
        engine.RunSeconds(burst.Lifetime);
        Assert.True(fx.IsDestroyed);
        Assert.Empty(engine.Errors());
    }
}
