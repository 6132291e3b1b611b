/*
 * Plays the scene through one SandboxRun and checks it at two moments: while both enemies patrol
 * and neither attacks, then after the actor has been let go and shot. The second check depends on
 * the clock the first has already advanced.
 */
using Ropefall.Game.Character;
using Ropefall.Game.Sandbox;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "enemy" sandbox scene: two patrols, then both enemies shoot the actor that drops between them.</summary>
public class EnemySandboxTests
{
    [Fact]
    public void Timeline_BothEnemiesPatrol_ThenShootTheDroppedActorEachWithTheHandOnItsSide()
    {
        using var run = new SandboxRun("enemy");
        Enemy left = EnemySandbox.Find(run.Engine, "LeftEnemy")!, right = EnemySandbox.Find(run.Engine, "RightEnemy")!;
        Actor actor = run.Engine.FindComponent<Actor>()!;

        run.RunSeconds(3f);
        foreach ((Enemy e, float x) in new[] { (left, EnemySandbox.LeftAt.X), (right, EnemySandbox.RightAt.X) })
        {
            Assert.NotEqual(Constant.ErroVector, e.StartPos);
            AssertNear(x - EnemySandbox.PatrolWidth / 2f, e.Transform.Position.X, 1e-4f, $"{e.Name} at its first end");
        }
        Assert.False(left.IsAttack || right.IsAttack, "an enemy saw the actor hanging high above");

        // RunSeconds takes a duration, not a time, so the 3 s already run are subtracted; the
        // check falls 2 s after the default cut.
        run.RunSeconds(EnemyDirector.DefaultCutAt - 3f + 2f);
        Assert.True(actor.IsRealease);
        Assert.True(actor.IsDead, "the actor was not shot");
        Assert.True(left.IsAttack && right.IsAttack);
        Assert.Same(left.leftTf, left.Gun!.Parent);
        Assert.Same(right.rightTf, right.Gun!.Parent);
        Assert.Empty(run.Errors);
    }
}
