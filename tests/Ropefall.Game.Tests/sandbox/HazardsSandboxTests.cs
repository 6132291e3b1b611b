using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Objects;
using Ropefall.Game.Sandbox;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>
/// The "hazards" sandbox scene, built from the shipped hazard templates: each one does to its actor, or to the wall,
/// what it is for.
/// </summary>
public class HazardsSandboxTests
{
    [Fact]
    public void TheBladeCatchesTheWalker_TheBombBreaksTheWall_ThePitAndTheSpikesTakeTheirActors()
    {
        using var run = new SandboxRun("hazards");
        Guillotine guillotine = run.Engine.FindComponent<Guillotine>()!;
        RigidBody blade = guillotine.Transform.Find(Guillotine.BladePath)!.SceneObject.GetComponent<RigidBody>()!;
        Bomb bomb = run.Engine.FindComponent<Bomb>()!;
        BreakObstacle wall = run.Engine.FindComponent<BreakObstacle>()!;
        run.RunSeconds(0.5f);
        Assert.NotNull(guillotine.Sharp);
        Assert.False(bomb.IsExplode);

        run.RunSeconds(1.5f);
        Assert.True(HazardsSandbox.Find(run.Engine, "Walker")!.IsDead, "the blade missed the walker");
        Assert.Null(guillotine.Sharp);
        Assert.True(bomb.IsExplode);
        Assert.All(wall.Fractures, f => Assert.True(f.IsFractured));

        run.RunSeconds(2f);
        Assert.True(HazardsSandbox.Find(run.Engine, "Pitted")!.IsDead, "the pit missed its actor");
        Assert.True(HazardsSandbox.Find(run.Engine, "Spiked")!.IsDead, "the spikes missed their actor");
        Assert.False(bomb.IsAlive());
        Assert.False(wall.IsAlive());
        // The blade came down its rails onto the ground.
        float bladeBottom = blade.GetComponent<BoxCollider>()!.Bounds.Min.Y;
        Assert.InRange(bladeBottom, SandboxStage.GroundTop - 0.05f, SandboxStage.GroundTop + 0.05f);
        Assert.Empty(run.Errors);
    }
}
