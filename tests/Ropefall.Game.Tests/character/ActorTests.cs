/*
 * Takes the shipped actor template through its states in a level: hanging on ropes, cut loose,
 * falling, landing, walking, hurt and winning. Each test builds an ActorScene, acts through calls
 * such as Cut, Hurt, MoveTarget or Win, then runs frames and reads the animator, the bodies and
 * the ropes. Counters and flags are checked right after the call, whereas animator states, fades
 * and movement need frames to pass first. Hurt and Win both end the level through the shared
 * LevelSys.Instance.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Content;
using Ropefall.Engine.Particles;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using Ropefall.Engine.UI;
using Ropefall.Game.Character;
using Ropefall.Game.Level;
using Ropefall.Game.Rope;
using Ropefall.Game.Shell;

namespace Ropefall.Game.Tests.Character;

public class ActorTests
{
    /// <summary>
    /// The floor's top is at 0.5 and most anchors are at 9.5, so the actor hangs 3.5 m below its
    /// anchors with room to fall.
    /// </summary>
    private static readonly Vector3 HangAt = new(0f, 6f, 0f);

    [Fact]
    public void Template_HasTheMainBodyOnTheRoot_AndARagdollOfTwelveBonesBelowChild0()
    {
        using var scene = new ActorScene(HangAt);
        Actor actor = scene.Actor;
        Assert.Equal("Actor", actor.Name);
        Assert.Equal(Layers.NameToLayer("Human"), actor.SceneObject.Layer);
        Assert.IsType<CapsuleCollider>(actor.MainCollider);
        Assert.Equal(3f, actor.MainBody!.Mass);
        Assert.Equal(12, actor.allRigs.Length);
        // The bodies and their colliders are kept in two arrays, which must have the same length.
        Assert.Equal(actor.allRigs.Length, actor.allRigColliders.Length);
        // Index 0 has to be the hips: the hurt tests below read allRigs[0] as such.
        Assert.Equal("rig:Hips", actor.allRigs[0].Name);
        Assert.Same(scene.Bone("rig:Hips"), actor.fxParent);
        Assert.Same(scene.Bone("rig:Head").SceneObject.GetComponent<RigidBody>(), actor.headRig);
        // Twelve bones linked into one tree need eleven joints.
        Assert.Equal(11, actor.SceneObject.GetComponentsInChildren<RagdollJoint>().Count);
        Assert.NotNull(actor.canvasAni);
        Assert.Equal("Movement", actor.BodyAnimator!.GetCurrentStateName(0));
        // The frozen z keeps the actor in the plane of play, and the frozen rotation stops physics
        // from tipping it over.
        Assert.Equal(BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation, actor.MainBody.Constraints);
        Assert.Equal((Constant.ActorMoveSpeed, Constant.ActorRotateTime, "Movement"), (actor.moveSpeed, actor.rotateTime, actor.moveState));
        Assert.Empty(scene.Engine.Errors());
    }

    [Theory]
    [InlineData(0f, false)]    // mid-screen: the bubble sits on the right of the head
    [InlineData(-2.4f, false)] // near the left edge: still on the right, there is room
    [InlineData(1.7f, true)]   // near the right edge: the right side runs off the screen, so it shows on the left
    [InlineData(2.4f, true)]
    public void SpeechBubble_StaysOnTheScreen_ShowingOnTheLeftOfTheHeadNearTheRightEdge(float x, bool mirrored)
    {
        // The anchor is straight above the actor, so it hangs still at the given x and does not
        // swing.
        using var scene = new ActorScene(new Vector3(x, 6f, 0f), new Vector3(x, 9.5f, 0f));
        scene.Actor.BeginPlay();
        scene.RunSeconds(0.6f);
        SceneObject bubble = scene.Actor.Transform.FindDeep("Bubble")!.SceneObject;
        var follow = bubble.GetComponent<BubbleFollow>()!;
        Rect box = bubble.GetComponent<LayoutRect>()!.LocalRect;
        Rect screen = bubble.GetComponent<LayoutRect>()!.Canvas!.Rect;
        Assert.Equal(mirrored, follow.Mirrored);
        Assert.InRange(box.Min.X, screen.Min.X, screen.Max.X);
        Assert.InRange(box.Max.X, screen.Min.X, screen.Max.X);

        // the head stays beside the bubble, on the side it opens to
        var camera = Ropefall.Engine.Rendering.Camera.Main!;
        // WorldToScreenPoint gives pixels while the bubble's box is in canvas units, so the scale
        // is divided out before the two are compared.
        float head = camera.WorldToScreenPoint(scene.Actor.Transform.Position).X / bubble.GetComponent<LayoutRect>()!.Canvas!.ScaleFactor;
        // The head must be outside the box but within 120 units of its edge: past the right edge
        // if mirrored, before the left edge if not.
        if (mirrored) Assert.InRange(head, box.Max.X, box.Max.X + 120f);
        else Assert.InRange(head, box.Min.X - 120f, box.Min.X);

        // the thought dots between the head and the bubble turn round with it
        float dot = bubble.Transform.Find("Dot1")!.SceneObject.GetComponent<LayoutRect>()!.AnchoredPosition.X;
        // A negative x puts the dot off the bubble's left side; mirrored, it has to be past the
        // middle, towards the right.
        Assert.True(mirrored ? dot > box.Width / 2 : dot < 0f, $"Dot1 at {dot}");
        Assert.Empty(scene.Engine.Errors());
    }

    [Fact]
    public void Cuts_CountDownTheBoundRopes_AndTheLastOneReleasesTheActor()
    {
        using var scene = new ActorScene(HangAt, new Vector3(-1.5f, 9.5f, 0f), new Vector3(1.5f, 9.5f, 0f));
        Actor actor = scene.Actor;
        actor.BeginPlay();
        scene.RunSeconds(0.5f);
        Assert.Equal("Shown", actor.canvasAni!.GetCurrentStateName(0));
        Assert.Equal(2, actor.BindNum);

        scene.Cut(0);
        // Cut tells the actor directly, so the count is already down before another frame runs.
        Assert.Equal(1, actor.BindNum);
        Assert.False(actor.IsRealease);
        scene.RunSeconds(0.5f);
        Assert.Equal("Gone", actor.canvasAni.GetCurrentStateName(0));
        Assert.Equal("Movement", actor.BodyAnimator!.GetCurrentStateName(0));
        float y = actor.Transform.Position.Y;
        Assert.InRange(y, HangAt.Y - 0.5f, HangAt.Y + 0.3f); // the second rope holds it

        scene.Cut(1);
        Assert.Equal(0, actor.BindNum);
        Assert.True(actor.IsRealease);
        Assert.True(actor.canvasAni.IsTriggerSet("IsExit")); // the bubble is told again, although it is gone
        scene.RunSeconds(0.3f);
        Assert.Equal("Release", actor.BodyAnimator.GetCurrentStateName(0));
        scene.RunSeconds(1.2f);
        // The root stands 0.6 m above the floor's top at 0.5. The 1.5 s since the second cut cover
        // the fall of 4.9 m and the change to Idle.
        Assert.Equal(1.1f, actor.Transform.Position.Y, 1); // fallen and standing on the floor
        Assert.True(actor.BodyAnimator.GetBool("Grounded"));
        Assert.Equal("Idle", actor.BodyAnimator.GetCurrentStateName(0));
    }

    [Fact]
    public void Cut_OfARopeThatIsNotBound_StillCountsDown_BelowZero()
    {
        // No anchors are given, so the actor starts with no bound ropes and a count of 0.
        using var scene = new ActorScene(HangAt);
        Actor actor = scene.Actor;
        Assert.Equal(0, actor.BindNum);
        actor.Cut();
        Assert.True(actor.IsRealease);
        // The first cut set this trigger. Clearing it by hand shows that the second cut sets it
        // again, while the count goes from 0 through -1 to -2.
        actor.BodyAnimator!.ResetTrigger("Release");
        actor.Cut();
        Assert.Equal(-2, actor.BindNum);
        Assert.True(actor.BodyAnimator.IsTriggerSet("Release"));
    }

    [Fact]
    public void Hurt_WhileHanging_PinsTheHipsAndHead_KeepsTheRopes_AndFailsOnce()
    {
        using var scene = new ActorScene(HangAt, new Vector3(0f, 9.5f, 0f));
        Actor actor = scene.Actor;
        scene.RunSeconds(0.5f);
        // Noted before the hurt, as the place where the pinned hips have to stay.
        Vector3 hips = scene.Bone("rig:Hips").Position;

        actor.Hurt(hips, new Vector3(1f, 0f, 0f));
        // The repeated hurt must change nothing; the single particle emitter below the hips shows
        // that its effect was not made twice.
        actor.Hurt(hips, new Vector3(1f, 0f, 0f));
        Assert.True(LevelSys.Instance.IsEnd);
        scene.Run(1);
        Assert.Single(scene.Bone("rig:Hips").SceneObject.GetComponentsInChildren<ParticleEmitter>(true));
        scene.RunSeconds(1f);

        // Only the position is frozen, so the hips may still turn.
        Assert.Equal(BodyConstraints.FreezePosition, actor.allRigs[0].Constraints);
        Assert.Equal(BodyConstraints.FreezePosition, actor.headRig!.Constraints);
        AssertNear(hips, scene.Bone("rig:Hips").Position, 0.05f, "the hips stay where they were");
        // Unlike a hurt after release, this one leaves both ends of the rope attached and the rope
        // itself enabled.
        Assert.All(scene.Ropes[0].GetComponents<RopeAttachment>(), a => Assert.True(a.Enabled));
        Assert.True(scene.Ropes[0].Rope!.Enabled);
        Assert.False(actor.BodyAnimator!.Enabled);
        // The limbs hang free below the pinned hips.
        Assert.True(scene.Bone("rig:LeftLeg").Position.Y < hips.Y - 0.15f);
    }

    [Fact]
    public void Hurt_AfterRelease_LetsGoOfEveryRopeAndFadesThem_TheStubsStayingOnTheirAnchors()
    {
        using var scene = new ActorScene(HangAt, new Vector3(-1f, 9.5f, 0f), new Vector3(1f, 9.5f, 0f));
        Actor actor = scene.Actor;
        scene.Cut(0);
        // The actor counts as released only after both cuts, when the count reaches 0; with one
        // rope left the hurt would pin it instead.
        scene.Cut(1);
        scene.RunSeconds(0.3f);
        actor.Hurt(actor.Transform.Position, new Vector3(0f, 1f, 0f));
        // An attachment must be enabled exactly when it targets its rope's Start, so the anchor
        // end holds and the actor end lets go. In the inner lambda r(a) calls the helper method
        // further down, not the r of SelectMany.
        Assert.All(scene.Ropes.SelectMany(r => r.GetComponents<RopeAttachment>()),
            a => Assert.Equal(a.Target == r(a).Start, a.Enabled));
        scene.RunSeconds(0.6f);
        foreach (CanCutRope r in scene.Ropes)
        {
            // Half faded, the top stub still hangs from its anchor.
            Ropefall.Engine.Ropes.Rope rope = r.Rope!;
            // The template's group "start" is mapped to its particle in the solver, which is the
            // top of the stub.
            Vector3 top = rope.GetParticlePosition(rope.SolverIndexOf(rope.Template!.FindGroup("start")!));
            AssertNear(r.Start!.Position, top, 0.05f, "the stub's top");
        }
        // 1.2 s after the hurt the fade is over, and the ropes are disabled as a whole.
        scene.RunSeconds(0.6f);
        Assert.All(scene.Ropes, r => Assert.False(r.Rope!.Enabled));
        Assert.All(actor.allRigs, r => Assert.False(r.IsKinematic));
        // Released before it was hurt, the body falls freely: no bone is kinematic and the hips
        // are not frozen.
        Assert.Equal(BodyConstraints.None, actor.allRigs[0].Constraints);
    }

    [Fact]
    public void AnAroundRope_FadesOnceTheReleasedActorDropsOutOfIt_AndStaysWhileItHangs()
    {
        using var scene = new ActorScene(HangAt, new Vector3(0f, 9.5f, 0f));
        SceneObject around = scene.Engine.Resources.Load<Template>("objects/AroundRope")!.Instantiate(HangAt, Quaternion.Identity, scene.Solver.Transform);
        // Three points in front of the body, on the camera's side. They are in place before Init
        // is called on the rope.
        foreach ((string name, Vector3 p) in new[] { ("p0", new Vector3(-0.35f, 0.1f, -0.2f)), ("p1", new Vector3(0f, -0.05f, -0.3f)), ("p2", new Vector3(0.35f, 0.1f, -0.2f)) })
        {
            var point = new SceneObject(name);
            point.Transform.SetParent(around.Transform, false);
            point.Transform.LocalPosition = p;
        }
        bool built = false;
        around.GetComponent<ArroundRope>()!.Init(() => built = true);
        scene.RunSeconds(0.5f);
        Assert.True(built);
        // The rope is handed to the actor only after Init has reported it built.
        scene.Actor.ArroundRoepes = [around.GetComponent<Ropefall.Engine.Ropes.Rope>()!];
        RopeRenderer look = around.GetComponent<RopeRenderer>()!;

        // A long wait without a cut: the alpha must still be exactly 1, so hanging alone does not
        // start the fade.
        scene.RunSeconds(2f);
        Assert.Equal(1f, look.Tint.W);

        scene.Cut(0);
        // This has to cover both the drop out of the loop and the whole fade to alpha 0.
        scene.RunSeconds(1.2f);
        Assert.Equal(0f, look.Tint.W);
    }

    [Fact]
    public void ARopeListedWithoutARopeComponent_IsSwitchedOffWithOneErrorLine_AndTheActorGoesOn()
    {
        using var scene = new ActorScene(HangAt, new Vector3(0f, 9.5f, 0f));
        // A wound rope whose template lost its rope component (another type stands in its place), then a sound one.
        SceneObject bare = new SceneObject("Bare");
        bare.Transform.SetParent(scene.Solver.Transform);
        var bareRope = bare.AddComponent<Ropefall.Engine.Ropes.Rope>();
        bare.AddComponent<RopeRenderer>();
        bare.AddComponent<Ropefall.Game.Tests.Rope.CutProbe>();
        // No game component builds this rope, so its path is made by hand, with two control
        // points.
        var path = new RopeTemplate();
        path.Path.AddControlPoint(HangAt, Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1f, 1, Vector4.One, "a");
        path.Path.AddControlPoint(HangAt + new Vector3(0.3f, 0f, -0.3f), Vector3.Zero, Vector3.Zero, Directions.Up, 0.1f, 0.1f, 1f, 1, Vector4.One, "b");
        path.Path.Commit();
        bareRope.Template = path;
        SceneObject around = scene.Engine.Resources.Load<Template>("objects/AroundRope")!.Instantiate(HangAt, Quaternion.Identity, scene.Solver.Transform);
        foreach (Vector3 p in new[] { new Vector3(-0.35f, 0.1f, -0.2f), new Vector3(0.35f, 0.1f, -0.2f) })
            ActorScene.Point(around, p);
        // No callback is passed; the 0.5 s run below gives the rope time to be built.
        around.GetComponent<ArroundRope>()!.Init(null);
        // The bare rope comes first on purpose: the sound one is reached only if the actor carries
        // on after the error.
        scene.Actor.ArroundRoepes = [bareRope, around.GetComponent<Ropefall.Engine.Ropes.Rope>()!];
        scene.RunSeconds(0.5f);

        // Released and given somewhere to walk, the landed actor lets go of its ropes at a physics tick.
        scene.Cut(0);
        // The target is set while the actor is still falling, so it has to be remembered until the
        // landing.
        scene.Actor.MoveTarget(new Vector3(2f, 0.5f, 0f), null);
        scene.RunSeconds(3f);

        Assert.False(bareRope.Enabled);
        Assert.False(around.GetComponent<Ropefall.Engine.Ropes.Rope>()!.Enabled);
        Assert.True(scene.Actor.Enabled);
        Assert.True(scene.Actor.Transform.Position.X > 1.5f, "the landed actor turned and walked to its target");
        // Exactly one error line in 3 s: a rope that is switched off must not be reported again at
        // later ticks.
        Assert.Equal("error: Ropes/Bare: Actor: no rope component (CanCutRope or ArroundRope) to fade the rope with; it is switched off",
            Assert.Single(scene.Engine.Errors()));
    }

    [Fact]
    public void InTheAir_TheActorLooksLikeItFalls_OffALedgeAndAfterASpringJump()
    {
        using var scene = new ActorScene(HangAt, new Vector3(0f, 9.5f, 0f));
        Actor actor = scene.Actor;
        scene.Cut(0);
        scene.RunSeconds(2.5f);
        Assert.True(actor.BodyAnimator!.GetBool("Grounded"), "landed");

        // Walking, then the ground goes from under it: the walk stops for the fall.
        actor.BodyAnimator.SetFloat("MoveSpeed", 1f);
        scene.RunSeconds(0.5f);
        Assert.Equal("Walk", actor.BodyAnimator.GetCurrentStateName(0));
        // Lifting the body by 4 m stands in for a ledge: the ground is suddenly out of reach.
        actor.MainBody!.Position += new Vector3(0f, 4f, 0f);
        scene.RunSeconds(0.5f);
        Assert.Equal("Release", actor.BodyAnimator.GetCurrentStateName(0));
        scene.RunSeconds(2f);
        // Without this reset the landed actor would go on walking and not reach Idle.
        actor.BodyAnimator.SetFloat("MoveSpeed", 0f);
        scene.RunSeconds(1f);
        Assert.Equal("Idle", actor.BodyAnimator.GetCurrentStateName(0));

        // A spring's jump: never standing or walking while in the air, and standing again once down.
        actor.MainBody.AddForce(new Vector3(0f, 9f, 0f), ForceMode.VelocityChange);
        // The push and the jump are separate: the force moves the body, and Jump tells the actor
        // about it.
        actor.Jump();
        var inAir = new List<string>();
        // 240 frames are 4 s, time for the whole flight and for settling again. The height limit
        // of 1.6 is 0.5 m above the standing height of 1.1, so the last stretch before touchdown
        // is not judged.
        for (int i = 0; i < 240; i++)
        {
            scene.Run(1);
            // Once the cross-fade into the jump is over (0.08 s, taken up the frame after the trigger).
            if (i > 8 && actor.Transform.Position.Y > 1.6f) inAir.Add(actor.BodyAnimator.GetCurrentStateName(0) ?? "");
        }
        // Guards the two checks below, which would pass on an empty list.
        Assert.NotEmpty(inAir);
        Assert.DoesNotContain("Idle", inAir);
        Assert.DoesNotContain("Walk", inAir);
        Assert.Equal("Idle", actor.BodyAnimator.GetCurrentStateName(0));
    }

    /// <summary>
    /// Finds the cuttable rope on the object that carries the attachment.
    /// </summary>
    private static CanCutRope r(RopeAttachment a) => a.GetComponent<CanCutRope>()!;

    [Fact]
    public void WhatIsLeftOfTheRope_HangsFromAHand_OnceTheActorHasLanded()
    {
        using var scene = new ActorScene(HangAt, new Vector3(0f, 9.5f, 0f));
        Actor actor = scene.Actor;
        Ropefall.Engine.Ropes.Rope rope = scene.Ropes[0].Rope!;
        // Picked while it still targets the actor's root, because the landing moves the target to
        // a hand. Single also fails if more than one attachment holds the actor.
        RopeAttachment end = scene.Ropes[0].GetComponents<RopeAttachment>().Single(a => a.Target == actor.Transform);
        scene.Cut(0);
        scene.RunSeconds(0.5f);
        Assert.Same(actor.Transform, end.Target); // while it falls, the piece pulls on the body as before

        scene.RunSeconds(3f);

        Assert.Equal("Hand", end.Target!.SceneObject.Name);
        // The end has to be pinned at the hand, not merely aimed at it.
        Assert.True(end.PinAtTarget && end.IsAttached);
        int tied = rope.SolverIndexOf(end.ParticleGroup!);
        AssertNear(end.Target.Position, rope.GetParticlePosition(tied), 0.03f, "the rope's end is in the hand");
        // The piece (what lies below the stub up at the anchor) hangs down from the hand, nothing of it above the hand.
        float[] piece = rope.ParticleIndices.Select(i => rope.GetParticlePosition(i).Y).Where(y => y < 3f).ToArray();
        float hand = end.Target.Position.Y;
        // The lowest particle must be over 0.25 m below the hand, so a piece bunched up at the
        // hand fails as well.
        Assert.True(piece.Max() < hand + 0.05f && piece.Min() < hand - 0.25f, $"piece from {piece.Min():0.00} to {piece.Max():0.00}, hand at {hand:0.00}");

        // Walking with it: the rope goes along in the hand.
        actor.MoveTarget(actor.Transform.Position + new Vector3(1.5f, 0f, 0f), null);
        // With a target set, the landed actor has 0.3 s to switch off the attachment at its hand.
        scene.RunSeconds(0.3f);
        Assert.False(end.Enabled, "a landing with a target lets go of the rope");
    }

    [Fact]
    public void ReleaseRope_WithADestroyedFirstRope_DoesNothing()
    {
        using var scene = new ActorScene(HangAt, new Vector3(-1f, 9.5f, 0f), new Vector3(1f, 9.5f, 0f));
        SceneObject.Destroy(scene.Ropes[0].SceneObject);
        // A frame passes so that the destruction has taken effect before the release reads the
        // list.
        scene.Run(1);
        scene.Actor.ReleaseRope();
        // The second rope is sound but stays attached: a destroyed first entry stops the release
        // for the whole list.
        Assert.All(scene.Ropes[1].GetComponents<RopeAttachment>(), a => Assert.True(a.Enabled));
        // This is as long as released ropes take to fade out in the hurt test above, so a fade
        // started by mistake would show.
        scene.RunSeconds(1.2f);
        Assert.True(scene.Ropes[1].Rope!.Enabled);
    }

    [Fact]
    public void Win_FacesTheCameraCelebrates_AndWinsTheLevel()
    {
        using var scene = new ActorScene(HangAt);
        Actor actor = scene.Actor;
        // The scene places the actor at 180 degrees already, so it is turned away first; otherwise
        // the check would pass without Win doing anything.
        actor.MainBody!.Rotation = Rotations.Euler(0f, 90f, 0f);
        actor.Win();
        // No frame has run yet, so Win itself turns the actor. At 180 degrees it looks along
        // negative z, where the camera stands.
        Assert.Equal(180f, actor.Transform.EulerAngles.Y, 2);
        Assert.True(LevelSys.Instance.IsEnd);
        scene.RunSeconds(0.3f);
        Assert.Equal("Complete", actor.BodyAnimator!.GetCurrentStateName(0));
        // Checked again after the animation has started, so neither physics nor the animator may
        // turn the actor back.
        Assert.Equal(180f, actor.Transform.EulerAngles.Y, 1);
    }
}
