namespace Ropefall.Engine.Content;

/// <summary>Which copy stands for which original, while a node tree is copied.</summary>
internal sealed class CloneMap
{
    public readonly Dictionary<NodeRecipe, NodeRecipe> Nodes = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<ComponentRecipe, ComponentRecipe> Components = new(ReferenceEqualityComparer.Instance);
}
