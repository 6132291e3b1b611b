/*
 * Gives each test its own engine and resource store over a uniquely named temporary folder, and
 * removes the folder on disposal. Settings are written before the store is attached, because they
 * are read at that moment. Tests then write files, load them through the store and look at the
 * errors gathered by the engine.
 */
using Ropefall.Engine.Content;

namespace Ropefall.Engine.Tests.Content;

/// <summary>An engine over a throw-away content folder that tests write files into.</summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Position gives the layer number: Human is 5, Obstacle 7 and Rope 9, and tests rely on these.
    /// </summary>
    public const string Settings = """
        {
          "layers": ["Default", "TransparentFX", "IgnoreRaycast", "Water", "UI", "Human", "Enemy", "Obstacle", "IgnoreHuman", "Rope"],
          "tags": ["Untagged", "Wall", "Player"],
          "collisions": { "ignore": [["Rope", "Rope"], ["IgnoreHuman", "Human"]] },
        }
        """;

    public ContentFixture(bool writeSettings = true)
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ropefall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (writeSettings) Write("ProjectSettings.json", Settings);
        Engine = TestEngine.Create();
        Store = new ResourceStore(Root, [typeof(ContentFixture).Assembly]);
        Engine.Resources = Store;
    }

    public string Root { get; }

    public Engine Engine { get; }

    public ResourceStore Store { get; }

    /// <summary>Writes a file below the content folder ("stage/Stage1.json").</summary>
    public void Write(string file, string text)
    {
        string full = System.IO.Path.Combine(Root, file);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Writes content/&lt;path&gt;.json and loads it as a template (which must succeed).</summary>
    public Template Template(string path, string json)
    {
        Write(path + ".json", json);
        // Throws at once, so a test does not run on with a null template.
        return Store.Load<Template>(path) ?? throw new InvalidOperationException($"{path} did not load");
    }

    public IReadOnlyList<string> Errors => Engine.Errors();

    public void Dispose()
    {
        // The engine goes first, before its content folder is deleted; an IOException during
        // deletion is ignored so that leftovers cannot fail a test.
        Engine.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
