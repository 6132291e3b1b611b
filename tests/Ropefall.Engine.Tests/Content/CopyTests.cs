/*
 * Checks copying of live object trees, both through a template made from an object and through
 * direct instantiation. The shared rig has references that point inside the copied tree and others
 * that point out of it; the former must lead to the copies, the latter to the same objects as
 * before. The tests also cover ownership of lists, placement with and without a parent, and the
 * moment at which creation hooks run.
 */
using System.Numerics;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Tests.Content;

public class CopyTests
{
    /// <summary>Root (Holder) with a child Arm (Holder, Marker) and an object Outside that is not part of it.</summary>
    private static (SceneObject Root, SceneObject Arm, SceneObject Outside) Rig()
    {
        // Stays outside the root's tree, so copying the root must not copy it.
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Rig") { Tag = "Player", Layer = 5 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(arm.Transform, false);
        // An inactive object must be copied too, and remain inactive.
        hidden.SetActive(false);

        Holder top = root.AddComponent<Holder>();
        Holder armHolder = arm.AddComponent<Holder>();
        Marker mark = arm.AddComponent<Marker>();
        mark.Value = 7;
        top.Count = 3;
        top.Weights = new List<float> { 1, 2 };
        top.Tuning.Steps.Add(9);
        top.Target = arm;
        top.Anchor = outside.Transform;
        top.Mark = mark;
        // One list mixes an inside and an outside reference, so remapping has to decide item by
        // item.
        top.Chain = new List<Transform> { arm.Transform, outside.Transform };
        // Points back up to the root, closing a cycle with the root's Target.
        armHolder.Partner = top;
        armHolder.Target = outside;
        // Set to differ from the other Holder, so that the copied flag can be told apart from a
        // default.
        armHolder.Enabled = false;
        return (root, arm, outside);
    }

    [Fact]
    public void FromObject_CopiesDeeply_RemappingInsideAndKeepingOutsideReferences()
    {
        using Engine engine = TestEngine.Create();
        (SceneObject root, SceneObject arm, SceneObject outside) = Rig();

        SceneObject copy = Template.FromObject(root).Instantiate();
        Holder top = copy.GetComponent<Holder>()!;
        SceneObject copyArm = copy.Transform.Find("Arm")!.SceneObject;
        Holder armHolder = copyArm.GetComponent<Holder>()!;

        Assert.Equal(("Rig", "Player", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.False(copy.Transform.Find("Arm/Hidden")!.SceneObject.ActiveSelf);
        Assert.Equal(3, top.Count);
        // Identity is what counts here: an equal-looking arm from the original tree would fail.
        Assert.Same(copyArm, top.Target);
        Assert.Same(copyArm.GetComponent<Marker>(), top.Mark);
        Assert.Equal(7, top.Mark!.Value);
        Assert.Same(top, armHolder.Partner);
        Assert.False(armHolder.Enabled);
        // outside the copied tree: still the original objects
        Assert.Same(outside.Transform, top.Anchor);
        Assert.Same(outside, armHolder.Target);
        Assert.Equal(new[] { copyArm.Transform, outside.Transform }, top.Chain);
        // the copy owns its lists and records
        top.Weights.Add(3);
        // These changes to the copy would show in the original, checked next, if the two shared a
        // list or a Tuning record.
        top.Tuning.Steps.Clear();
        Holder original = root.GetComponent<Holder>()!;
        Assert.Equal(new[] { 1f, 2f }, original.Weights);
        Assert.Equal(new[] { 9 }, original.Tuning.Steps);
        Assert.Same(arm, original.Target);
    }

    [Fact]
    public void Instantiate_OfALiveObject_KeepsItsWorldPoseWithoutParent_AndReturnsTheMatchingComponent()
    {
        using Engine engine = TestEngine.Create();
        (SceneObject root, SceneObject arm, _) = Rig();
        var holderOfCopies = new SceneObject("Copies");
        holderOfCopies.Transform.Position = new Vector3(10, 0, 0);

        // Copies the arm alone. Its world position is the root's (1, 2, 3) plus its own (0, 1, 0),
        // and the loose copy must stand at that (1, 3, 3).
        SceneObject loose = Instantiation.Instantiate(arm);
        SceneObject placed = Instantiation.Instantiate(arm, holderOfCopies.Transform);
        Marker mark = Instantiation.Instantiate(arm.GetComponent<Marker>()!);

        Assert.Null(loose.Transform.Parent);
        Assert.Equal(arm.Transform.Position, loose.Transform.Position);
        // Under a parent the local position is kept instead: (10, 0, 0) plus (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), placed.Transform.Position);
        Assert.NotSame(arm.GetComponent<Marker>(), mark);
        Assert.Equal(7, mark.Value);
        // the copied arm's partner was outside the copy: it keeps pointing at the original root
        Assert.Same(root.GetComponent<Holder>(), loose.GetComponent<Holder>()!.Partner);
    }

    [Fact]
    public void FromObject_RunsCreationHooksOnceTheCopyIsComplete()
    {
        using Engine engine = TestEngine.Create();
        // The watcher sits on the root and refers to a child's parts, so a hook that ran too early
        // would see them missing or unset.
        var root = new SceneObject("Watched");
        var late = new SceneObject("Late");
        late.Transform.SetParent(root.Transform, false);
        late.AddComponent<Holder>().Mass = 4;
        HookWatcher w = root.AddComponent<HookWatcher>();
        w.Child = late.Transform;
        w.Other = late.GetComponent<Holder>();

        HookWatcher copy = Instantiation.Instantiate(w);

        Assert.Equal(1, copy.Creations);
        // The text recorded by the hook proves that the child, the remapped reference and the mass
        // of 4 were in place when it ran.
        Assert.Equal("child Late under Watched, other mass 4, 1 children, parent -", copy.Seen);
        Assert.NotSame(late.Transform, copy.Child);
    }
}
