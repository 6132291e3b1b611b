/*
 * Drops actors as limp ragdolls and checks that their bones stay joined, bend the right way and
 * come to rest. Limp turns a standing actor into a ragdoll, Bones and Joint look up its parts, and
 * Gaps measures how far its joints have come open. The fall tests then step the scene one frame at
 * a time and keep the worst value seen, so a single bad frame is enough to fail. Two tests leave
 * the actor alive, to compare collision groups and to read the knees while the animation moves
 * them.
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
    /// Searching from child 0 leaves out the actor's main body, which has a different collision
    /// group and is no part of the ragdoll.
    /// </summary>
    private static List<RigidBody> Bones(Actor actor) =>
        actor.Transform.GetChild(0).SceneObject.GetComponentsInChildren<RigidBody>();

    /// <summary>How far apart each ragdoll joint's two sides of the pivot are, in metres (the worst one).</summary>
    private sealed class Gaps
    {
        /// <summary>
        /// The third item is the pivot in the parent bone's local space, fixed when the object is
        /// made; it is the reference for later gaps.
        /// </summary>
        private readonly List<(RagdollJoint Joint, Transform Parent, Vector3 InParent)> joints;

        /// <summary>
        /// Construct this while the joints are still closed, before frames run: a gap already open
        /// then would become part of the reference and be measured as zero.
        /// </summary>
        public Gaps(Actor actor) => joints = actor.SceneObject.GetComponentsInChildren<RagdollJoint>()
            .Select(j => (j, j.ConnectedBody!.Transform, j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor))))
            .ToList();

        /// <summary>
        /// Returns a gap of 0 with an empty name when no joint has moved apart.
        /// </summary>
        public (float Gap, string Where) Worst()
        {
            (float, string) worst = (0f, "");
            foreach ((RagdollJoint j, Transform parent, Vector3 inParent) in joints)
            {
                // The same pivot is computed twice, once carried by the bone and once by its
                // parent. In a closed joint the two points coincide; a bone that slipped 3 mm
                // gives 0.003.
                float gap = Vector3.Distance(j.Transform.TransformPoint(j.Anchor), parent.TransformPoint(inParent));
                if (gap > worst.Item1) worst = (gap, j.SceneObject.Name);
            }
            return worst;
        }
    }

    /// <summary>
    /// Runs no frame itself, so the caller can still store reference values before the bones start
    /// to move.
    /// </summary>
    private static Actor Limp(Actor actor)
    {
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
        // Both actors come from the same template, so a group number fixed in the template would
        // show up below as two equal groups.
        Actor other = template.Instantiate(new Vector3(2f, 3f, 0f), Quaternion.Identity).GetComponent<Actor>()!;
        List<RigidBody> mine = Bones(scene.Actor), theirs = Bones(other);
        Assert.Equal(12, mine.Count);
        Assert.Single(mine.Select(b => b.CollisionGroup).Distinct());
        Assert.Single(theirs.Select(b => b.CollisionGroup).Distinct());
        // The main body keeps group 0, so the bones need a number other than 0 to be told apart
        // from it.
        Assert.NotEqual(0, mine[0].CollisionGroup);
        Assert.NotEqual(mine[0].CollisionGroup, theirs[0].CollisionGroup);
        Assert.Equal(0, scene.Actor.MainBody!.CollisionGroup);
    }

    [Fact]
    public void ALimpActor_DroppedOnTheFloor_SettlesAndHoldsTogether()
    {
        using var scene = new ActorScene(new Vector3(0f, 3f, 0f));
        Actor actor = Limp(scene.Actor);
        List<RigidBody> bones = Bones(actor);
        var gaps = new Gaps(actor);

        // The fall and the landing are left out of the measurements, since the limits below are
        // for a body at rest.
        scene.RunSeconds(3f);
        (float gap, string gapAt) = (0f, "");
        float fastest = 0f;
        string fastAt = "";
        for (int i = 0; i < 180; i++) // 3 s to 6 s: resting on the floor
        {
            scene.Run(1);
            (float g, string at) = gaps.Worst();
            if (g > gap) (gap, gapAt) = (g, at);
            // Speeds count only from frame 120 of this loop, which is 3 s + 2 s = 5 s after the
            // drop; joint gaps count from 3 s on.
            foreach (RigidBody b in bones)
                if (i >= 120 && b.Velocity.Length() > fastest) (fastest, fastAt) = (b.Velocity.Length(), b.SceneObject.Name);
        }

        Assert.True(gap < 0.005f, $"at rest a joint stood {gap * 1000:0.0} mm open ({gapAt})");
        Assert.True(fastest < 0.2f, $"after 5 s {fastAt} still moved at {fastest:0.00} m/s");
        Assert.All(bones, b => Assert.True(b.Position.Y > 0.5f && b.Position.Y < 1f, $"{b.SceneObject.Name} ended at {b.Position}"));
    }

    /// <summary>
    /// Takes the bone's name without its "rig:" prefix; a wrong name ends in a null reference here,
    /// not in a failed assertion.
    /// </summary>
    private static RagdollJoint Joint(Actor actor, string bone) =>
        actor.Transform.FindDeep("rig:" + bone)!.SceneObject.GetComponent<RagdollJoint>()!;

    [Fact]
    public void KneesAndElbows_AreHinges_ThatReadTheAnimatedBend()
    {
        using var scene = new ActorScene(new Vector3(0f, 3f, 0f));
        // The knees must come first: the loop below takes the first two names as the knees.
        string[] hinges = ["LeftLeg", "RightLeg", "LeftForeArm", "RightForeArm"];
        Assert.All(hinges, h => Assert.True(Joint(scene.Actor, h).Hinge, h));
        // Hanging, the animation kicks with bent knees (never backwards) and holds the elbows almost straight.
        float lowKnee = float.MaxValue, highKnee = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            scene.Run(1);
            foreach (string knee in hinges[..2])
            {
                lowKnee = MathF.Min(lowKnee, Joint(scene.Actor, knee).CurrentHingeAngle);
                highKnee = MathF.Max(highKnee, Joint(scene.Actor, knee).CurrentHingeAngle);
            }
        }
        // The two ranges do not overlap, so a reading stuck at one angle cannot pass both, and a
        // low of at least 5 degrees rules out a knee bent backwards.
        Assert.InRange(lowKnee, 5f, 15f);
        Assert.InRange(highKnee, 50f, 60f);
    }

    [Theory]
    [InlineData("LeftLeg", -1f)]      // a knee forced forwards
    [InlineData("RightLeg", -1f)]
    [InlineData("LeftForeArm", 1f)]   // an elbow forced backwards
    [InlineData("RightForeArm", 1f)]
    public void ALimpActorsKneesAndElbows_ForcedTheWrongWay_StayNearlyStraight(string bone, float wrongWay)
    {
        using var scene = new ActorScene(new Vector3(0f, 3f, 0f));
        Actor actor = Limp(scene.Actor);
        scene.RunSeconds(3f); // lying on the floor
        RagdollJoint joint = Joint(actor, bone);
        RigidBody limb = joint.SceneObject.GetComponent<RigidBody>()!;
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Turned hard about its own hinge axis, the wrong way, for a second.
            Vector3 axis = Vector3.Transform(joint.HingeAxis, limb.Transform.Rotation);
            // The speed is set anew each frame, so the joint is pushed against its limit for the
            // whole second and not just knocked once. The axis is local to the bone and has to be
            // turned into world space again as the limb moves.
            limb.AngularVelocity = axis * (8f * wrongWay);
            scene.Run(1);
            // A knee at -3 degrees gives -3 * -1 = 3, while a bend the right way comes out
            // negative and never replaces the starting 0.
            worst = MathF.Max(worst, joint.CurrentHingeAngle * wrongWay);
        }
        Assert.True(worst < 5f, $"{bone} bent {worst:0.0} degrees the wrong way");
    }

    [Fact]
    public void ALimpActorsKnees_AndElbows_BendOnlyTheirWayThroughAFall()
    {
        using var scene = new ActorScene(new Vector3(0f, 6f, 0f));
        Actor actor = Limp(scene.Actor);
        (string Bone, float Sign)[] hinges = [("LeftLeg", 1f), ("RightLeg", 1f), ("LeftForeArm", -1f), ("RightForeArm", -1f)];
        float worst = 0f;
        string at = "";
        for (int i = 0; i < 300; i++)
        {
            scene.Run(1);
            foreach ((string bone, float sign) in hinges)
            {
                // The sign is the direction in which the hinge may bend. A knee at -6 gives 6 * 1
                // = 6 the wrong way, an elbow at 4 gives -4 * -1 = 4, and a knee properly bent to
                // 50 gives -50 and is ignored.
                float wrong = -Joint(actor, bone).CurrentHingeAngle * sign;
                if (wrong > worst) (worst, at) = (wrong, $"{bone} at {i / 60f:0.00} s");
            }
        }
        // The landing may spring a hinge open by a few degrees for a step; round cones let it bend 75 degrees backwards.
        Assert.True(worst < 8f, $"a hinge bent {worst:0.0} degrees the wrong way ({at})");
    }

    /// <summary>How far the hips rise again after the limp actor lands from 8 m, and the lowest any bone went.</summary>
    private static (float Rebound, float Lowest) Landing(float pitch, float roll)
    {
        using var scene = new ActorScene(new Vector3(0f, 9f, 0f));
        Actor actor = scene.Actor;
        // The pose is set before Limp, so the bones start their fall already tilted.
        actor.Transform.Rotation = Rotations.Euler(pitch, 180f, roll);
        Limp(actor);
        Transform hips = actor.Transform.FindDeep("rig:Hips")!;
        List<RigidBody> bones = Bones(actor);
        float landedAt = float.NaN, highestAfter = float.MinValue, lowestBone = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            scene.Run(1);
            // Landing is the first frame in which some bone no longer falls faster than 1 m/s. The
            // wait of 0.5 s is needed because at the start of the fall the bones are that slow
            // too.
            if (float.IsNaN(landedAt) && bones.Max(b => b.Velocity.Y) > -1f && scene.Engine.GameTime > 0.5f) landedAt = hips.Position.Y;
            // The landing frame itself is included, so the rebound is never less than 0.
            if (!float.IsNaN(landedAt)) highestAfter = MathF.Max(highestAfter, hips.Position.Y);
            lowestBone = MathF.Min(lowestBone, bones.Min(b => b.Position.Y));
        }
        // Without this check a missing landing would return NaN, and the comparisons in the caller
        // would fail with a misleading message about bouncing.
        Assert.False(float.IsNaN(landedAt), "the actor never landed");
        return (highestAfter - landedAt, lowestBone);
    }

    [Fact]
    public void ALimpActorFallingEightMetres_LandsWithoutBouncingBackUp()
    {
        // Upright, face down, tumbling. Limbs that sank into the floor in one step and were thrown out of it again
        // sent the whole body 1.5 to 2.7 m back up.
        (float Pitch, float Roll)[] falls = [(0f, 0f), (90f, 0f), (30f, 60f)];
        // ToList runs the three falls once; a lazy query would simulate them again for each of the
        // uses below.
        var landings = falls.Select(f => Landing(f.Pitch, f.Roll)).ToList();
        string all = string.Join(", ", landings.Select(l => $"{l.Rebound:0.00} m"));
        // The average is held tighter than the single fall: rebounds of 1.4, 0.8 and 0.5 m pass
        // with an average of 0.9, but three of 1.1 m do not.
        Assert.True(landings.Average(l => l.Rebound) < 1f, $"the hips bounced back up by {all}");
        Assert.All(landings, l => Assert.True(l.Rebound < 1.5f, $"the hips bounced back up by {all}"));
        Assert.All(landings, l => Assert.True(l.Lowest > 0.5f, $"a bone sank to {l.Lowest:0.00} m, below the floor top at 0.5 m"));
    }
}
