/*
 * Exercises CharacterBase on a flat floor: its passive ragdoll, its turn-then-walk moves, its
 * Grounded flag and its collapse when hurt. The tests build a character through CharacterFixture,
 * give it an order, run the engine for a stretch of simulated time and then read its state. The
 * run times follow from the fixture's 0.5 s turn and 2 m/s walk. A character acts on a move only
 * once isRelease is set, which Released does for most tests.
 */
using System.Numerics;
using Ropefall.Engine;
using Ropefall.Engine.Physics;
using Ropefall.Game.Character;

namespace Ropefall.Game.Tests.Character;

public class CharacterBaseTests
{
    /// <summary>
    /// Lays the floor itself, so a caller adds none. The second of running lets the landing pass
    /// before a test gives its first order; the caller keeps ownership of the engine.
    /// </summary>
    private static CharacterBase Released(Ropefall.Engine.Engine engine, Vector3 feet)
    {
        CharacterFixture.Floor();
        var c = CharacterFixture.Make<CharacterBase>(feet);
        c.isRelease = true;
        engine.RunSeconds(1f); // settle on the floor
        return c;
    }

    [Fact]
    public void Creation_MakesTheRagdollPassive_AndFindsMainBodyColliderAndAnimator()
    {
        using var engine = GameStage.ContentEngine();
        var c = CharacterFixture.Make<CharacterBase>(Vector3.Zero);
        // The fixture makes three rigid bodies: root, hips and head. Two here means the main body
        // is left out of the ragdoll list, so it stays dynamic while the bones are kinematic.
        Assert.Equal(2, c.allRigs.Length);
        Assert.All(c.allRigs, r => Assert.True(r.IsKinematic));
        Assert.All(c.allRigColliders, col => Assert.True(col.IsTrigger));
        Assert.Same(c.GetComponent<RigidBody>(), c.myRigidBody);
        Assert.IsType<CapsuleCollider>(c.collider);
        Assert.NotNull(c.actorAni);
        Assert.False(c.myRigidBody!.IsKinematic);
    }

    [Fact]
    public void MoveTarget_TurnsThenWalks_AndArrivesExactlyOnTheTarget_RunningEveryCallbackOnceInOrder()
    {
        using var engine = GameStage.ContentEngine();
        var c = Released(engine, Vector3.Zero);
        var calls = new List<string>();
        c.MoveTarget(new Vector3(2.5f, 7f, 0f), () => calls.Add("first"));
        // The second order comes before any frame has run. It replaces the target but keeps the
        // first callback, so both fire on arrival at X = 3. The height of 7 is ignored: the body
        // ends at 0.6, half its capsule's height.
        c.MoveTarget(new Vector3(3f, 7f, 0f), () => calls.Add("second"));

        engine.RunSeconds(0.3f);
        Assert.True(c.isRotate, "turning");
        // The walk animation is already asked for during the turn, not only once the character
        // moves forward.
        Assert.Equal(1f, c.actorAni!.GetFloat("MoveSpeed"));
        engine.RunSeconds(2.5f); // turn 0.5 s, walk 1.5 s

        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.Empty(c.MoveCompleted);
        // Three decimals on X and Z demand that the move ends on the target itself, while the
        // height, left to physics, is checked to one decimal only.
        Assert.Equal(3f, c.Transform.Position.X, 3);
        Assert.Equal(0f, c.Transform.Position.Z, 3);
        Assert.Equal(0.6f, c.Transform.Position.Y, 1);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 0); // faces +X, the way it walked
        Assert.Equal(0f, c.actorAni.GetFloat("MoveSpeed"));
        Assert.Contains("旋转完成", engine.LogLines);
        Assert.Contains("移动完成", engine.LogLines);
        engine.RunSeconds(1f);
        Assert.Equal(3f, c.Transform.Position.X, 3); // it stays there
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void MoveTarget_OnACharacterThatLandedSpinning_StillEndsItsTurn_AndArrives()
    {
        using var engine = GameStage.ContentEngine();
        var c = Released(engine, Vector3.Zero);
        // A knock on landing leaves it turning on the spot about the vertical, against the way it must turn.
        c.myRigidBody!.AngularVelocity = new Vector3(0f, -1.5f, 0f);
        bool arrived = false;
        c.MoveTarget(new Vector3(2f, 0f, 1f), () => arrived = true);
        // The way is about 2.24 m, so a normal turn and walk take about 1.6 s. Three seconds leave
        // room for a turn disturbed by the spin, but not for one that never ends.
        engine.RunSeconds(3f);

        Assert.True(arrived, $"the turn never ended (yaw {c.Transform.EulerAngles.Y:0.0})");
        Assert.Equal(2f, c.Transform.Position.X, 3);
        Assert.Equal(1f, c.Transform.Position.Z, 3);
    }

