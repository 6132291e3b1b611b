/*
 * Covers the scene in two ways: left to its own timeline, and driven by pointer input with that
 * timeline switched off. Both tests look actors up by name and read single bones, because a limp
 * body's parts move apart from the actor's root. In the timeline test, the landing is checked
 * before the later run in which the other two actors are hurt and fall limp.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Sandbox;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Sandbox;

/// <summary>The "ragdoll" sandbox scene: a cut actor lands on its feet; hurt actors fall limp, or dangle when pinned.</summary>
public class RagdollSandboxTests
{
    private static Actor Find(SandboxRun run, string name) => RagdollSandbox.Find(run.Engine, name)!;

    /// <summary>
    /// Searches the whole hierarchy under the actor for the bone, adding the "rig:" prefix so
    /// callers pass the short name.
    /// </summary>
    private static Vector3 Bone(Actor actor, string name) => actor.Transform.FindDeep("rig:" + name)!.Position;

    [Fact]
    public void Timeline_CutsTheFallerFree_ThenHurtsTheStanderAndTheHanger_AndEveryoneStaysInTheFrame()
    {
        using var run = new SandboxRun("ragdoll");
        Actor faller = Find(run, "Faller"), stander = Find(run, "Stander"), hanger = Find(run, "Hanger");
        Assert.NotSame(faller, hanger);
        run.RunSeconds(0.9f);
        Assert.False(faller.IsRealease);
        Assert.InRange(faller.Transform.Position.Y, RagdollSandbox.FallerAt.Y - 0.2f, RagdollSandbox.FallerAt.Y + 0.2f);

        run.RunSeconds(1.5f); // cut at 1 s; a 5 m drop takes about a second
        Assert.True(faller.IsRealease);
        // The last argument is a number of decimals: both heights are rounded to 0.1 m before they
        // are compared.
        Assert.Equal(SandboxStage.GroundTop + 0.6f, faller.Transform.Position.Y, 1);
        Assert.False(faller.IsDead);

        // Must be read before the next run, as it is the reference that the hips are compared with
        // afterwards.
        Vector3 hangerHips = Bone(hanger, "Hips");
        run.RunSeconds(3f, () =>
        {
            foreach (RigidBody bone in new[] { faller, stander, hanger }.SelectMany(a => a.allRigs))
            {
                Vector3 p = bone.Transform.Position;
                Assert.True(MathF.Abs(p.X) < 3f && p.Y > SandboxStage.GroundTop - 0.05f && p.Y < 10.5f,
                    $"{bone.Name} of an actor left the frame: {p}");
            }
        });
        Assert.True(stander.IsDead && hanger.IsDead);
        // The stander collapsed to the ground.
        Assert.True(Bone(stander, "Head").Y < SandboxStage.GroundTop + 0.75f, $"the stander's head is still at {Bone(stander, "Head").Y}");
        // The hanger's hips stayed where they were when it was hurt; its feet hang below them.
        AssertNear(hangerHips, Bone(hanger, "Hips"), 0.15f);
        Assert.True(Bone(hanger, "LeftLeg").Y < Bone(hanger, "Hips").Y - 0.2f);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void AClickOnAnActor_HurtsIt_AndASwipeAcrossARope_CutsIt()
    {
        using var run = new SandboxRun("ragdoll");
        // The checks below reach 1.2 s, past the timeline's cut at 1 s; with autoplay on, the
        // faller would be released even if the swipe did nothing.
        run.Engine.FindComponent<RagdollDirector>()!.Autoplay = false;
        run.RunSeconds(0.5f);
        Actor stander = Find(run, "Stander"), faller = Find(run, "Faller");
        Vector2 at = run.Screen(Bone(stander, "Spine1"));
        // The tap is scheduled 0.05 s ahead, so the run that follows must be long enough to play
        // it and let the hurt take effect.
        run.Pointer((p, now) => p.Tap(now + 0.05f, at));
        run.RunSeconds(0.3f);
        Assert.True(stander.IsDead);
        Assert.False(faller.IsDead);

        // Aims at the rope above the faller, at a height of 8 m, and swipes 60 screen units to
        // either side so that the stroke crosses it.
        Vector2 rope = run.Screen(new Vector3(RagdollSandbox.FallerAt.X, 8f, 0f));
        run.Pointer((p, now) => p.Swipe(now + 0.05f, rope - new Vector2(60f, 0f), rope + new Vector2(60f, 0f), 0.15f));
        run.RunSeconds(0.4f);
        Assert.True(faller.IsRealease);
        Assert.False(faller.IsDead);
    }
}
