using Ropefall.Engine.Audio;
using Ropefall.Engine.Content;

namespace Ropefall.Game.Tests.Shell;

/// <summary>A small content folder of its own for a test: files written by the test, a store over them.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public ContentFolder()
    {
        File.WriteAllText(folder.File("ProjectSettings.json"), """{ "layers": ["Default", "UI"], "tags": ["Untagged"] }""");
        Store = new ResourceStore(folder.Path);
        // Clips of one second, whatever the file holds: the tests only need them to exist.
        Store.RegisterLoader(["wav"], (_, path, file) => new AudioClip(path, file, 1f));
    }

    public ResourceStore Store { get; }

    /// <summary>Writes content/<paramref name="path"/> (with its extension).</summary>
    public ContentFolder With(string path, string text = "")
    {
        string file = folder.File(path.Split('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>Writes a template content/<paramref name="path"/>.json whose root is named after its file.</summary>
    public ContentFolder WithTemplate(string path) => With(path + ".json", $$"""{ "name": "{{path[(path.LastIndexOf('/') + 1)..]}}" }""");

    public void Dispose() => folder.Dispose();
}
