using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// One object of a <see cref="Model"/>: a name, a local placement under its parent, optionally a mesh with one
/// material per sub-mesh, and for a skinned mesh the nodes that act as its bones.
/// </summary>
public sealed class ModelNode
{
    /// <summary>A node named <paramref name="name"/> at its parent's origin, without mesh or children.</summary>
    public ModelNode(string name) => Name = name;

    /// <summary>The object's name; animation tracks name nodes by the path of these names.</summary>
    public string Name { get; set; }

    /// <summary>Position under the parent, in the parent's units. Default (0, 0, 0).</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rotation under the parent. Default identity.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Scale under the parent. Default (1, 1, 1).</summary>
    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The mesh the node draws, in its local space; null draws nothing. Default null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Material of each sub-mesh of <see cref="Mesh"/>, in sub-mesh order.</summary>
    public List<Material?> Materials { get; } = new();

    /// <summary>
    /// The nodes that bend <see cref="Mesh"/>, in the order of its bind poses and bone indices; null for a rigid mesh.
    /// Default null.
    /// </summary>
    public List<ModelNode>? Bones { get; set; }

    /// <summary>The nodes below this one, in order.</summary>
    public List<ModelNode> Children { get; } = new();

    /// <summary>Adds <paramref name="child"/> below this node and returns it.</summary>
    public ModelNode Add(ModelNode child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>This node and every node below it, parents before children.</summary>
    public IEnumerable<ModelNode> SelfAndDescendants()
    {
        yield return this;
        foreach (ModelNode c in Children)
            foreach (ModelNode n in c.SelfAndDescendants())
                yield return n;
    }

    /// <inheritdoc/>
    public override string ToString() => $"ModelNode \"{Name}\" ({Children.Count} children{(Mesh is null ? "" : ", " + Mesh.Name)})";
}
