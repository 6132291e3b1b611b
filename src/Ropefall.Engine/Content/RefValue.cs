/*
 * Points a field at something inside the instance being built: Build looks up the object made for
 * Node, and Remap redirects the reference when its recipe is cloned.
 */
namespace Ropefall.Engine.Content;

/// <summary>A reference to an object (or its transform or a component) of the same file.</summary>
internal sealed class RefValue : ValueRecipe
{
    public RefValue(NodeRecipe node, RefKind kind, ComponentRecipe? component)
    {
        Node = node;
        Kind = kind;
        Component = component;
    }

    public NodeRecipe Node { get; }

    public RefKind Kind { get; }

    public ComponentRecipe? Component { get; }

    public override object? Build(BuildContext ctx)
    {
        SceneObject obj = ctx.Objects[Node];
        return Kind switch
        {
            RefKind.Object => obj,
            RefKind.Transform => obj.Transform,
            _ => ctx.Components.GetValueOrDefault(Component!),
        };
    }

    /// <summary>
    /// A node or component absent from the map keeps its old target, so references leading outside
    /// the cloned part are unchanged.
    /// </summary>
    public override ValueRecipe Remap(CloneMap map) =>
        new RefValue(map.Nodes.GetValueOrDefault(Node, Node), Kind,
            Component is null ? null : map.Components.GetValueOrDefault(Component, Component));
}
