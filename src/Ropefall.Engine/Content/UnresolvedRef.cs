namespace Ropefall.Engine.Content;

/// <summary>A reference path read from a file, resolved once the whole file is built.</summary>
internal sealed class UnresolvedRef : ValueRecipe
{
    public UnresolvedRef(string path, Type wanted, NodeRecipe from, FileScope scope, string jsonPath)
    {
        Path = path;
        Wanted = wanted;
        From = from;
        Scope = scope;
        JsonPath = jsonPath;
    }

    public string Path { get; }

    /// <summary>The field's (or list element's) type.</summary>
    public Type Wanted { get; }

    /// <summary>The object holding the component; relative paths start here.</summary>
    public NodeRecipe From { get; }

    public FileScope Scope { get; }

    public string JsonPath { get; }

    public override object? Build(BuildContext ctx) =>
        throw new InvalidOperationException($"The reference \"{Path}\" was not resolved before instantiation.");

    public override ValueRecipe? Resolve(Func<UnresolvedRef, ValueRecipe?> resolve) => resolve(this);
}
