/*
 * Checks how a ResourceStore turns content paths into objects: what a missing path gives, what is
 * read again and what is shared, which loaders and component classes a store knows, and what it
 * reports. Most tests open a ContentFixture, write small JSON files under its root and load them
 * through fx.Store, then look at the objects and at the logged errors. Errors gather over a whole
 * test, so a check that there are none has to come before the step meant to cause one.
 */
using Ropefall.Engine.Content;
using Ropefall.Engine.Physics;

namespace Ropefall.Engine.Tests.Content;

public class ResourceStoreTests
{
    /// <summary>
    /// Asking for something that isn't there is an ordinary question and not an error, so the
    /// answer is null and the log stays empty. Each path is asked for under two types, to show that
    /// neither the path nor the type causes a log line.
    /// </summary>
    [Theory]
    [InlineData("stage/Stage99")]    // no such file
    [InlineData("Stage/stage1")]     // wrong case
    [InlineData("stage/Stage1.json")] // paths carry no extension
    [InlineData("ResAudios/")]       // a bare folder
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("Materials/Red")]    // a JSON asset of another kind
    public void MissingPath_GivesNull_WithoutALogLine(string path)
    {
        using var fx = new ContentFixture();
        // A real file close to the bad paths makes the cases count: "Stage/stage1" differs from it
        // only in case, so a lookup that follows a case-insensitive file system would find it and
        // fail the test.
        fx.Write("stage/Stage1.json", """{ "name": "Level" }""");
        fx.Write("Materials/Red.json", """{ "kind": "material", "color": "#FF0000" }""");

        Assert.Null(fx.Store.Load<Template>(path));
        Assert.Null(fx.Store.Load<TestAsset>(path)); // a kind without a loader
        Assert.Empty(fx.Engine.LogLines);
    }

    [Fact]
    public void Load_ReadsTheStoreEachTime_LoadSharedOnce()
    {
        using var fx = new ContentFixture();
        fx.Write("stage/Stage1.json", """{ "name": "Level" }""");

        Template a = fx.Store.Load<Template>("stage/Stage1")!, b = fx.Store.Load<Template>("stage/Stage1")!;
        // Taken after the two plain loads, so only the shared loads count from here. The first
        // LoadShared of Stage1 reads the file once, the second reads nothing, and the miss on
        // Stage2 adds nothing, which gives reads + 1.
        int reads = fx.Store.FileReads;
        Template? s1 = fx.Store.LoadShared<Template>("stage/Stage1"), s2 = fx.Store.LoadShared<Template>("stage/Stage1");
        // Must come before Stage2.json is written: this null is what the store remembers, and the
        // later shared load still gets it although the file exists by then.
        Assert.Null(fx.Store.LoadShared<Template>("stage/Stage2"));
        fx.Write("stage/Stage2.json", """{ "name": "Late" }""");

        Assert.NotSame(a, b);
        Assert.Same(s1, s2);
        Assert.Equal(reads + 1, fx.Store.FileReads);
        Assert.Null(fx.Store.LoadShared<Template>("stage/Stage2")); // a miss is remembered too
        // A plain Load passes over the remembered miss and finds the new file. It reads a file
        // itself, so it has to stay below the check of FileReads.
        Assert.NotNull(fx.Store.Load<Template>("stage/Stage2"));
    }

    [Fact]
    public void RegisteredLoaders_ServeTheirKind_AndContentSharesOneAssetPerPath()
    {
        using var fx = new ContentFixture();
        int loads = 0;
        // The loader is chosen by the "kind" member of the JSON. On a bad note it reports the
        // problem at a JSON path and returns null, so the caller gets no asset and the log names
        // both the file and the place in it.
        fx.Store.RegisterJsonLoader("note", a =>
        {
            loads++;
            if (a.Root.TryGetProperty("text", out var text)) return new TestAsset { Text = text.GetString()! };
            a.Error("$", "a note needs a \"text\"");
            return null;
        });
        fx.Write("Notes/a.json", """{ "kind": "note", "text": "alpha" }""");
        fx.Write("Notes/bad.json", """{ "kind": "note" }""");
        fx.Write("Notes/other.json", """{ "kind": "material" }""");
        // Two separate templates name the same note, so one loader run for both shows that sharing
        // goes by asset path and not by template.
        Template one = fx.Template("objects/One", """{ "name": "One", "components": [{ "type": "Holder", "Asset": "Notes/a" }] }""");
        Template two = fx.Template("objects/Two", """{ "name": "Two", "components": [{ "type": "Holder", "Asset": "Notes/a" }] }""");

        TestAsset fromOne = one.Instantiate().GetComponent<Holder>()!.Asset!;
        TestAsset fromTwo = two.Instantiate().GetComponent<Holder>()!.Asset!;

        Assert.Equal("alpha", fromOne.Text);
        Assert.Same(fromOne, fromTwo);
        // Has to be checked before the next line, where a plain Load runs the loader again and
        // builds a second object.
        Assert.Equal(1, loads);
        Assert.NotSame(fromOne, fx.Store.Load<TestAsset>("Notes/a"));
        // A file of another kind counts as a miss and logs nothing, unlike Notes/bad, which has
        // the right kind but fails inside its loader.
        Assert.Null(fx.Store.Load<TestAsset>("Notes/other"));
        Assert.Empty(fx.Errors);
        Assert.Null(fx.Store.Load<TestAsset>("Notes/bad"));
        Assert.Equal("error: content/Notes/bad.json: $: a note needs a \"text\"", Assert.Single(fx.Errors));
    }

    [Fact]
    public void LayerNamesAndIgnoredPairs_ComeFromProjectSettings()
    {
        using var fx = new ContentFixture();
        ProjectSettings s = fx.Store.Settings;

        // A layer's index is its place in the settings' list, counted from 0: Default is 0 and
        // Human is 5. An unknown name gives -1 and no exception, so callers must check before
        // using the result as an index.
        Assert.Equal(5, s.LayerIndex("Human"));
        Assert.Equal(-1, s.LayerIndex("Humans"));
        // A layer can be set to ignore itself, as Rope does here, while still colliding with
        // others such as Human.
        Assert.False(s.LayersCollide(s.LayerIndex("Rope"), s.LayerIndex("Rope")));
        Assert.False(s.LayersCollide(s.LayerIndex("Human"), s.LayerIndex("IgnoreHuman")));
        Assert.True(s.LayersCollide(s.LayerIndex("Human"), s.LayerIndex("Rope")));
    }

    [Fact]
    public void EachStore_KnowsTheComponentClassesAndAssetKindsItWasGiven_AndNoOther()
    {
        using var fx = new ContentFixture();
        fx.Write("objects/Box.json", """{ "name": "Box", "components": [{ "type": "Holder" }, { "type": "BoxCollider" }] }""");
        fx.Write("Things/One.json", """{ "kind": "test", "name": "one" }""");
        fx.Store.RegisterJsonLoader("test", a => new TestAsset { Text = a.Path });
        // A second store on the same folder sees the same files but was given no loader and no
        // test component classes. Any difference in the results therefore comes from what was
        // registered on each store.
        var plain = new ResourceStore(fx.Root);

        Assert.NotNull(fx.Store.Load<Template>("objects/Box"));
        Assert.NotNull(fx.Store.Load<TestAsset>("Things/One"));
        // Must precede the loads through the plain store, because that store's error ends up in
        // fx.Errors too.
        Assert.Empty(fx.Errors);
        Assert.Null(plain.Load<TestAsset>("Things/One"));
        Assert.False(plain.HasLoader(typeof(TestAsset)));
        Assert.NotNull(plain.Load<Template>("objects/Box")); // bad content is left out, the rest loads
        Assert.Contains("$.components[0].type: unknown component type \"Holder\"", Assert.Single(fx.Errors));
        Assert.Equal(typeof(BoxCollider), plain.ComponentTypes.Find("BoxCollider")); // the engine's own are always known
    }

    [Fact]
    public void AnEngineWithoutAStore_SaysSo_InsteadOfLookingForOne()
    {
        using Engine engine = TestEngine.Create();
        // Reading the property is enough to throw. The engine doesn't search the disk for content
        // on its own.
        var ex = Assert.Throws<InvalidOperationException>(() => engine.Resources);
        Assert.Contains("no resource store", ex.Message);
    }

    [Fact]
    public void ContentRoot_IsFoundNextToTheBinary_WithTheRepositorySettings()
    {
        // Relies on the build placing the content folder, with its project settings, beside the
        // test binary. No fixture is used, so this reads the real settings.
        string root = ContentPaths.FindContentRoot();

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), root);
        var store = new ResourceStore(root);
        Assert.Equal(5, store.Settings.LayerIndex("Human"));
        Assert.True(store.Settings.HasTag("Wall"));
    }

    [Fact]
    public void CheckAll_ReadsEveryFile_AndReportsEachProblemOnce()
    {
        using var fx = new ContentFixture();
        fx.Write("stage/Stage1.json", """{ "name": "Level", "components": [{ "type": "Holder", "Mass": "x" }] }""");
        fx.Write("objects/Fine.json", """{ "name": "Fine" }""");
        fx.Write("Scenes/Level.json", """{ "scene": "Level", "objects": [{ "name": "A", "layer": "Nope" }] }""");
        fx.Write("Materials/Red.json", """{ "kind": "material", "color": "#FF0000" }""");
        fx.Write("Controllers/Actor.json", """{ "kind": "puppet" }""");
        fx.Write("Broken.json", "{");
        fx.Write("readme.txt", "not content");

        // Nothing is instantiated here, yet a wrong field type inside a component is found, so the
        // check converts component values as well as parsing the files.
        int read = fx.Store.CheckAll();

        // Six JSON files are written above, the broken one included, and the settings make seven.
        Assert.Equal(7, read); // every JSON file including the settings; the .txt has no kind
        Assert.Equal(4, fx.Errors.Count);
        // The errors come in path order: Broken, Controllers, Scenes, stage. Only the start of
        // this first line is compared, while the other three must match in full.
        Assert.StartsWith("error: content/Broken.json: $: unreadable JSON", fx.Errors[0]);
        Assert.Equal(new[]
        {
            "error: content/Controllers/Actor.json: $.kind: no loader knows the asset kind \"puppet\"",
            "error: content/Scenes/Level.json: $.objects[0].layer: unknown layer \"Nope\"; the layers are Default, TransparentFX, IgnoreRaycast, Water, UI, Human, Enemy, Obstacle, IgnoreHuman, Rope",
            "error: content/stage/Stage1.json: $.components[0].Mass: expected a number for float, got a string",
        }, fx.Errors.Skip(1));
    }

    [Fact]
    public void AttachingAStore_GivesPhysicsTheSameLayerTable_AsTheContent()
    {
        using var fx = new ContentFixture();
        Template t = fx.Template("objects/Ragdoll", """{ "name": "Ragdoll", "layer": "IgnoreHuman", "tag": "Player" }""");

        SceneObject obj = t.Instantiate();

        Assert.Equal(Ropefall.Engine.Physics.Layers.NameToLayer("IgnoreHuman"), obj.Layer);
        Assert.Equal(8, obj.Layer);
        var physicsLayers = Ropefall.Engine.Physics.LayerSettings.Get(fx.Engine);
        // The pair is given here as IgnoreHuman, Human, the reverse of the settings test above,
        // and is ignored in this order too.
        Assert.False(physicsLayers.GetCollision(obj.Layer, physicsLayers.NameToLayer("Human")));
        Assert.False(physicsLayers.GetCollision(9, 9)); // Rope with Rope
        Assert.True(physicsLayers.GetCollision(obj.Layer, 0));
        Assert.Contains("Player", physicsLayers.Tags);
    }
}

