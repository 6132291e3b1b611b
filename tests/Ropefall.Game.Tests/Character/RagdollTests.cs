/*
 * Checks the actor template's ragdoll: how its bones are grouped for collisions, and how well its
 * joints hold once the limp body lies on the floor. Limp releases and hurts the actor so that it
 * drops, and Gaps notes where each joint's pivot sits before any frame runs, then measures the
 * drift from that pose. The drop test steps frame by frame and keeps the worst values, so a short
 * failure is not missed.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Character;

/// <summary>The actor's limp ragdoll: its bones leave each other alone, settle, and hold together.</summary>
public class RagdollTests
{
    /// <summary>
    /// The search starts at child 0 rather than at the root, which keeps the main body on the root
    /// out of the list.
    /// </summary>
    private static List<RigidBody> Bones(Actor actor) =>
        actor.Transform.GetChild(0).SceneObject.GetComponentsInChildren<RigidBody>();

    /// <summary>How far apart each ragdoll joint's two sides of the pivot are, in metres (the worst one).</summary>
    private sealed class Gaps
    {
        private readonly List<(RagdollJoint Joint, Transform Parent, Vector3 InParent)> joints;

        /// <summary>
        /// Takes each joint's anchor through world space into the connected body's local space.
        /// Build this while the pose is still intact, because whatever gap exists now counts as
        /// zero.
        /// </summary>
        public Gaps(Actor actor) => joints = actor.SceneObject.GetComponentsInChildren<RagdollJoint>()
            .Select(j => (j, j.ConnectedBody!.Transform, j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))))
            .ToList();

        public (float Gap, string Where) Worst()
        {
            (float, string) worst = (0f, "");
            foreach ((RagdollJoint j, Transform parent, Vector3 inParent) in joints)
            {
                // Both points are the same pivot, seen from either body; they coincide as long as
                // the joint holds.
                float gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), parent.TransformPoint(inParent));
                if (gap > worst.Item1) worst = (gap, j.SceneObject.Name);
            }
            return worst;
        }
    }

    private static Actor Limp(ActorScene scene, Actor actor)
    {
        // The release has to come before the hurt: an actor hurt while still hanging has its hips
        // and head frozen in place and would not fall.
        actor.BindNumReduce();
        actor.Hurt(actor.Transform.Position, Directions.Up);
        LevelSys.Instance.IsEnd = false; // a hurt actor fails its level; here no level reloads
        return actor;
    }

    [Fact]
    public void TheBonesOfOneActor_ShareACollisionGroup_OtherActorsHaveTheirOwn()
    {
        using var scene = new ActorScene(new Vector3(0f, 3f, 0f));
        Template template = scene.Engine.Resources.Load<Template>("character/Actor")!;
        Actor other = template.Instantiate(new Vector3(2f, 3f, 0f), Quaternion.Identity).GetComponent<Actor>()!;
        List<RigidBody> mine = Bones(scene.Actor), theirs = Bones(other);
        Assert.Equal(12, mine.Count);
        Assert.Single(mine.Select(b => b.CollisionGroup).Distinct());
        Assert.Single(theirs.Select(b => b.CollisionGroup).Distinct());
        // Group 0 is what the main body keeps, so the bones need a number other than that. The
        // first bone can speak for the rest because each list was just shown to hold a single
        // group.
        Assert.NotEqual(0, mine[0].CollisionGroup);
        Assert.NotEqual(mine[0].CollisionGroup, theirs[0].CollisionGroup);
        Assert.Equal(0, scene.Actor.MainBody!.CollisionGroup);
    }

    [Fact]
    public void ALimpActor_DroppedOnTheFloor_SettlesAndHoldsTogether()
    {
        using var scene = new ActorScene(new Vector3(0f, 3f, 0f));
        Actor actor = Limp(scene, scene.Actor);
        List<RigidBody> bones = Bones(actor);
        var gaps = new Gaps(actor);

        // The fall and the landing are left out of the measurement.
        scene.RunSeconds(3f);
        (float gap, string gapAt) = (0f, "");
        float fastest = 0f;
        string fastAt = "";
        for (int i = 0; i < 180; i++) // 3 s to 6 s: resting on the floor
        {
            scene.Run(1);
            (float g, string at) = gaps.Worst();
            if (g > gap) (gap, gapAt) = (g, at);
            // Speed counts only from frame 120 on, which is 3 s + 2 s = 5 s after the drop; joint
            // gaps count from 3 s.
            foreach (RigidBody b in bones)
                if (i >= 120 && b.Velocity.Length() > fastest) (fastest, fastAt) = (b.Velocity.Length(), b.SceneObject.Name);
        }

        Assert.True(gap < 0.005f, $"at rest a joint stood {gap * 1000:0.0} mm open ({gapAt})");
        Assert.True(fastest < 0.2f, $"after 5 s {fastAt} still moved at {fastest:0.00} m/s");
        // The floor's top is at 0.5, so a lower bone has sunk into it, and one above 1 has not
        // come down to lie on it.
        Assert.All(bones, b => Assert.True(b.Position.Y > 0.5f && b.Position.Y < 1f, $"{b.SceneObject.Name} ended at {b.Position}"));
    }
}
