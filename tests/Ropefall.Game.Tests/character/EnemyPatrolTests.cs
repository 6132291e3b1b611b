/*
 * Runs the shipped enemy with and without a patrol zone and checks where it stands, which way it
 * faces and when it moves on. Each test advances an EnemyScene frame by frame with RunUntil until
 * the enemy reaches a point, then inspects the pause that follows. A leg takes 7 s, pause
 * included, and the time limits are chosen around that figure.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Character;

public class EnemyPatrolTests
{
    private static float Yaw(Enemy e) => e.Transform.EulerAngles.Y;

    /// <summary>
    /// The comparison is exact, so it holds only when a move ends by landing on the point itself,
    /// not near it. Height is left out because physics settles it.
    /// </summary>
    private static bool At(Enemy e, Vector3 p) =>
        e.Transform.Position.X == p.X && e.Transform.Position.Z == p.Z;

    // The zone's segment is only known once it has started and the enemy stood in it.
    private static bool AtFirstEnd(Enemy e) => e.StartPos != Constant.ErroVector && At(e, e.StartPos);

    [Fact]
    public void PatrolZone_WalksTheEnemyEndToEnd_PausingTwoSecondsAtEachEndFacingTheCamera()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        EnemyMoveZone zone = scene.PatrolZone(Vector3.Zero, 2f);
        float Now() => scene.Engine.GameTime;

        // From the middle of the zone the first end is 1 m away: a 1 s turn and 2 s of walking fit
        // well within the limit.
        Assert.True(scene.RunUntil(() => AtFirstEnd(e), 5f), "never reached the first end");
        AssertNear(new Vector3(-1f, 0f, 0f), e.StartPos);
        AssertNear(new Vector3(1f, 0f, 0f), e.EndPos);
        float arrived = Now();
        for (int leg = 0; leg < 3; leg++)
        {
            // Even legs run from StartPos to EndPos, odd ones back, so three legs cover both
            // directions and a repeat.
            Vector3 here = leg % 2 == 0 ? zone.StartPos : zone.EndPos;
            Vector3 next = leg % 2 == 0 ? zone.EndPos : zone.StartPos;
            AssertNear(180f, Yaw(e), 0.01f, $"leg {leg}: facing the camera at the end");
            Assert.Equal(0f, e.BodyAnimator!.GetFloat("MoveSpeed"));
            // Stops just short of the 2 s pause, so an early departure shows up here.
            scene.RunSeconds(1.9f);
            Assert.True(At(e, here), $"leg {leg}: left the end before its pause was over");
            AssertNear(180f, Yaw(e), 0.01f, $"leg {leg}: still facing the camera");
            Assert.Equal("Idle", e.BodyAnimator.GetCurrentStateName(0));

            // 2 s of pause, a 1 s turn and 4 s of walking 2 m at 0.5 m/s.
            Assert.True(scene.RunUntil(() => At(e, next), 8f), $"leg {leg}: never reached the other end");
            AssertNear(7f, Now() - arrived, 0.1f, $"leg {leg}: the time from end to end");
            // Timing restarts at each arrival, so small frame errors do not add up over the legs.
            arrived = Now();
        }
        Assert.Empty(scene.Engine.Errors());
    }

    [Fact]
    public void FirstAttack_EndsThePatrolForGood_EvenWhenTheActorIsGoneAndTheNextLegIsDue()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        EnemyMoveZone zone = scene.PatrolZone(Vector3.Zero, 2f);
        Assert.True(scene.RunUntil(() => AtFirstEnd(e), 5f));

        // Seen during the pause at the first end; the next leg is already scheduled.
        Actor actor = scene.AddActor(new Vector3(-6f, 0f, 0f));
        scene.Run(3);
        Assert.True(e.IsAttack);
        SceneObject.Destroy(actor.SceneObject);
        // Outlasts the 2 s pause, so the scheduled leg comes due with the actor already gone.
        scene.RunSeconds(3f);
        Assert.True(e.canRotate, "the scheduled leg was still given");

        scene.RunSeconds(6f);
        // About 9 s have passed since the arrival, more than a full leg, so an enemy still on
        // patrol would have reached the other end.
        Assert.True(At(e, zone.StartPos), $"it walked off to {e.Transform.Position}");
        AssertNear(180f, Yaw(e), 0.01f);
    }

    [Fact]
    public void WalkWithoutAPatrol_EndsWhereItArrives_WithNoPauseOrNextLeg()
    {
        using var scene = new EnemyScene(Vector3.Zero);
        Enemy e = scene.Enemy;
        scene.RunSeconds(0.3f);
        var target = new Vector3(1f, 0f, 0f);
        e.MoveTarget(target, null);
        Assert.True(scene.RunUntil(() => At(e, target), 5f));
        AssertNear(90f, Yaw(e), 0.01f, "facing the way it walked");
        // Twice the length of a patrol pause, so a wrongly scheduled next leg would have begun by
        // now.
        scene.RunSeconds(4f);
        Assert.True(At(e, target));
        Assert.False(e.canRotate || e.isMove, "a next leg was started");
        AssertNear(90f, Yaw(e), 0.01f, "it never turned to the camera");
    }
}