    [Fact]
    public void MoveTarget_OnAHeldCharacter_WaitsUntilItIsReleased()
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        var c = CharacterFixture.Make<CharacterBase>(Vector3.Zero);
        engine.RunSeconds(0.5f);
        bool arrived = false;
        c.MoveTarget(new Vector3(-1f, 0f, 0f), () => arrived = true);
        engine.RunSeconds(2f);
        Assert.False(arrived);
        // The order is kept as a pending turn while the character is held, and needs no second
        // MoveTarget after the release.
        Assert.True(c.canRotate);
        Assert.Equal(0f, c.Transform.Position.X, 3);

        c.isRelease = true;
        engine.RunSeconds(2f);
        Assert.True(arrived);
        Assert.Equal(-1f, c.Transform.Position.X, 3);
    }

    [Fact]
    public void SetMoveActive_False_StopsAWalkWithoutItsCallbacks_AndTrueWalksOnToArrival()
    {
        using var engine = GameStage.ContentEngine();
        var c = Released(engine, Vector3.Zero);
        int arrivals = 0;
        c.MoveTarget(new Vector3(4f, 0f, 0f), () => arrivals++);
        // Half a second of turning leaves half a second of walking, so the stop comes near X = 1,
        // well short of the target.
        engine.RunSeconds(1f); // turned, walking
        c.SetMoveActive(false);
        float stoppedAt = c.Transform.Position.X;
        Assert.Equal(0f, c.actorAni!.GetFloat("MoveSpeed"));
        engine.RunSeconds(2f);
        // Two seconds would have covered the remaining 3 m, so an unchanged X shows that the walk
        // is really suspended.
        Assert.Equal(stoppedAt, c.Transform.Position.X, 2);
        Assert.Equal(0, arrivals);

        // Target and callback survive the stop: the remaining 3 m take 1.5 s, and the callback
        // runs once.
        c.SetMoveActive(true);
        engine.RunSeconds(3f);
        Assert.Equal(1, arrivals);
        Assert.Equal(4f, c.Transform.Position.X, 3);
    }

    [Fact]
    public void Fall_ClearsGrounded_InTheMoveStateOrOnceReleased_AndRestSetsItAgain()
    {
        using var engine = GameStage.ContentEngine();
        CharacterFixture.Floor();
        var c = CharacterFixture.Make<CharacterBase>(new Vector3(0f, 3f, 0f));
        c.isRelease = true;
        engine.RunSeconds(0.4f); // falling faster than 1 m/s
        Assert.False(c.actorAni!.GetBool("Grounded"));
        engine.RunSeconds(1.5f);
        Assert.True(c.actorAni.GetBool("Grounded"));

        // Released, a fall in any other state clears it too: walking off a ledge is a fall.
        c.actorAni.SetFloat("MoveSpeed", 1f);
        // One frame lets the animator act on MoveSpeed and leave "Movement", the fixture's
        // moveState, so the next fall starts in a different state.
        engine.Run(1);
        Assert.Equal("Walk", c.actorAni.GetCurrentStateName(0));
        c.myRigidBody!.Position += new Vector3(0f, 3f, 0f);
        engine.RunSeconds(0.5f);
        Assert.False(c.actorAni.GetBool("Grounded"));
        engine.RunSeconds(1.5f);
        Assert.True(c.actorAni.GetBool("Grounded"));

        // Still held, a fall in another state leaves the flag alone.
        c.isRelease = false;
        // MoveSpeed is still 1, so the state is still not the moveState. The same lift and wait
        // cleared the flag above; now only the missing release keeps it set.
        c.myRigidBody.Position += new Vector3(0f, 3f, 0f);
        engine.RunSeconds(0.5f);
        Assert.True(c.actorAni.GetBool("Grounded"));
    }

    [Fact]
    public void Hurt_LetsTheRagdollFallLimp_AndStopsEverythingElse()
    {
        using var engine = GameStage.ContentEngine();
        var c = Released(engine, Vector3.Zero);
        c.fxParent = c.Transform.Find("Body/Hips");
        bool arrived = false;
        c.MoveTarget(new Vector3(2f, 0f, 0f), () => arrived = true);
        // The turn takes 0.5 s, so the hurt interrupts a move that is still turning.
        engine.RunSeconds(0.2f);

        c.Hurt(c.Transform.Position, new Vector3(0f, 0f, -1f));
        Assert.True(c.IsDead);
        Assert.All(c.allRigs, r => Assert.False(r.IsKinematic));
        Assert.All(c.allRigColliders, col => Assert.False(col.IsTrigger));
        Assert.All(c.allRigColliders, col => Assert.Equal(Layers.NameToLayer("IgnoreHuman"), col.SceneObject.Layer));
        Assert.True(c.actorAni!.GetBool("Dead"));
        Assert.True(c.actorAni.Enabled); // switched off on a later frame, never inside the hurt
        // The check above has to come before any frame runs, and this one after, because the
        // animator is switched off with a delay.
        engine.Run(2);
        Assert.False(c.actorAni.Enabled);

        var hips = c.Transform.Find("Body/Hips")!;
        float hipsBefore = hips.Position.Y;
        engine.RunSeconds(2f);
        // The whole move would have taken 1.5 s, so by now an uncancelled one would have called
        // back.
        Assert.False(arrived);
        Assert.True(hips.Position.Y < hipsBefore - 0.1f, $"the hips fell from {hipsBefore} to {hips.Position.Y}");
        // The hips sphere has a radius of 0.15, so its centre rests about that high on the floor;
        // below −0.1 it would have fallen through.
        Assert.True(hips.Position.Y > -0.1f, "the ragdoll lies on the floor");
    }

    [Fact]
    public void Hurt_TakesThePoseOfThatMomentAsTheJointsRest_SoAPosedLimbDoesNotSnapBack()
    {
        using var engine = GameStage.ContentEngine();
        var c = Released(engine, Vector3.Zero);
        c.fxParent = c.Transform.Find("Body/Hips");
        Transform hips = c.Transform.Find("Body/Hips")!, head = c.Transform.Find("Body/Hips/Head")!;
        // Posed far outside the joint's 40-degree cone of the first pose, as an animation would.
        head.LocalRotation = Rotations.Euler(0f, 0f, 100f);
        engine.Run(2);

        c.Hurt(head.Position, Directions.Right);
        // Three frames are enough for a joint to pull the head back, yet too few for the falling
        // body to change the bend much.
        engine.Run(3);
        float bend = Rotations.Angle(hips.Rotation, head.Rotation);
        // 70 degrees lies midway between the 40-degree cone and the 100-degree pose, so it
        // separates a snap back from a little drift.
        Assert.True(bend > 70f, $"the head snapped back to {bend} degrees, into the cone of the first pose");
    }
}
