/*
 * Checks how a template file becomes live objects: field values, references, nested templates,
 * hooks and placement. Each test writes JSON through a ContentFixture, gets a Template and calls
 * Instantiate, then compares the objects with the text. Holder supplies a field for each kind of
 * value, and HookWatcher records what its creation hook could see. Problems in content don't throw
 * but land in fx.Errors, so an empty list there is part of what a good template must show.
 */
using System.Numerics;
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Tests.Content;

public class TemplateTests
{
    [Fact]
    public void Fields_OfEveryValueKind_AreSetFromContent()
    {
        using var fx = new ContentFixture();
        // This loader is picked by file extension and reads the file itself, in contrast to JSON
        // loaders, which are picked by kind. Content still names the asset without its extension,
        // as "Notes/hello".
        fx.Engine.Resources.RegisterLoader<TestAsset>(new[] { "txt" }, (_, _, file) => new TestAsset { Text = File.ReadAllText(file) });
        fx.Write("Notes/hello.txt", "hi");
        fx.Write("objects/Spark.json", """{ "name": "Spark" }""");
        // The text holds a line comment and trailing commas on purpose, since the content reader
        // has to accept both.
        Template t = fx.Template("objects/All", """
            // every kind of value, written the way levels write them
            {
              "name": "All", "layer": "Human", "tag": "Player",
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [{
                "type": "Holder",
                "Count": 7, "Mass": 2.5, "Precise": 0.125, "Flag": true, "Label": "hero",
                "Size": [1, 2], "Offset": [1, 2, 3], "Tint": "#FF000080", "Turn": [90, 0, 0],
                "Mood": "Angry", "Sides": "Left, Top", "Optional": 4,
                "Weights": [0.5, 1.5], "Points": [[0, 0, 0], [1, 1, 1]],
                "Spawn": "objects/Spark", "Asset": "Notes/hello",
                "Tuning": { "Speed": 3, "Steps": [1, 2] },
              }],
            }
            """);

        SceneObject obj = t.Instantiate();
        Holder h = obj.GetComponent<Holder>()!;

        Assert.Empty(fx.Errors);
        Assert.Equal(5, obj.Layer);
        Assert.Equal("Player", obj.Tag);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        // Rotations are written as Euler angles in degrees and stored as a quaternion, so the way
        // back is compared to three decimals and not exactly.
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Y, 3);
        // A single number for scale applies to all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.Equal((7, 2.5f, 0.125, true, "hero"), (h.Count, h.Mass, h.Precise, h.Flag, h.Label));
        Assert.Equal(new Vector2(1, 2), h.Size);
        Assert.Equal(new Vector3(1, 2, 3), h.Offset);
        // Colour digits are read in the order red, green, blue, alpha and divided by 255: FF gives
        // 1 and 80 is 128, so alpha is about 0.502.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), h.Tint);
        Assert.Equal(90f, Rotations.ToEuler(h.Turn).X, 3);
        Assert.Equal(Mood.Angry, h.Mood);
        // Names separated by commas are combined as flags: Left is 1 and Top is 4, giving 5.
        Assert.Equal(Sides.Left | Sides.Top, h.Sides);
        Assert.Equal(4, h.Optional);
        Assert.Equal(new[] { 0.5f, 1.5f }, h.Weights);
        Assert.Equal(new[] { Vector3.Zero, Vector3.One }, h.Points);
        Assert.Equal("Spark", h.Spawn!.Name);
        Assert.Equal("hi", h.Asset!.Text);
        Assert.Equal(3f, h.Tuning.Speed);
        Assert.Equal(new[] { 1, 2 }, h.Tuning.Steps);
    }

    [Fact]
    public void Instantiate_BuildsIndependentCopies()
    {
        using var fx = new ContentFixture();
        Template t = fx.Template("objects/Box", """
            { "name": "Box", "components": [{ "type": "Holder", "Weights": [1, 2], "Tuning": { "Steps": [1] } }],
              "children": [{ "name": "Lid", "position": [0, 1, 0] }] }
            """);

        SceneObject a = t.Instantiate(), b = t.Instantiate();
        Holder ha = a.GetComponent<Holder>()!, hb = b.GetComponent<Holder>()!;
        // The changes go to the first copy only, at three depths: a list on the component, a list
        // inside its Tuning record and a child's transform. If the copies shared any of these, the
        // checks on the second would see 3, 2 or (5, 5, 5).
        ha.Weights.Add(3);
        ha.Tuning.Steps.Add(2);
        a.Transform.Find("Lid")!.LocalPosition = new Vector3(5, 5, 5);

        Assert.NotSame(a, b);
        Assert.Equal(new[] { 1f, 2f }, hb.Weights);
        Assert.Equal(new[] { 1 }, hb.Tuning.Steps);
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.Find("Lid")!.LocalPosition);
    }

    [Fact]
    public void References_PointInsideEachCopy_ForwardAndUpwardAlike()
    {
        using var fx = new ContentFixture();
        // A path starts at the object that holds the field: "." is that object, ".." its parent,
        // and a leading slash starts from the root by name. "#Marker" picks a component by type.
        // The root refers down to children that come later in the file, and Arm refers back up.
        Template t = fx.Template("objects/Rig", """
            {
              "name": "Rig",
              "components": [{ "type": "Holder", "Target": {"ref": "Arm/Hand"}, "Anchor": {"ref": "Arm"},
                               "Mark": {"ref": "Arm/Hand"}, "Chain": [{"ref": "."}, {"ref": "Arm"}, {"ref": "Arm/Hand"}] }],
              "children": [{
                "name": "Arm",
                "components": [{ "type": "Holder", "Partner": {"ref": ".."}, "Labelled": {"ref": "/Rig"},
                                 "Target": {"ref": "/Rig/Arm/Hand"}, "Mark": {"ref": "/Rig/Arm/Hand#Marker"} }],
                "children": [{ "name": "Hand", "components": [{ "type": "Holder" }, { "type": "Marker", "Value": 3 }] }],
              }],
            }
            """);

        SceneObject a = t.Instantiate(), b = t.Instantiate();

        Assert.Empty(fx.Errors);
        // Both copies are checked against their own hierarchy, so a reference that led from one
        // copy into the other would fail.
        foreach (SceneObject root in new[] { a, b })
        {
            Holder top = root.GetComponent<Holder>()!;
            SceneObject arm = root.Transform.Find("Arm")!.SceneObject, hand = root.Transform.Find("Arm/Hand")!.SceneObject;
            Holder armHolder = arm.GetComponent<Holder>()!;
            Assert.Same(hand, top.Target);
            Assert.Same(arm.Transform, top.Anchor);
            // The path names only the object, and Hand carries a Holder before its Marker, so the
            // field's type decides which component is taken.
            Assert.Same(hand.GetComponent<Marker>(), top.Mark);
            Assert.Equal(new[] { root.Transform, arm.Transform, hand.Transform }, top.Chain);
            Assert.Same(top, armHolder.Partner);
            // The field is of interface type ILabelled, and the component that implements it is
            // found.
            Assert.Same(top, armHolder.Labelled);
            Assert.Same(hand, armHolder.Target);
            Assert.Same(hand.GetComponent<Marker>(), armHolder.Mark);
        }
    }

    [Fact]
    public void NestedTemplate_TakesOverrides_AndKeepsItsReferencesInsideEachInstance()
    {
        using var fx = new ContentFixture();
        fx.Write("objects/Jumper.json", """
            {
              "name": "Jumper",
              "components": [{ "type": "Holder", "Mass": 1, "Anchor": {"ref": "Top"} }],
              "children": [{ "name": "Top", "components": [{ "type": "Holder", "Count": 1, "Partner": {"ref": ".."} }] }],
            }
            """);
        // References in "set" start from the object being overridden, so "../Jumper1" goes from
        // Jumper2 up to Level and down to its sibling. The key "Top#Holder" names a child and the
        // component on it.
        Template level = fx.Template("stage/Stage1", """
            {
              "name": "Level",
              "components": [{ "type": "Holder", "Partner": {"ref": "Jumper2/Top"} }],
              "children": [
                { "template": "objects/Jumper", "name": "Jumper1", "position": [1, 2, 0], "set": { "Top#Holder": { "Count": 12 } } },
                { "template": "objects/Jumper", "name": "Jumper2", "active": false, "layer": "Obstacle",
                  "set": { "": { "Mass": 9, "Target": {"ref": "../Jumper1"} } },
                  "children": [{ "name": "Extra" }] },
              ],
            }
            """);

        SceneObject root = level.Instantiate();
        SceneObject j1 = root.Transform.Find("Jumper1")!.SceneObject, j2 = root.Transform.Find("Jumper2")!.SceneObject;
        Holder j1Top = j1.Transform.Find("Top")!.SceneObject.GetComponent<Holder>()!;
        Holder j2Top = j2.Transform.Find("Top")!.SceneObject.GetComponent<Holder>()!;

        Assert.Empty(fx.Errors);
        Assert.Equal(new Vector3(1, 2, 0), j1.Transform.LocalPosition);
        Assert.Equal(12, j1Top.Count);
        // The Count of 12 was set for Jumper1 only, so this instance keeps the 1 from the template
        // file. Mass shows the same the other way round: 1 stays on Jumper1 and 9 is set on
        // Jumper2.
        Assert.Equal(1, j2Top.Count);
        Assert.Equal(1f, j1.GetComponent<Holder>()!.Mass);
        Assert.Equal(9f, j2.GetComponent<Holder>()!.Mass);
        Assert.False(j2.ActiveSelf);
        // Obstacle is the eighth name in the layer list, so its index is 7.
        Assert.Equal(7, j2.Layer);
        // Children given beside a nested template are added to its own: Jumper2 has both Top and
        // Extra.
        Assert.NotNull(j2.Transform.Find("Extra"));
        // each instance's own references stay inside it
        Assert.Same(j1.Transform.Find("Top"), j1.GetComponent<Holder>()!.Anchor);
        Assert.Same(j2.Transform.Find("Top"), j2.GetComponent<Holder>()!.Anchor);
        Assert.Same(j1.GetComponent<Holder>(), j1Top.Partner);
        Assert.Same(j2.GetComponent<Holder>(), j2Top.Partner);
        // references written in the outer file reach into and across instances
        Assert.Same(j1, j2.GetComponent<Holder>()!.Target);
        Assert.Same(j2Top, root.GetComponent<Holder>()!.Partner);
    }

    [Fact]
    public void CreationHooks_RunAfterTheWholeHierarchyIsBuiltAndWired()
    {
        using var fx = new ContentFixture();
        // Early refers to Late, a sibling further down, and the root refers to Leaf inside it.
        // Hooks run object by object during building would find these missing or without their
        // parents.
        Template t = fx.Template("objects/Watched", """
            {
              "name": "Watched",
              "components": [{ "type": "HookWatcher", "Child": {"ref": "Late/Leaf"}, "Other": {"ref": "Late/Leaf"} }],
              "children": [
                { "name": "Early", "components": [{ "type": "HookWatcher", "Child": {"ref": "../Late"} }] },
                { "name": "Late", "children": [{ "name": "Leaf", "components": [{ "type": "Holder", "Mass": 4 }] }] },
                { "name": "Asleep", "active": false, "components": [{ "type": "HookWatcher" }] },
              ],
            }
            """);
        var parent = new SceneObject("Parent");

        SceneObject root = t.Instantiate(parent.Transform);

        // The three children are Early, Late and Asleep, so an inactive child counts too. The
        // parent is known because the root is attached before its hook runs.
        Assert.Equal("child Leaf under Late, other mass 4, 3 children, parent Parent", root.GetComponent<HookWatcher>()!.Seen);
        Assert.Equal("child Late under Watched, no other, 0 children, parent Watched",
            root.Transform.Find("Early")!.SceneObject.GetComponent<HookWatcher>()!.Seen);
        HookWatcher asleep = root.Transform.Find("Asleep")!.SceneObject.GetComponent<HookWatcher>()!;
        // On an inactive object the creation hook waits for the first activation, so building
        // gives 0 and SetActive brings it to 1.
        Assert.Equal(0, asleep.Creations);
        asleep.SceneObject.SetActive(true);
        Assert.Equal(1, asleep.Creations);
    }

    [Fact]
    public void Instantiate_PlacesTheRootLocallyOrInWorldSpace()
    {
        using var fx = new ContentFixture();
        Template t = fx.Template("objects/Peg", """{ "name": "Peg", "position": [1, 0, 0] }""");
        var parent = new SceneObject("Parent");
        // The offset of 10 tells the three ways apart. The first keeps the template's position as
        // local, 10 + 1 = 11. The second keeps it as a world position, so x is 1. The third takes
        // the given world position and drops the template's own.
        parent.Transform.Position = new Vector3(10, 0, 0);

        SceneObject local = t.Instantiate(parent.Transform);
        SceneObject world = t.Instantiate(parent.Transform, worldPositionStays: true);
        SceneObject placed = t.Instantiate(new Vector3(0, 5, 0), Quaternion.Identity, parent.Transform);

        Assert.Equal(new Vector3(11, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        // No instance is left as a root of the scene, since each was given a parent.
        Assert.Equal(new[] { parent }, fx.Engine.ActiveScene.Roots);
    }

    [Fact]
    public void TemplateField_MayNameItsOwnTemplate_ButNestingItselfIsAnError()
    {
        using var fx = new ContentFixture();
        // A template in a field is only a reference, so naming itself is fine: a new shell is
        // built only when someone instantiates Spawn. Nesting itself as a child could never end.
        Template shell = fx.Template("Weapon/Shell", """{ "name": "Shell", "components": [{ "type": "Holder", "Spawn": "Weapon/Shell" }] }""");
        Holder h = shell.Instantiate().GetComponent<Holder>()!;
        Holder next = h.Spawn!.Instantiate().GetComponent<Holder>()!;
        Assert.Same(h.Spawn, next.Spawn);
        Assert.Empty(fx.Errors);

        Template loop = fx.Template("objects/Loop", """{ "name": "Loop", "children": [{ "name": "Kept" }, { "template": "objects/Loop" }] }""");
        SceneObject obj = loop.Instantiate();

        // Only the looping entry is left out, so the template still loads and its one remaining
        // child is Kept.
        Assert.Equal("error: content/objects/Loop.json: $.children[1].template: template \"objects/Loop\" contains itself",
            Assert.Single(fx.Errors));
        Assert.Equal(1, obj.Transform.ChildCount);
    }
}
