/*
 * Exercises ropes, rigid bodies and trigger zones together: a character hangs from two ropes, both
 * are cut, and it falls into a zone on the floor. Build makes the character under one rope solver,
 * with a dynamic body, kinematic bones and two ropes tied to it. The test then steps the physics
 * in phases and checks position, speed and logged contacts after each. The scene and the layers
 * must be set up before Build, which looks up the "Human" layer by name.
 */
using System.Numerics;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Ropes;
using Ropefall.Engine.Tests.Physics;

namespace Ropefall.Engine.Tests.Ropes;

/// <summary>The whole chain a level relies on: a character held by two ropes, cut free, falling into a zone.</summary>
public class HangingCharacterTests
{
    private sealed class Character
    {
        public required RigidBody Main;
        public required CapsuleCollider MainCollider;
        public required List<RigidBody> Bones;
        public required Rope Left;
        public required Rope Right;
    }

    private static Character Build()
    {
        RopeSolver solver = RopeRig.Solver();
        var actor = new SceneObject("Actor") { Layer = Layers.NameToLayer("Human") };
        actor.Transform.SetParent(solver.Transform);
        actor.Transform.Position = new Vector3(0, 3, 0);
        RigidBody main = actor.AddComponent<RigidBody>();
        main.Mass = 3f;
        // X and Y stay free, so the body can swing and fall but neither drift in depth nor tip
        // over. The test relies on this when it expects an identity rotation and Z = 0.
        main.Constraints = BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;
        CapsuleCollider capsule = actor.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.6f;
        // Half the height of 1.6 puts the bottom of the capsule at the actor's origin, so the
        // origin's Y is the height of the feet.
        capsule.Center = new Vector3(0, 0.8f, 0);

        // The body model: kinematic trigger bones that follow the (here still) animation.
        var bones = new List<RigidBody>();
        // The names matter, since the contact log is searched for "enter:Hips", and so does the
        // order, since Bones[0] is read as the hips at 0.9.
        foreach ((string name, Vector3 local) in new[] { ("Hips", new Vector3(0, 0.9f, 0)), ("Head", new Vector3(0, 1.5f, 0)), ("Hand", new Vector3(0.4f, 1.2f, 0)) })
        {
            var bone = new SceneObject(name);
            bone.Transform.SetParent(actor.Transform);
            bone.Transform.LocalPosition = local;
            RigidBody rb = bone.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            SphereCollider s = bone.AddComponent<SphereCollider>();
            s.Radius = 0.12f;
            s.IsTrigger = true;
            bones.Add(rb);
        }

        Rope Hang(string name, Vector3 top, Vector3 end)
        {
            Rope rope = RopeRig.Rope(solver, RopeRig.Template(("start", top), ("end", end)), name);
            var anchor = new SceneObject(name + "Anchor");
            anchor.Transform.Position = top;
            // The start is pinned to the anchor. The end is a dynamic attachment, so the rope can
            // pull on the actor's body and the body on the rope.
            RopeRig.Attach(rope, anchor.Transform, "start", RopeAttachmentKind.Static);
            RopeRig.Attach(rope, actor.Transform, "end", RopeAttachmentKind.Dynamic);
            return rope;
        }

        // Each rope is about 1.98 m long and ends 1.5 above the actor's origin at Y = 3.
        Rope left = Hang("Left", new Vector3(-1.5f, 6, 0), new Vector3(-0.2f, 4.5f, 0));
        Rope right = Hang("Right", new Vector3(1.5f, 6, 0), new Vector3(0.2f, 4.5f, 0));
        return new Character { Main = main, MainCollider = capsule, Bones = bones, Left = left, Right = right };
    }

    [Fact]
    public void AHeldCharacter_HangsStill_FallsWhenBothRopesAreCut_AndItsColliderEntersTheZoneBelow()
    {
        using var scene = new PhysicsScene();
        Layers.Configure(["Default", "Human"], []);
        PhysicsScene.Floor();
        BoxCollider zone = PhysicsScene.Box("Goal", new Vector3(0, 0.5f, 0), new Vector3(14, 1, 3));
        zone.IsTrigger = true;
        ContactLog zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        Character c = Build();

        // Straight ropes sag under their own weight and lift the body a little; let that settle.
        scene.StepSeconds(6f);
        Vector3 held = c.Main.Transform.Position;
        Assert.InRange(held.Y, 2.9f, 3.1f);
        Assert.True(c.Main.Velocity.Length() < 0.2f, $"still bobbing at {c.Main.Velocity}");
        Assert.True(c.Left.CurrentLength / c.Left.RestLength < 1.03f);
        Assert.Equal(Quaternion.Identity, c.Main.Transform.Rotation);
        // With the feet near Y = 3 nothing may have touched the zone yet.
        Assert.Empty(zoneLog.Lines);

        // Element 8 lies partway along a rope of about twenty, away from both attachments. Tear is
        // followed by RebuildConstraints before the next step, for either rope.
        c.Left.Tear(c.Left.Elements[8]);
        c.Left.RebuildConstraints();
        scene.StepSeconds(1f);
        // Hanging straight below the right anchor, the feet would be at about 6 - 1.98 - 1.5 =
        // 2.5. Without a rope, a drop from 3 takes less than a second, so 1.5 tells the two apart.
        Assert.True(c.Main.Transform.Position.Y > 1.5f, "one rope still holds");

        c.Right.Tear(c.Right.Elements[8]);
        c.Right.RebuildConstraints();
        scene.StepSeconds(2f);

        Assert.InRange(c.Main.Transform.Position.Y, -0.05f, 0.2f);
        Assert.Equal(0f, c.Main.Transform.Position.Z, 1e-4f);
        // Exactly one entry: a body that bounced out of the zone and back would log more.
        Assert.True(zoneLog.Count("enter:Actor") == 1, $"{c.Main.Transform.Position} " + string.Join(",", zoneLog.Lines.Distinct()));
        Assert.True(zoneLog.Count("enter:Hips") == 1, string.Join(",", zoneLog.Lines.Distinct()));
        // The bones rode along as kinematic triggers under the falling body.
        Assert.Equal(c.Main.Transform.Position.Y + 0.9f, c.Bones[0].Transform.Position.Y, 0.05f);
        // Reads the bodies' own positions, not the transforms. While held, the lowest bone was at
        // about 3.9; on the floor, the head is at about 1.5.
        Assert.All(c.Bones, b => Assert.True(b.Position.Y < 2.5f));
    }
}
