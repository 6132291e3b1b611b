using System.Numerics;

namespace Ropefall.Engine.Content;

/// <summary>
/// One object of a parsed template or scene: what instantiation creates. References between the objects of one
/// file point at these recipes, so every instance gets its own targets.
/// </summary>
internal sealed class NodeRecipe
{
    public string Name = "";
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public NodeRecipe? Parent;
    public readonly List<ComponentRecipe> Components = new();
    public readonly List<NodeRecipe> Children = new();

    /// <summary>The file the object was written in, as shown in error lines, and where in it.</summary>
    public string File = "";
    public string JsonPath = "$";

    public NodeRecipe? FindChild(string name)
    {
        foreach (NodeRecipe c in Children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>True when this node is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsSelfOrBelow(NodeRecipe ancestor)
    {
        for (NodeRecipe? n = this; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>"Root/Child", for error lines.</summary>
    public string PathName => Parent is null ? Name : $"{Parent.PathName}/{Name}";

    /// <summary>A deep copy; <paramref name="map"/> records which copy stands for which original.</summary>
    public NodeRecipe Clone(CloneMap map, NodeRecipe? parent)
    {
        var copy = new NodeRecipe
        {
            Name = Name,
            Active = Active,
            Layer = Layer,
            Tag = Tag,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Parent = parent,
            File = File,
            JsonPath = JsonPath,
        };
        map.Nodes[this] = copy;
        foreach (ComponentRecipe c in Components)
        {
            var cc = new ComponentRecipe(c.Type, copy, c.File, c.JsonPath);
            cc.Members.AddRange(c.Members); // values are remapped below, once every node has its copy
            map.Components[c] = cc;
            copy.Components.Add(cc);
        }
        foreach (NodeRecipe child in Children) copy.Children.Add(child.Clone(map, copy));
        return copy;
    }

    /// <summary>After <see cref="Clone"/>: points every reference of the copy at the copied objects.</summary>
    public static void RemapValues(NodeRecipe copy, CloneMap map)
    {
        foreach (ComponentRecipe c in copy.Components)
            for (int i = 0; i < c.Members.Count; i++)
                c.Members[i] = c.Members[i] with { Value = c.Members[i].Value.Remap(map) };
        foreach (NodeRecipe child in copy.Children) RemapValues(child, map);
    }

    public IEnumerable<NodeRecipe> SelfAndDescendants()
    {
        yield return this;
        foreach (NodeRecipe c in Children)
            foreach (NodeRecipe d in c.SelfAndDescendants())
                yield return d;
    }
}
