/*
 * Runs two scenes and records events frame by frame through the callback given to RunSeconds, then
 * judges the recorded times once the run is over. The cannon test pairs the times at which shells
 * appear with the times at which targets die. The saw test logs the changes of the saw's index and
 * the moment the enemy dies.
 */
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Objects;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "cannon" and "saw" scenes do what they show: a shot every interval at whoever stands in line, and a saw run.</summary>
public class HazardSandboxTests
{
    [Fact]
    public void TheGroundCannon_ShootsEachFreshTarget_OnceAnInterval_WhileTheLedgeCannonNeverFiresPastTheCrate()
    {
        using var run = new SandboxRun("cannon");
        var shells = new HashSet<Bullet>();
        var shotAt = new List<float>();
        var hitAt = new List<float>();
        Actor? lastTarget = null;
        run.RunSeconds(7f, () =>
        {
            // Add returns true only the first time a shell is seen, so a shell in flight for many
            // frames is logged once, at the frame it appeared.
            foreach (Bullet b in run.Engine.FindComponents<Bullet>())
                if (shells.Add(b))
                {
                    shotAt.Add(run.Now);
                    AssertNear(SandboxStage.GroundTop + 0.55f, b.Transform.Position.Y, 1e-3f, "every shell comes from the ground cannon");
                }
            Actor? target = CannonSandbox.Find(run.Engine, "Target");
            // A dead target is found again on later frames; comparing it with lastTarget logs each
            // death once, while a respawned actor of the same name is a new object and counts
            // afresh.
            if (target is not null && target.IsDead && target != lastTarget)
            {
                lastTarget = target;
                hitAt.Add(run.Now);
            }
        });

        Assert.Equal(3, shotAt.Count);                    // at once, then at each fresh target once the last fell
        for (int i = 1; i < shotAt.Count; i++) Assert.True(shotAt[i] - shotAt[i - 1] >= 2f);
        Assert.Equal(3, hitAt.Count);
        // Pairs hit i with shot i, which relies on the two equal counts asserted above.
        for (int i = 0; i < hitAt.Count; i++) Assert.InRange(hitAt[i] - shotAt[i], 0.4f, 0.7f);
        Assert.False(CannonSandbox.Find(run.Engine, "Sheltered")!.IsDead);
        Assert.Equal(2, run.Engine.FindComponent<CannonDirector>()!.Respawns);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void TheSaw_HangsUntilItsRopeIsCut_ThenRunsItsCircuit_AndCutsDownTheEnemyInItsWay()
    {
        using var run = new SandboxRun("saw");
        ElectricSaw saw = SawSandbox.Saw(run.Engine)!;
        Enemy enemy = SawSandbox.Victim(run.Engine)!;
        run.RunSeconds(0.9f);
        Assert.False(saw.isStrat);
        AssertNear(SawSandbox.SawAt, saw.Transform.Position, 0.1f, "hanging on its rope");

        run.RunSeconds(0.3f);
        Assert.True(saw.isStrat, "the rope was cut at 1 s");
        Assert.True(saw.GetComponent<RigidBody>()!.IsKinematic);

        var visited = new List<int>();
        float killedAt = -1f;
        run.RunSeconds(14f, () =>
        {
            // Logs the index only when it changes; the empty check must come first, since
            // visited[^1] throws on an empty list.
            if (visited.Count == 0 || visited[^1] != saw.index) visited.Add(saw.index);
            // Keeps the first frame of death in scene time, not time since the cut; if the enemy
            // survives, -1 remains and fails the range check below.
            if (killedAt < 0f && enemy.IsDead) killedAt = run.Now;
            Assert.True(saw.Transform.Position.Y - 0.62f > SandboxStage.GroundTop, "the blade never digs into the ground");
        });

        Assert.Equal([0, 1, 2, 3, 0], visited.Take(5));
        // Down 2.16 m, down 1.98 m, then 1.8 m along the ground to the enemy's capsule, 0.6 m short of it.
        Assert.InRange(killedAt, 5.5f, 7.5f);
        Assert.Empty(run.Errors);
    }
}
