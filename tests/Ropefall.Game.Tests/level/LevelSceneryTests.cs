/*
 * Builds each level and requires its solid colliders without a rigid body to be on the Obstacle
 * layer.
 */
using Ropefall.Engine.Physics;

namespace Ropefall.Game.Tests.Level;

/// <summary>What every built level puts where the hazards' queries look.</summary>
public class LevelSceneryTests
{
    [Theory]
    [MemberData(nameof(LevelPlanTests.AllLevels), MemberType = typeof(LevelPlanTests))]
    public void SolidScenery_IsOnObstacle_SoSightRaysAndShotsStopAtIt(int level)
    {
        using var stage = new GameStage(level);
        int obstacle = Layers.NameToLayer("Obstacle");

        // Triggers and colliders with a rigid body are exempt; the rest are listed by path and
        // layer, so a failure names them.
        string[] elsewhere = stage.Engine.FindComponents<Collider>()
            .Where(c => !c.IsTrigger && c.AttachedRigidBody is null && c.Layer != obstacle)
            .Select(c => $"{c.SceneObject.Path} on {Layers.LayerToName(c.Layer)}")
            .ToArray();
        Assert.Empty(elsewhere);
    }
}
