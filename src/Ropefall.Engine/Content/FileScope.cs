namespace Ropefall.Engine.Content;

/// <summary>The roots of the file a reference was written in ("/Name" starts at one of them).</summary>
internal sealed class FileScope
{
    public FileScope(string file) => File = file;

    public string File { get; }

    public List<NodeRecipe> Roots { get; } = new();
}
