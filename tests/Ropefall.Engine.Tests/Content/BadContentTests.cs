/*
 * Checks that faulty content yields one exact error line and spoils no more than the faulty part.
 * A table of JSON fragments is spliced into a template that is loaded and instantiated several
 * times, with a good component beside the fault to show that the rest survives. A second table
 * sends the same unparsable text through several readers and expects identical wording. The last
 * test attaches a new store to read faulty project settings and checks which layers, tags and
 * collision rules remain. Expected messages are compared in full, so a change of wording in the
 * engine must be matched here.
 */
using Ropefall.Engine.Animation;
using Ropefall.Engine.Content;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Content;

/// <summary>
/// Expected texts start at the JSON path of the fault, with indices from zero: "$.components[1]" is
/// the second component. A key that is not a plain name is put in brackets, as in
/// set["Nope#Holder"], while set.Top.Count uses dots. Numbers are quoted as the file writes them,
/// so 1e400 appears as such and not as infinity. A zero scale is reported on the object that
/// carries it, even when the rigid body it would flatten sits on a child.
/// </summary>
public class BadContentTests
{
    /// <summary>Each case: the file's components and children around a good Holder (Count 5), and the one error line.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "unknown type",
            """ "components": [{ "type": "Nope" }, { "type": "Holder", "Count": 5 }] """,
            "$.components[0].type: unknown component type \"Nope\""
        },
        {
            "ambiguous type",
            """ "components": [{ "type": "Holder", "Count": 5 }, { "type": "Twin" }] """,
            "$.components[1].type: component type \"Twin\" is ambiguous; use one of " +
            "\"Ropefall.Engine.Tests.Content.Twin\", \"Ropefall.Engine.Tests.Content.Other.Twin\""
        },
        {
            "unknown field",
            """ "components": [{ "type": "Holder", "Count": 5, "Masss": 3 }] """,
            "$.components[0].Masss: unknown field \"Masss\" on Holder"
        },
        {
            "read-only field",
            """ "components": [{ "type": "Holder", "Count": 5, "ReadOnlyCount": 3 }] """,
            "$.components[0].ReadOnlyCount: Holder.ReadOnlyCount cannot be set"
        },
        {
            "wrong value kind",
            """ "components": [{ "type": "Holder", "Mass": "heavy", "Count": 5 }] """,
            "$.components[0].Mass: expected a number for float, got a string"
        },
        {
            "wrong vector shape",
            """ "components": [{ "type": "Holder", "Count": 5, "Offset": [1, 2] }] """,
            "$.components[0].Offset: expected an array of 3 numbers, got an array of 2"
        },
        {
            "bad list item",
            """ "components": [{ "type": "Holder", "Count": 5, "Weights": [1, "x", 3] }] """,
            "$.components[0].Weights[1]: expected a number for float, got a string"
        },
        {
            "unknown enum name",
            """ "components": [{ "type": "Holder", "Count": 5, "Mood": "Moody" }] """,
            "$.components[0].Mood: \"Moody\" is not a Mood; expected one of Calm, Angry"
        },
        {
            "fraction for a whole number",
            """ "components": [{ "type": "Holder", "Count": 5 }, { "type": "Marker", "Value": 1.5 }] """,
            "$.components[1].Value: expected a whole number for int, got 1.5"
        },
        {
            "dangling reference",
            """ "components": [{ "type": "Holder", "Count": 5 }], "children": [{ "name": "A" }, { "name": "B", "components": [{ "type": "Holder", "Target": {"ref": "../Gaol"} }] }] """,
            "$.children[1].components[0].Target: reference \"../Gaol\" leads nowhere (from \"Bad/B\")"
        },
        {
            "reference to a missing component",
            """ "components": [{ "type": "Holder", "Count": 5, "Mark": {"ref": "."} }] """,
            "$.components[0].Mark: reference \".\": \"Bad\" has no Marker"
        },
        {
            "path string for a reference",
            """ "components": [{ "type": "Holder", "Count": 5, "Target": "Arm" }] """,
            "$.components[0].Target: expected a reference {\"ref\": \"path\"} for SceneObject, got a string"
        },
        {
            "missing asset",
            """ "components": [{ "type": "Holder", "Count": 5, "Spawn": "objects/Nowhere" }] """,
            "$.components[0].Spawn: no Template at \"objects/Nowhere\""
        },
        {
            "missing nested template",
            """ "components": [{ "type": "Holder", "Count": 5 }], "children": [{ "template": "objects/Nowhere" }] """,
            "$.children[0].template: no template at \"objects/Nowhere\""
        },
        {
            "unknown layer",
            """ "layer": "Humans", "components": [{ "type": "Holder", "Count": 5 }] """,
            "$.layer: unknown layer \"Humans\"; the layers are Default, TransparentFX, IgnoreRaycast, Water, UI, Human, Enemy, Obstacle, IgnoreHuman, Rope"
        },
        {
            "unknown layer in a mask",
            """ "components": [{ "type": "Holder", "Count": 5, "Sight": "Human, Obstacel" }] """,
            "$.components[0].Sight: unknown layer \"Obstacel\"; the layers are Default, TransparentFX, IgnoreRaycast, Water, UI, Human, Enemy, Obstacle, IgnoreHuman, Rope"
        },
        {
            "unknown tag",
            """ "tag": "Wal", "components": [{ "type": "Holder", "Count": 5 }] """,
            "$.tag: unknown tag \"Wal\"; the tags are Untagged, Wall, Player"
        },
        {
            "misspelt object member",
            """ "positon": [0, 1, 0], "components": [{ "type": "Holder", "Count": 5 }] """,
            "$.positon: unknown member \"positon\""
        },
        {
            "override of a missing child",
            """ "components": [{ "type": "Holder", "Count": 5 }], "children": [{ "template": "objects/Pair", "set": { "Nope#Holder": { "Count": 1 } } }] """,
            "$.children[0].set[\"Nope#Holder\"]: no object \"Nope\" in the template instance"
        },
        {
            "infinite number",
            """ "components": [{ "type": "Holder", "Count": 5, "Mass": 1e400 }] """,
            "$.components[0].Mass: 1e400 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "number too big for a float",
            """ "components": [{ "type": "Holder", "Count": 5, "Precise": -1e308 }] """,
            "$.components[0].Precise: -1e308 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "whole number past the range",
            """ "components": [{ "type": "Holder", "Count": 5 }, { "type": "Marker", "Value": 2147483648 }] """,
            "$.components[1].Value: 2147483648 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "position far away",
            """ "position": [0, 1e30, 0], "components": [{ "type": "Holder", "Count": 5 }] """,
            "$.position: element 1 is 1e30, out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "rotation past the range",
            """ "rotation": [0, 1e400, 0], "components": [{ "type": "Holder", "Count": 5 }] """,
            "$.rotation: element 1 is 1e400, out of range: numbers in content lie between -1000000 and 1000000 (Euler degrees)"
        },
        {
            "scale past the range",
            """ "scale": 1e39, "components": [{ "type": "Holder", "Count": 5 }] """,
            "$.scale: 1e39 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "zero scale on a collider",
            """ "scale": [1, 0, 1], "components": [{ "type": "Holder", "Count": 5 }, { "type": "BoxCollider" }] """,
            "$.scale: a scale of 0 flattens the colliders of \"Bad\" to nothing; use a small size instead"
        },
        {
            "zero scale above a rigid body",
            """ "scale": 0, "components": [{ "type": "Holder", "Count": 5 }], "children": [{ "name": "Body", "components": [{ "type": "RigidBody" }] }] """,
            "$.scale: a scale of 0 flattens the colliders of \"Bad\" to nothing; use a small size instead"
        },
        {
            "vector field far away",
            """ "components": [{ "type": "Holder", "Count": 5, "Offset": [1e7, 0, 0] }] """,
            "$.components[0].Offset: element 0 is 1e7, out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "colour past the range",
            """ "components": [{ "type": "Holder", "Count": 5, "Paint": [1, 1e39, 1] }] """,
            "$.components[0].Paint: element 1 is 1e39, out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "list item past the range",
            """ "components": [{ "type": "Holder", "Count": 5, "Weights": [1, -1e400] }] """,
            "$.components[0].Weights[1]: -1e400 is out of range: numbers in content lie between -1000000 and 1000000"
        },
        {
            "curve key past the range",
            """ "components": [{ "type": "Holder", "Count": 5, "Curve": [[0, 0], [1, 1e400]] }] """,
            "$.components[0].Curve: key 1: key members must be numbers between -1000000 and 1000000"
        },
        {
            "mass of zero",
            """ "components": [{ "type": "Holder", "Count": 5 }, { "type": "RigidBody", "Mass": 0 }] """,
            "$.components[1].Mass: could not set Mass: A rigid body's mass must be positive and finite. (Parameter 'value')"
        },
        {
            "bad override value",
            """ "components": [{ "type": "Holder", "Count": 5 }], "children": [{ "template": "objects/Pair", "set": { "Top": { "Count": true } } }] """,
            "$.children[0].set.Top.Count: expected a number for int, got a bool"
        },
    };

    /// <summary>
    /// The first argument only labels the case. The second is a run of members without outer
    /// braces, and the third is the message without the file prefix, which is added in the
    /// comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BadContent_GivesOneErrorLine_AndTheRestLoads(string what, string body, string expected)
    {
        // A new fixture for each case keeps the error list free of other cases' lines and gives
        // the store no earlier copy of "t/Bad".
        using var fx = new ContentFixture();
        // Two cases nest this template and override it through "set". It has a child Top with a
        // Holder, so "Top" finds its object while "Nope#Holder" does not.
        fx.Write("objects/Pair.json", """{ "name": "Pair", "children": [{ "name": "Top", "components": [{ "type": "Holder" }] }] }""");
        // With two dollar signs only doubled braces interpolate, so the single braces stay JSON.
        // The root's name matters: some expected messages quote "Bad" or "Bad/B".
        fx.Write("t/Bad.json", $$"""{ "name": "Bad", {{body}} }""");

        // Instantiated three times, as a spark or a rope is in play: the file's problem is still told once.
        Template? t = fx.Store.Load<Template>("t/Bad");
        // The conditional calls turn a failed load into null roots, so the failure shows up in the
        // next assertion under the case's label instead of as a null dereference.
        SceneObject?[] roots = [t?.Instantiate(), t?.Instantiate(), t?.Instantiate()];

        // A fault in one member, child or component must not cost the whole object, so each
        // instantiation has to give a root.
        Assert.True(roots.All(r => r is not null), what);
        // Assert.Single fails on no error as well as on a repeated one, then hands the line over
        // for comparison. In the zero mass case that line also contains the message of the
        // exception raised by the property.
        Assert.Equal("error: content/t/Bad.json: " + expected, Assert.Single(fx.Errors));
        // Count is 5 on the root's Holder in every case. In the first case the Holder follows the
        // unknown component, so loading must carry on past a fault; in other cases the bad member
        // sits in the Holder itself and must leave Count alone.
        Assert.All(roots, r => Assert.Equal(5, r!.GetComponent<Holder>()!.Count));
    }

    /// <summary>
    /// The line break is an explicit \n, so the expected position does not depend on how this
    /// source is saved. On the second line two spaces, "b", the colon and a space fill columns 1 to
    /// 7, which puts the stray brace at column 8.
    /// </summary>
    private const string Broken = "{ \"a\": 1,\n  \"b\": }";

    /// <summary>Every reader of content JSON words a parse failure the same way, counting lines and columns from 1.</summary>
    public static TheoryData<string, Func<ResourceStore, object?>> BrokenJsonReaders => new()
    {
        { "template", store => store.Load<Template>("x/Broken") },
        { "json asset", store => store.Load<Material>("x/Broken") },
        { "controller", _ => AnimatorController.Parse(Broken, "x/Broken", "content/x/Broken.json") },
        { "clip", _ => AnimationClip.Parse(Broken, "x/Broken", "content/x/Broken.json") },
    };

    /// <summary>
    /// The readers take two routes: the first two go through the store and read the file, the last
    /// two parse the constant directly and are told the source name. That name must match the
    /// store's form, "content/" plus the file, for one expected message to fit all four.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenJsonReaders))]
    public void UnreadableJson_GivesOneLine_WithItsLineAndColumnFromOne_AndLoadsNothing(string reader,
        Func<ResourceStore, object?> read)
    {
        // The direct parsers ignore the store, yet the fixture is needed for them too, because the
        // errors are read from its engine.
        using var fx = new ContentFixture();
        // The file holds the same constant that the direct parsers receive, so all the readers
        // fail at the same character.
        fx.Write("x/Broken.json", Broken);

        // The reader runs inside this assertion, so it must come before the error check. A parse
        // failure gives null and not an exception; the label tells which reader broke that rule.
        Assert.True(read(fx.Store) is null, reader);
        Assert.Equal("error: content/x/Broken.json: $: unreadable JSON at line 2, column 8: '}' is an invalid start of a value",
            Assert.Single(fx.Errors));
    }

    /// <summary>
    /// Unlike a template's faults, these concern the whole project: layer positions serve as layer
    /// numbers, so what is dropped or kept decides which objects collide.
    /// </summary>
    [Fact]
    public void BadProjectSettings_AreReported_AndTheGoodPartsKept()
    {
        // The standard settings are held back so that the faulty file below is the first one in
        // this folder.
        using var fx = new ContentFixture(writeSettings: false);
        // Three things are tried at once: a layer listed twice, a tag list without "Untagged", and
        // an unknown layer in a collision pair that precedes a valid pair.
        fx.Write("ProjectSettings.json", """
            { "layers": ["Default", "Human", "Human"], "tags": ["Wall"],
              "collisions": { "ignore": [["Human", "Ghost"], ["Human", "Human"]] } }
            """);

        // The fixture attached its own store before the file above existed, so a second store over
        // the same folder has to replace it. From here the settings must be taken from the engine,
        // since fx.Store still refers to the first one.
        fx.Engine.Resources = new ResourceStore(fx.Root, [typeof(ContentFixture).Assembly]); // the settings are read as the store is attached
        ProjectSettings s = fx.Engine.Resources.Settings;

        // The repeated layer is reported at index 2, its second appearance. Pairing a layer with
        // itself is legal, so ignore[1] adds no line.
        Assert.Equal(new[]
        {
            "error: content/ProjectSettings.json: $.layers[2]: \"Human\" is listed twice",
            "error: content/ProjectSettings.json: $.collisions.ignore[0]: unknown layer \"Ghost\"",
        }, fx.Errors);
        // The duplicate is dropped and the first entry stays, which leaves Default as layer 0 and
        // Human as layer 1. The two collision checks below use these numbers.
        Assert.Equal(new[] { "Default", "Human" }, s.Layers);
        // "Untagged" is put in front although the file does not list it.
        Assert.Equal(new[] { "Untagged", "Wall" }, s.Tags);
        // The Human pair comes after the rejected Ghost pair, so this shows that one bad entry
        // does not end the reading of the list.
        Assert.False(s.LayersCollide(1, 1));
        // Layers not named in an ignore pair go on colliding.
        Assert.True(s.LayersCollide(0, 1));
    }
}
